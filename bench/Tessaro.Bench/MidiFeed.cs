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

    /// <summary>
    /// Plays <paramref name="perSecond"/> notes a second for <paramref name="span"/>, each held
    /// 60 ms at velocity 100 (so a few sound at once, never the same key twice at a time), until
    /// stopped; returns the number of notes sent.
    /// </summary>
    public int Stream(double perSecond, TimeSpan span)
    {
        if (writer == null)
            return 0;
        var rng = new Random(29);
        var held = new Queue<(byte Note, long Off)>();
        var message = new byte[3];
        long start = Stopwatch.GetTimestamp();
        long step = (long)(Stopwatch.Frequency / perSecond);
        long hold = Stopwatch.Frequency * 60 / 1000;
        long end = start + (long)(span.TotalSeconds * Stopwatch.Frequency);
        int sent = 0;
        for (long next = start; next < end; next += step)
        {
            while (Stopwatch.GetTimestamp() < next)
            {
                while (held.Count > 0 && held.Peek().Off <= Stopwatch.GetTimestamp())
                    Send(0x80, held.Dequeue().Note, 0);
                Thread.Sleep(1);
            }
            byte note;
            do
                note = (byte)Notes[rng.Next(Notes.Length)];
            while (held.Any(h => h.Note == note));
            Send(0x90, note, 100);
            held.Enqueue((note, next + hold));
            sent++;
        }
        while (held.Count > 0)
        {
            var (note, off) = held.Dequeue();
            while (Stopwatch.GetTimestamp() < off)
                Thread.Sleep(1);
            Send(0x80, note, 0);
        }
        return sent;

        void Send(byte status, byte note, byte velocity)
        {
            message[0] = status;
            message[1] = note;
            message[2] = velocity;
            writer.Write(message);
        }
    }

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
