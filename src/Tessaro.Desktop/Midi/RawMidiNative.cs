using System.Runtime.InteropServices;

namespace Tessaro.Desktop.Midi;

/// <summary>The libc calls MIDI out makes: opening a device or FIFO without waiting, writing, polling, and a wake-up counter.</summary>
internal static partial class RawMidiNative
{
    private const string Lib = "libc";

    public const int OpenWriteOnly = 0x1, NoControllingTerminal = 0x100, NonBlocking = 0x800, CloseOnExec = 0x80000;
    public const int NoSuchDeviceOrAddress = 6, Again = 11, Interrupted = 4, NoEntry = 2, NoDevice = 19, BrokenPipe = 32;
    public const short PollIn = 0x1, PollOut = 0x4, PollError = 0x8, PollHangUp = 0x10, PollInvalid = 0x20;
    public const int EventFdNonBlocking = 0x800, EventFdCloseOnExec = 0x80000;

    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;

    /// <summary>One entry of <c>poll</c>'s array.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct PollFd
    {
        /// <summary>The file descriptor.</summary>
        public int Fd;

        /// <summary>The events asked for.</summary>
        public short Events;

        /// <summary>The events that happened.</summary>
        public short Returned;
    }

    [LibraryImport(Lib, EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(string path, int flags);

    [LibraryImport(Lib, EntryPoint = "write", SetLastError = true)]
    public static unsafe partial nint Write(int fd, byte* buffer, nint count);

    [LibraryImport(Lib, EntryPoint = "read", SetLastError = true)]
    public static unsafe partial nint Read(int fd, byte* buffer, nint count);

    [LibraryImport(Lib, EntryPoint = "close")]
    public static partial int Close(int fd);

    [LibraryImport(Lib, EntryPoint = "poll", SetLastError = true)]
    public static unsafe partial int Poll(PollFd* fds, nuint count, int timeoutMs);

    [LibraryImport(Lib, EntryPoint = "eventfd", SetLastError = true)]
    public static partial int EventFd(uint initial, int flags);

    [LibraryImport(Lib, EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);

    /// <summary>The file type bits (S_IFMT) of what <paramref name="fd"/> has open, or -1 when it cannot be told.</summary>
    public static unsafe int TypeBits(int fd)
    {
        // struct statx: stx_mode is a u16 at byte 28 of a 256-byte record on every Linux architecture.
        byte* buf = stackalloc byte[256];
        if (Statx(fd, "", AtEmptyPath, StatxType, buf) != 0)
            return -1;
        return *(ushort*)(buf + 28) & 0xF000;
    }

    /// <summary>S_IFIFO and S_IFCHR.</summary>
    public const int TypeFifo = 0x1000, TypeCharacterDevice = 0x2000;
}
