using System.Runtime.InteropServices;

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
        fd = open(path, ReadOnlyNonBlocking);
        Assert.True(fd >= 0, $"the FIFO {path} could not be opened for reading");
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct PollFd
    {
        public int Fd;
        public short Events;
        public short Returned;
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
            var fds = new[] { new PollFd { Fd = fd, Events = PollIn } };
            if (poll(fds, 1, 0) <= 0 || (fds[0].Returned & PollIn) == 0)
                return got.ToArray();
            nint n = read(fd, buffer, buffer.Length);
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
            close(fd);
        fd = -1;
    }

    private List<byte> Read(int count, double seconds, bool untilEnd)
    {
        var got = new List<byte>();
        var buffer = new byte[4096];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (got.Count < count && clock.Elapsed.TotalSeconds < seconds)
        {
            var fds = new[] { new PollFd { Fd = fd, Events = PollIn } };
            if (poll(fds, 1, 100) <= 0)
                continue;
            if ((fds[0].Returned & PollIn) != 0)
            {
                nint n = read(fd, buffer, Math.Min(buffer.Length, count - got.Count));
                if (n > 0)
                    got.AddRange(buffer.AsSpan(0, (int)n).ToArray());
            }
            else if ((fds[0].Returned & PollHangUp) != 0)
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

    [DllImport("libc", SetLastError = true)]
    public static extern int poll([In, Out] PollFd[] fds, nuint count, int timeout);

    [DllImport("libc", SetLastError = true)]
    private static extern int open(string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern nint read(int fd, byte[] buffer, nint count);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
