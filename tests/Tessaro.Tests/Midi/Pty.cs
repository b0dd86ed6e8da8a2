using System.Runtime.InteropServices;

namespace Tessaro.Tests.Midi;

/// <summary>
/// A pseudo-terminal in raw mode: its far end is a real character device (<see cref="DevicePath"/>)
/// that reads what is written here byte for byte, and fails its reader (EIO) once this end closes,
/// as a MIDI device does when it is unplugged.
/// </summary>
internal sealed class Pty : IDisposable
{
    private const int ReadWrite = 2, NoControllingTerminal = 0x100;
    private int master;

    public Pty()
    {
        master = posix_openpt(ReadWrite | NoControllingTerminal);
        Assert.True(master >= 0, "no pseudo-terminal could be opened");
        Assert.Equal(0, grantpt(master));
        Assert.Equal(0, unlockpt(master));
        var name = new byte[128];
        Assert.Equal(0, ptsname_r(master, name, name.Length));
        DevicePath = System.Text.Encoding.ASCII.GetString(name, 0, Array.IndexOf(name, (byte)0));
        // Raw: no line editing, no echo, no translation of bytes such as 0x0D.
        var termios = new byte[256];
        Assert.Equal(0, tcgetattr(master, termios));
        cfmakeraw(termios);
        Assert.Equal(0, tcsetattr(master, 0, termios));
    }

    /// <summary>The device node of the far end.</summary>
    public string DevicePath { get; }

    /// <summary>Writes bytes to the far end.</summary>
    public void Write(params byte[] bytes) => Assert.Equal(bytes.Length, (int)write(master, bytes, bytes.Length));

    /// <summary>Reads <paramref name="count"/> bytes written to the far end, waiting up to 20 s for them.</summary>
    public byte[] Read(int count)
    {
        var got = new List<byte>();
        var buffer = new byte[256];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (got.Count < count)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"the device gave {got.Count} of {count} bytes");
            var fds = new FifoReader.PollFd[] { new() { Fd = master, Events = 1 } };
            if (FifoReader.poll(fds, 1, 100) <= 0)
                continue;
            nint n = read(master, buffer, Math.Min(buffer.Length, count - got.Count));
            if (n > 0)
                got.AddRange(buffer.AsSpan(0, (int)n).ToArray());
        }
        return got.ToArray();
    }

    /// <summary>Closes this end: the far end's reader fails from now on.</summary>
    public void Dispose()
    {
        if (master >= 0)
            close(master);
        master = -1;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int posix_openpt(int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int grantpt(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int unlockpt(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int ptsname_r(int fd, byte[] buffer, nint length);

    [DllImport("libc", SetLastError = true)]
    private static extern int tcgetattr(int fd, byte[] termios);

    [DllImport("libc")]
    private static extern void cfmakeraw(byte[] termios);

    [DllImport("libc", SetLastError = true)]
    private static extern int tcsetattr(int fd, int when, byte[] termios);

    [DllImport("libc", SetLastError = true)]
    private static extern nint write(int fd, byte[] buffer, nint count);

    [DllImport("libc", SetLastError = true)]
    private static extern nint read(int fd, byte[] buffer, nint count);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
