/*
 * Runs the real writer against FIFOs and a pseudo-terminal and compares the raw bytes that come
 * out at the other end. Start returns before anything reads, and the connection is made later, so
 * a test polls Live through WaitUntil before it sends what has to arrive. Messages sent while the
 * writer is not live are dropped, and a later note-off for such a note is dropped too. Error lines
 * collect in a StringWriter that Lines splits up, and the device list names the output only while
 * it is connected.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Tessaro.Desktop.Midi;
using Tessaro.Midi;
using Tessaro.Desktop.Native;

namespace Tessaro.Tests.Midi;

/// <summary>The raw MIDI output: which paths it takes, what a FIFO's reader or a device reads, and what happens as the reader goes and comes back.</summary>
public sealed class MidiStreamWriterTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-midi-out-").FullName;
    private readonly StringWriter errors = new();
    private readonly MidiDevices devices = new();

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("regular", "is not a MIDI device or a FIFO")]
    [InlineData("directory", "is not a MIDI device or a FIFO")]
    public void APathThatIsNoDeviceOrFifoGetsOneLineAndNothingStarts(string kind, string says)
    {
        string path = Path.Combine(dir, "out");
        if (kind == "regular")
            File.WriteAllBytes(path, Array.Empty<byte>());
        if (kind == "directory")
            Directory.CreateDirectory(path);

        // A refused path gives null instead of a writer, so there is nothing to close.
        Assert.Null(MidiStreamWriter.Start(path, devices, errors));

        var lines = Lines();
        Assert.Single(lines);
        Assert.StartsWith("Tessaro: ", lines[0]);
        Assert.Contains(path, lines[0]);
        Assert.Contains(says, lines[0]);
        // The file began empty and must still be empty: refusing it must not write to it.
        if (kind == "regular")
            Assert.Empty(File.ReadAllBytes(path));
    }

    [Fact]
    public void AFifoWithNoReaderYetIsWaitedForAndWhatWasPlayedMeanwhileIsDroppedWhole()
    {
        string path = Fifo();
        using var writer = MidiStreamWriter.Start(path, devices, errors)!;
        // Played while nothing reads: neither the start of the note nor its end goes out later.
        writer.Send(MidiMessage.NoteOn(0, 60, 100));
        // Gives the writer time to deal with the note while nobody reads, so that a note kept for
        // later would show up in the bytes below.
        Thread.Sleep(300);
        Assert.False(writer.Live);
        using var reader = new FifoReader(path);
        WaitUntil(() => writer.Live, "the writer did not connect to the reader");
        Assert.Contains(MidiStreamWriter.DeviceName(path), devices.Outputs);
        writer.Send(MidiMessage.NoteOff(0, 60));
        writer.Send(MidiMessage.NoteOn(3, 64, 90));
        writer.Send(MidiMessage.NoteOff(3, 64));

        // The note-off for 60 is missing because its note-on never went out. The first byte is
        // 0x90 plus channel 3, and the note-off starts with 0x83.
        Assert.Equal(new byte[] { 0x93, 64, 90, 0x83, 64, 0 }, reader.Take(6));
        Assert.Empty(Lines());
    }

    [Fact]
    public void AReaderThatGoesGetsOneLineAndTheNextReaderGetsTheEndOfTheNotesStillSounding()
    {
        string path = Fifo();
        using var writer = MidiStreamWriter.Start(path, devices, errors)!;
        var first = new FifoReader(path);
        WaitUntil(() => writer.Live, "the writer did not connect to the first reader");
        writer.Send(MidiMessage.Control(1, 64, 127));
        writer.Send(MidiMessage.NoteOn(1, 60, 100));
        writer.Send(MidiMessage.NoteOn(1, 67, 100));
        writer.Send(MidiMessage.NoteOff(1, 67));
        // Four messages of three bytes each. Reading them all first makes sure they were delivered
        // before the reader goes.
        Assert.Equal(12, first.Take(12).Length);
        first.Dispose();
        // Nothing is sent between the reader's leaving and this wait, so the writer has to notice
        // the loss without a failed write.
        WaitUntil(() => Lines().Count == 1, "no line when the reader went");
        Assert.Contains(path, Lines()[0]);
        Assert.Contains("has gone", Lines()[0]);
        Assert.False(writer.Live);
        Assert.DoesNotContain(MidiStreamWriter.DeviceName(path), devices.Outputs);
        // Played while it is gone: dropped whole.
        writer.Send(MidiMessage.NoteOn(1, 72, 100));
        writer.Send(MidiMessage.NoteOff(1, 72));
        Thread.Sleep(300);

        using var second = new FifoReader(path);
        WaitUntil(() => writer.Live, "the writer did not connect to the second reader");
        writer.Send(MidiMessage.NoteOff(1, 60)); // already ended on the reconnection
        writer.Send(MidiMessage.NoteOn(1, 62, 80));

        // On reconnecting, the writer first ends what the first reader was left with: note 60,
        // then controller 64 set to 0. Note 67 had ended and 72 was never sent, so neither
        // appears. The late note-off for 60 adds nothing, and the new note follows directly.
        Assert.Equal(new byte[] { 0x81, 60, 0, 0xB1, 64, 0, 0x91, 62, 80 }, second.Take(9));
        // Still the one line from the first reader's leaving; coming back is not reported here.
        Assert.Single(Lines());
    }

    [Fact]
    public void ADeviceTakesTheBytesAndOneThatFailsGetsOneLine()
    {
        using var pty = new Pty();
        using var writer = MidiStreamWriter.Start(pty.DevicePath, devices, errors)!;
        WaitUntil(() => writer.Live, "the writer did not open the device");
        writer.Send(MidiMessage.NoteOn(15, 21, 1));
        writer.Send(MidiMessage.NoteOff(15, 21));
        Assert.Equal(new byte[] { 0x9F, 21, 1, 0x8F, 21, 0 }, pty.Read(6));

        pty.Dispose();
        // Sent after the far end has closed, so this note has nowhere to go and the writer meets
        // the failure.
        writer.Send(MidiMessage.NoteOn(15, 22, 1));
        WaitUntil(() => Lines().Count == 1, "no line when the device failed");
        Assert.Contains(pty.DevicePath, Lines()[0]);
        Assert.False(writer.Live);
    }

    // A reader that stops reading fills the FIFO: the app's quit waits no longer than it says.
    [Fact]
    public void TheCloseWritesWhatIsQueuedAndWaitsBoundedlyForAReaderThatReadsNothing()
    {
        string path = Fifo();
        var writer = MidiStreamWriter.Start(path, devices, errors)!;
        using var reader = new FifoReader(path);
        WaitUntil(() => writer.Live, "the writer did not connect");
        // 60,000 messages of three bytes are 180,000 bytes, well over the 64 KiB a Linux FIFO
        // holds by default, so the queue cannot empty. The velocity runs from 1 to 127 and skips
        // 0, which would mean a note-off.
        for (int i = 0; i < 60_000; i++)
            writer.Send(MidiMessage.NoteOn(0, i % 128, 1 + i % 127));
        var clock = Stopwatch.StartNew();
        // False means that not everything was written in the time given. The check allows five
        // seconds for a 500 ms limit, to leave room for a slow machine.
        bool all = writer.Close(TimeSpan.FromMilliseconds(500));
        clock.Stop();

        Assert.False(all);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"the close took {clock.Elapsed.TotalSeconds:F1} s");
        Assert.Contains(Lines(), l => l.Contains("before the quit"));
    }

    /// <summary>
    /// Splits the text afresh on each call, so a polling test sees new lines; the trim removes the
    /// carriage return where a line ends in CR LF.
    /// </summary>
    private List<string> Lines() => errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();

    /// <summary>
    /// MkFifo returns 0 on success, so a FIFO that cannot be made fails the test here and not later
    /// as a connection that never comes.
    /// </summary>
    private string Fifo()
    {
        string path = Path.Combine(dir, "out-" + Guid.NewGuid().ToString("N")[..6]);
        Assert.Equal(0, Libc.MkFifo(path, 0x180));
        return path;
    }

    /// <summary>
    /// Looks every 10 ms and fails with the given text after 20 seconds, so waiting costs little
    /// when the condition comes early.
    /// </summary>
    private static void WaitUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), what);
            Thread.Sleep(10);
        }
    }
}
