/*
 * Starts the real reader on a path and checks the events it puts in a MidiInbox. The sources are
 * FIFOs in a temporary folder and a pseudo-terminal standing for a device. Events arrive while the
 * test's own thread goes on, so the inbox's Wake callback releases a semaphore, and a test waits
 * once for each event it expects before it drains the inbox. The path has to exist and Wake has to
 * be set before Start: a missing path is refused, and an event posted without Wake would never be
 * counted.
 */
using System.Runtime.InteropServices;
using Tessaro.Desktop.Midi;
using Tessaro.Desktop.Native;
using Tessaro.Keyboard;
using Tessaro.Midi;
using Tessaro.Takes;
using Tessaro.Tests.Keyboard;

namespace Tessaro.Tests.Midi;

/// <summary>The raw MIDI input: which paths it takes, and what it reads from a FIFO.</summary>
[Collection(GameCollection.Name)]
public sealed class MidiStreamReaderTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-midi-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("regular", "is not a MIDI device or a FIFO")]
    [InlineData("directory", "is not a MIDI device or a FIFO")]
    public void APathThatIsNoDeviceOrFifoGetsOneLineAndNothingStarts(string kind, string says)
    {
        // For "missing" nothing is created here. The regular file holds a complete note-on, so a
        // reader that wrongly took it would have an event to deliver.
        string path = Path.Combine(dir, "in");
        if (kind == "regular")
            File.WriteAllBytes(path, new byte[] { 0x90, 60, 100 });
        if (kind == "directory")
            Directory.CreateDirectory(path);
        var errors = new StringWriter();
        var inbox = new MidiInbox();
        Assert.False(MidiStreamReader.Start(path, inbox, new MidiDevices(), errors));
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("Tessaro: ", lines[0]);
        Assert.Contains(path, lines[0]);
        Assert.Contains(says, lines[0]);
        // Gives a reader started by mistake time to post that note before the inbox is checked.
        Thread.Sleep(50);
        Assert.Equal(0, inbox.Count);
    }

    [Fact]
    public void AFifoIsReadAgainAfterEachWriterAndTheDeviceIsListed()
    {
        string path = Path.Combine(dir, "fifo");
        Assert.Equal(0, Libc.MkFifo(path, 0x180));
        var inbox = new MidiInbox();
        var posted = new SemaphoreSlim(0);
        // The semaphore counts the wakes, so one that comes before the test starts to wait is not
        // lost.
        inbox.Wake = () => posted.Release();
        var errors = new StringWriter();
        var devices = new MidiDevices();
        Assert.True(MidiStreamReader.Start(path, inbox, devices, errors));
        // Two writers one after the other, as two runs of a program playing into the FIFO.
        File.WriteAllBytes(path, new byte[] { 0x90, 60, 100 });
        // Takes the wake of the first writer's note-on, which also proves that the reader is
        // running before the device list is checked.
        Assert.True(posted.Wait(5000));
        Assert.Contains(MidiStreamReader.DeviceName(path), devices.Connected);
        // Opening a FIFO to write blocks until a reader has it open. On its own thread, with a
        // bounded Join, a reader that never reopens the FIFO fails the test instead of hanging it.
        var second = new Thread(() => File.WriteAllBytes(path, new byte[] { 0x90, 62, 90, 0x80, 62, 0 })) { IsBackground = true };
        second.Start();
        Assert.True(second.Join(5000), "the FIFO was not opened again for the second writer");
        // Three wakes: the release of note 60 made for the first writer, then the second writer's
        // note-on and note-off.
        for (int i = 0; i < 3; i++)
            Assert.True(posted.Wait(5000));
        var got = new List<MidiEvent>();
        inbox.Drain(got.Add);
        // The first writer left with its note down: it is released before the second one plays.
        Assert.Equal(new[]
        {
            new MidiEvent(MidiEventKind.NoteOn, 0, 60, 100), new MidiEvent(MidiEventKind.NoteOff, 0, 60, 0),
            new MidiEvent(MidiEventKind.NoteOn, 0, 62, 90), new MidiEvent(MidiEventKind.NoteOff, 0, 62, 0),
        }, got);
        Assert.Equal("", errors.ToString());
    }

    // The source goes mid-note: a FIFO's writer closes, or a device fails (a terminal whose other end closes).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASourceThatGoesMidNoteReleasesEveryNoteItHeldAndLiftsItsPedal(bool device)
    {
        var scene = KeyboardScene.Boot();
        // Null in the FIFO case, where using does nothing. In the device case the test disposes
        // the Pty itself and using does so again at the end, so its Dispose has to stand a second
        // call.
        using var pty = device ? new Pty() : null;
        string path = pty?.DevicePath ?? Path.Combine(dir, "fifo");
        if (!device)
            Assert.Equal(0, Libc.MkFifo(path, 0x180));
        var inbox = new MidiInbox();
        var posted = new SemaphoreSlim(0);
        inbox.Wake = () => posted.Release();
        var errors = new StringWriter();
        Assert.True(MidiStreamReader.Start(path, inbox, new MidiDevices(), errors));
        // C4 and E4 (on another channel) held with the pedal down; G4 struck and released.
        byte[] played = { 0x90, 60, 100, 0x91, 64, 90, 0xB0, 64, 127, 0x90, 67, 100, 0x80, 67, 0 };
        FileStream? writer = null;
        if (pty != null)
            pty.Write(played);
        else
        {
            // Kept open after the write, because the closing is what is being tested;
            // File.WriteAllBytes would close at once.
            writer = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1);
            writer.Write(played);
            writer.Flush();
        }
        var got = new List<MidiEvent>();
        // The bytes make five messages: three note-ons, the pedal and one note-off.
        Take(scene, inbox, posted, got, 5);
        Assert.True(scene.Down("FourC") && scene.Down("FourE"));
        Assert.True(scene.Audio.PedalDown);

        if (pty != null)
            pty.Dispose();
        else
            writer!.Dispose();
        // Three more events come, though nothing more was written: a note-off for each of the two
        // held notes, on its own channel, and the pedal's lift. G4 was already released and gets
        // no second note-off.
        Take(scene, inbox, posted, got, 3);
        Assert.Equal(new[]
        {
            new MidiEvent(MidiEventKind.NoteOff, 0, 60, 0),
            new MidiEvent(MidiEventKind.NoteOff, 1, 64, 0),
            new MidiEvent(MidiEventKind.Sustain, 0, 0, 0),
        }, got.Skip(5));
        foreach (var key in new[] { "FourC", "FourE", "FourG" })
            Assert.True(scene.Up(key), key + " was left down");
        Assert.False(scene.Audio.PedalDown, "the pedal was left down");
        // Leaves time for a surplus event to arrive, which would show in the count.
        Thread.Sleep(100);
        Assert.Equal(0, inbox.Count); // nothing released twice
    }

    // Waits for that many more events and hands them to the keyboard.
    private static void Take(KeyboardScene scene, MidiInbox inbox, SemaphoreSlim posted, List<MidiEvent> got, int count)
    {
        // Waits for the full count before draining, up to five seconds for each event. The list
        // grows over both calls, so the second check skips the first five.
        for (int i = 0; i < count; i++)
            Assert.True(posted.Wait(5000), $"only {i} of {count} events came");
        inbox.Drain(e =>
        {
            got.Add(e);
            scene.Midi.Handle(e);
        });
    }
}
