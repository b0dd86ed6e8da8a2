using System.Runtime.InteropServices;
using Tessaro.Desktop.Midi;
using Tessaro.Keyboard;

namespace Tessaro.Tests.Midi;

/// <summary>The raw MIDI input: which paths it takes, and what it reads from a FIFO.</summary>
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
        string path = Path.Combine(dir, "in");
        if (kind == "regular")
            File.WriteAllBytes(path, new byte[] { 0x90, 60, 100 });
        if (kind == "directory")
            Directory.CreateDirectory(path);
        var errors = new StringWriter();
        var inbox = new MidiInbox();
        Assert.False(MidiStreamReader.Start(path, inbox, errors));
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("Tessaro: ", lines[0]);
        Assert.Contains(path, lines[0]);
        Assert.Contains(says, lines[0]);
        Thread.Sleep(50);
        Assert.Equal(0, inbox.Count);
    }

    [Fact]
    public void AFifoIsReadAgainAfterEachWriterAndTheDeviceIsListed()
    {
        string path = Path.Combine(dir, "fifo");
        Assert.Equal(0, mkfifo(path, 0x180));
        var inbox = new MidiInbox();
        var posted = new SemaphoreSlim(0);
        inbox.Wake = () => posted.Release();
        var errors = new StringWriter();
        Assert.True(MidiStreamReader.Start(path, inbox, errors));
        // Two writers one after the other, as two runs of a program playing into the FIFO.
        File.WriteAllBytes(path, new byte[] { 0x90, 60, 100 });
        Assert.True(posted.Wait(5000));
        Assert.Contains(MidiStreamReader.DeviceName(path), MidiDevices.Connected);
        var second = new Thread(() => File.WriteAllBytes(path, new byte[] { 0x80, 60, 0 })) { IsBackground = true };
        second.Start();
        Assert.True(second.Join(5000), "the FIFO was not opened again for the second writer");
        Assert.True(posted.Wait(5000));
        var got = new List<MidiEvent>();
        inbox.Drain(got.Add);
        Assert.Equal(new[] { new MidiEvent(MidiEventKind.NoteOn, 0, 60, 100), new MidiEvent(MidiEventKind.NoteOff, 0, 60, 0) }, got);
        Assert.Equal("", errors.ToString());
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);
}
