using System.Runtime.InteropServices;
using Tessaro.Desktop.Native;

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

    public unsafe Pty()
    {
        master = Libc.PosixOpenPt(ReadWrite | NoControllingTerminal);
        Assert.True(master >= 0, "no pseudo-terminal could be opened");
        Assert.Equal(0, Libc.GrantPt(master));
        Assert.Equal(0, Libc.UnlockPt(master));
        var name = new byte[128];
        fixed (byte* n = name)
            Assert.Equal(0, Libc.PtsNameR(master, n, name.Length));
        DevicePath = System.Text.Encoding.ASCII.GetString(name, 0, Array.IndexOf(name, (byte)0));
        // Raw: no line editing, no echo, no translation of bytes such as 0x0D.
        var termios = new byte[256];
        fixed (byte* t = termios)
        {
            Assert.Equal(0, Libc.TcGetAttr(master, t));
            Libc.CfMakeRaw(t);
            Assert.Equal(0, Libc.TcSetAttr(master, 0, t));
        }
    }

    /// <summary>The device node of the far end.</summary>
    public string DevicePath { get; }

    /// <summary>Writes bytes to the far end.</summary>
    public unsafe void Write(params byte[] bytes)
    {
        fixed (byte* b = bytes)
            Assert.Equal(bytes.Length, (int)Libc.Write(master, b, bytes.Length));
    }

    /// <summary>Reads <paramref name="count"/> bytes written to the far end, waiting up to 20 s for them.</summary>
    public unsafe byte[] Read(int count)
    {
        var got = new List<byte>();
        var buffer = new byte[256];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (got.Count < count)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"the device gave {got.Count} of {count} bytes");
            if (FifoReader.Poll(master, 1, 100) == 0)
                continue;
            nint n;
            fixed (byte* b = buffer)
                n = Libc.Read(master, b, Math.Min(buffer.Length, count - got.Count));
            if (n > 0)
                got.AddRange(buffer.AsSpan(0, (int)n).ToArray());
        }
        return got.ToArray();
    }

    /// <summary>Closes this end: the far end's reader fails from now on.</summary>
    public void Dispose()
    {
        if (master >= 0)
            Libc.Close(master);
        master = -1;
    }
}
