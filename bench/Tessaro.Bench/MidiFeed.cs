using System.Diagnostics;

namespace Tessaro.Bench;

/// <summary>
/// A FIFO the app reads raw MIDI bytes from (<c>--midi-in</c>), written by the bench: note-on and
/// note-off messages sent like the click presses, each timed just after its bytes are in the pipe,
/// so MIDI byte → first sound is timed against the sink's timeline exactly as a click is.
/// </summary>
internal sealed class MidiFeed : IDisposable
{
    // White and black notes over the three octaves the clicks play (C3 to C6), so the two figures
    // are of the same sounds; the onset finder hears deep bass attacks late or not at all.
    private static readonly int[] Notes = { 48, 49, 52, 54, 55, 58, 60, 61, 64, 66, 67, 70, 72, 75, 77, 79, 82, 84 };

    private readonly string dir;
    private FileStream? writer;

    private MidiFeed(string dir)
    {
        this.dir = dir;
        Path = System.IO.Path.Combine(dir, "midi-in");
    }

    /// <summary>The FIFO's path, for the app's <c>--midi-in</c>.</summary>
    public string Path { get; }

    /// <summary>Makes the FIFO in a fresh folder; null (with the reason) when it cannot be made.</summary>
    public static MidiFeed? TryCreate(out string? why)
    {
        string dir = Directory.CreateTempSubdirectory("tessaro-bench-midi-").FullName;
        var feed = new MidiFeed(dir);
        if (!Posix.MakeFifo(feed.Path))
        {
            why = "mkfifo failed";
            Directory.Delete(dir, true);
            return null;
        }
        why = null;
        return feed;
    }

    /// <summary>
    /// Opens the FIFO for writing once the app has it open for reading; false when it does not
    /// within <paramref name="timeout"/> (the open is left waiting on a thread of its own).
    /// </summary>
    public bool Connect(TimeSpan timeout)
    {
        var open = Task.Run(() => new FileStream(Path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0));
        if (!open.Wait(timeout))
            return false;
        writer = open.Result;
        return true;
    }

    /// <summary>
    /// Plays notes of 60 ms, 350 to 450 ms apart, <paramref name="count"/> of them at velocity 127;
    /// returns each note and the Stopwatch time its note-on's bytes were written.
    /// </summary>
    public List<(int Note, long At)> Play(int count)
    {
        var sent = new List<(int, long)>();
        if (writer == null)
            return sent;
        var rng = new Random(23);
        var on = new byte[] { 0x90, 0, 127 };
        var off = new byte[] { 0x80, 0, 0 };
        for (int n = 0; n < count; n++)
        {
            byte note = (byte)Notes[rng.Next(Notes.Length)];
            Thread.Sleep(20);
            on[1] = off[1] = note;
            writer.Write(on);
            sent.Add((note, Stopwatch.GetTimestamp()));
            Thread.Sleep(60);
            writer.Write(off);
            Thread.Sleep(rng.Next(270, 370));
        }
        return sent;
    }

    /// <summary>Writes raw MIDI bytes at once (nothing when not connected).</summary>
    public void Write(byte[] bytes) => writer?.Write(bytes);

    public void Dispose()
    {
        writer?.Dispose();
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }
}
