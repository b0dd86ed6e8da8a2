using Tessaro.Desktop.Native;

namespace Tessaro.Tests.Midi;

/// <summary>
/// The reading end of a FIFO, opened without waiting for a writer (as a synthesizer reading raw
/// MIDI from it would be), read with a deadline. Disposing closes it: the writer then has no reader.
/// </summary>
internal sealed class FifoReader : IDisposable
{
    private const int ReadOnlyNonBlocking = 0x800;
    private const short PollIn = 0x1, PollHangUp = 0x10;
    private int fd;

    public FifoReader(string path)
    {
        fd = Libc.Open(path, ReadOnlyNonBlocking);
        Assert.True(fd >= 0, $"the FIFO {path} could not be opened for reading");
    }

    /// <summary>Reads exactly <paramref name="count"/> bytes, failing with what came if they do not come within <paramref name="seconds"/>.</summary>
    public byte[] Take(int count, double seconds = 20)
    {
        var got = Read(count, seconds, untilEnd: false);
        Assert.True(got.Count == count, $"the FIFO gave {got.Count} of {count} bytes: {string.Join(" ", got.Select(b => b.ToString("X2")))}");
        return got.ToArray();
    }

    /// <summary>What has come and not been read yet, waiting for none.</summary>
    public byte[] Available()
    {
        var got = new List<byte>();
        var buffer = new byte[4096];
        while (true)
        {
            if ((Poll(fd, PollIn, 0) & PollIn) == 0)
                return got.ToArray();
            nint n = ReadInto(fd, buffer, buffer.Length);
            if (n <= 0)
                return got.ToArray();
            got.AddRange(buffer.AsSpan(0, (int)n).ToArray());
        }
    }

    /// <summary>Reads until every writer has closed the FIFO (after one came), within <paramref name="seconds"/>.</summary>
    public List<byte> ReadToEnd(double seconds = 60) => Read(int.MaxValue, seconds, untilEnd: true);

    public void Dispose()
    {
        if (fd >= 0)
            Libc.Close(fd);
        fd = -1;
    }

    private List<byte> Read(int count, double seconds, bool untilEnd)
    {
        var got = new List<byte>();
        var buffer = new byte[4096];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (got.Count < count && clock.Elapsed.TotalSeconds < seconds)
        {
            short returned = Poll(fd, PollIn, 100);
            if (returned == 0)
                continue;
            if ((returned & PollIn) != 0)
            {
                nint n = ReadInto(fd, buffer, Math.Min(buffer.Length, count - got.Count));
                if (n > 0)
                    got.AddRange(buffer.AsSpan(0, (int)n).ToArray());
            }
            else if ((returned & PollHangUp) != 0)
            {
                // A writer came and went, and nothing is left to read.
                if (untilEnd)
                    return got;
                Thread.Sleep(10);
            }
        }
        Assert.False(untilEnd, $"the FIFO's writer did not close it within {seconds} s ({got.Count} bytes read)");
        return got;
    }

    /// <summary>Waits up to <paramref name="timeoutMs"/> for <paramref name="fd"/> to have the events asked for; returns the events that came (0 for none).</summary>
    public static unsafe short Poll(int fd, short events, int timeoutMs)
    {
        var p = new Libc.PollFd { Fd = fd, Events = events };
        return Libc.Poll(&p, 1, timeoutMs) > 0 ? p.Returned : (short)0;
    }

    private static unsafe nint ReadInto(int fd, byte[] buffer, int count)
    {
        fixed (byte* b = buffer)
            return Libc.Read(fd, b, count);
    }
}
