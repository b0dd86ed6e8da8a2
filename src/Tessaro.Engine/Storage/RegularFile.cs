using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Tessaro.Engine.Native;

namespace Tessaro.Engine.Storage;

/// <summary>
/// Reading only regular files, and making a rename last. A FIFO would block the opener until some
/// writer appears, and a device such as /dev/zero never ends; both are refused before anything is
/// read. On Linux the type is checked by path first, then the file is opened non-blocking (so a
/// FIFO swapped in after the check cannot hang the open) and checked again through the open handle.
/// Every file the app reads that a user or another program could have put there (preferences,
/// takes and MIDI files, SoundFonts, the sound cache) is opened here.
/// </summary>
public static class RegularFile
{
    private const int AtFdCwd = -100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const uint StatxIno = 0x100;
    private const int ORdOnly = 0;
    private const int ONonBlock = 0x800;
    private const int OCloExec = 0x80000;
    private const int SIfMt = 0xF000;
    private const int EInval = 22;
    private const int FAdviseRandom = 1;

    /// <summary>
    /// Opens <paramref name="path"/> for reading if it is a regular file (a symbolic link is followed)
    /// of at most <paramref name="maxBytes"/> bytes. Throws <see cref="FileNotFoundException"/> when
    /// it is not there, <see cref="InvalidDataException"/> saying what it is when it is no regular
    /// file or is too large, and other I/O exceptions as opening does. With
    /// <paramref name="randomAccess"/> the system is told the file is read here and there, so it
    /// reads no further ahead than asked (for a file that is mapped and paged in by parts).
    /// </summary>
    public static FileStream OpenRead(string path, long maxBytes, bool randomAccess = false)
    {
        if (!OperatingSystem.IsLinux())
        {
            var managed = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, randomAccess ? FileOptions.RandomAccess : FileOptions.None);
            if (managed.Length > maxBytes)
            {
                managed.Dispose();
                throw TooLarge(managed.Length, maxBytes);
            }
            return managed;
        }
        var (mode, _) = Stat(AtFdCwd, path, 0, path);
        CheckRegular(mode);
        int fd = Libc.Open(path, ORdOnly | ONonBlock | OCloExec, 0);
        if (fd < 0)
            throw ErrnoException(Marshal.GetLastPInvokeError(), path);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var (openMode, size) = Stat(fd, "", AtEmptyPath, path);
            CheckRegular(openMode);
            if (size > maxBytes)
                throw TooLarge(size, maxBytes);
            if (randomAccess)
                Libc.PosixFadvise(fd, 0, 0, FAdviseRandom); // advice only: a refusal changes nothing read
            return new FileStream(handle, FileAccess.Read, 1 << 16);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>What <paramref name="path"/> is, following symbolic links; <see cref="FileType.Missing"/> when nothing can be found there.</summary>
    public static FileType TypeOf(string path)
    {
        if (!OperatingSystem.IsLinux())
            return File.Exists(path) ? FileType.Regular : Directory.Exists(path) ? FileType.Folder : FileType.Missing;
        try
        {
            return TypeOfMode(Stat(AtFdCwd, path, 0, path).Mode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileType.Missing;
        }
    }

    /// <summary>True when <paramref name="path"/> leads to a regular file (through symbolic links).</summary>
    public static bool IsRegular(string path) => TypeOf(path) == FileType.Regular;

    /// <summary>
    /// True when <paramref name="path"/> still names the file open on <paramref name="handle"/>:
    /// false once that file was removed or another was put in its place. Always true where this
    /// cannot be told (not Linux).
    /// </summary>
    public static bool StillNamed(SafeFileHandle handle, string path)
    {
        if (!OperatingSystem.IsLinux())
            return true;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            var open = Identity((int)handle.DangerousGetHandle(), "", AtEmptyPath);
            var named = Identity(AtFdCwd, path, 0);
            return open != null && open == named;
        }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
    }

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/> bytes, with the same checks
    /// as <see cref="OpenRead"/>; a file that grows past the limit while it is read is refused too.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = OpenRead(path, maxBytes);
        using var into = new MemoryStream();
        var buffer = new byte[1 << 16];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            into.Write(buffer, 0, n);
            if (into.Length > maxBytes)
                throw TooLarge(into.Length, maxBytes);
        }
        return into.ToArray();
    }

    /// <summary>
    /// Flushes a folder's entries to the disk, so a rename made in it survives a power cut as well
    /// as a killed process. Throws <see cref="IOException"/> when the system reports a failure; a
    /// file system that cannot flush folders at all is taken as done.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux())
            return;
        int fd = Libc.Open(folder, ORdOnly | OCloExec, 0);
        if (fd < 0)
            throw ErrnoException(Marshal.GetLastPInvokeError(), folder);
        try
        {
            if (Libc.Fsync(fd) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno != EInval)
                    throw ErrnoException(errno, folder);
            }
        }
        finally
        {
            Libc.Close(fd);
        }
    }

    /// <summary>How a kind of file is named in a sentence, e.g. "a FIFO (named pipe)".</summary>
    public static string Describe(FileType type) => type switch
    {
        FileType.Regular => "a regular file",
        FileType.Folder => "a folder",
        FileType.Fifo => "a FIFO (named pipe)",
        FileType.CharacterDevice => "a character device",
        FileType.BlockDevice => "a block device",
        FileType.Socket => "a socket",
        FileType.Missing => "missing",
        _ => "an unusual kind of file",
    };

    private static FileType TypeOfMode(int mode) => (mode & SIfMt) switch
    {
        0x8000 => FileType.Regular,
        0x4000 => FileType.Folder,
        0x1000 => FileType.Fifo,
        0x2000 => FileType.CharacterDevice,
        0x6000 => FileType.BlockDevice,
        0xC000 => FileType.Socket,
        _ => FileType.Other,
    };

    private static void CheckRegular(int mode)
    {
        var type = TypeOfMode(mode);
        if (type != FileType.Regular)
            throw new InvalidDataException($"is {Describe(type)}, not a regular file");
    }

    private static InvalidDataException TooLarge(long size, long max) =>
        new($"is too large ({size} bytes; at most {max} are read)");

    private static unsafe (int Mode, long Size) Stat(int dirFd, string path, int flags, string shownPath)
    {
        // struct statx is the same on every Linux architecture: stx_mode is a u16 at byte 28 and
        // stx_size a u64 at byte 40 of a 256-byte record.
        byte* buf = stackalloc byte[256];
        if (Libc.Statx(dirFd, path, flags, StatxType | StatxSize, buf) != 0)
            throw ErrnoException(Marshal.GetLastPInvokeError(), shownPath);
        return (*(ushort*)(buf + 28), (long)*(ulong*)(buf + 40));
    }

    // The device and inode of a file, or null when it cannot be looked at.
    private static unsafe (ulong Device, ulong Inode)? Identity(int dirFd, string path, int flags)
    {
        // stx_ino is a u64 at byte 32, stx_dev_major and stx_dev_minor u32s at bytes 136 and 140.
        byte* buf = stackalloc byte[256];
        if (Libc.Statx(dirFd, path, flags, StatxIno, buf) != 0)
            return null;
        return (((ulong)*(uint*)(buf + 136) << 32) | *(uint*)(buf + 140), *(ulong*)(buf + 32));
    }

    private static Exception ErrnoException(int errno, string path)
    {
        string text = Marshal.GetPInvokeErrorMessage(errno);
        return errno switch
        {
            2 => new FileNotFoundException($"{text}: {path}", path),
            1 or 13 => new UnauthorizedAccessException($"{text}: {path}"),
            _ => new IOException($"{text}: {path}", errno),
        };
    }
}
