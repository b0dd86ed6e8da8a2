using System.Runtime.InteropServices;

namespace Tessaro.Desktop.Midi;

/// <summary>What kind of file a path names, from <c>statx</c> (whose layout is the same on every architecture).</summary>
internal static class FileKind
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;   // stx_mode, after stx_mask, stx_blksize, stx_attributes, stx_nlink, stx_uid, stx_gid
    private const int StatxSize = 256;

    /// <summary>The kinds told apart here.</summary>
    public enum Kind
    {
        Missing,
        Regular,
        Directory,
        CharacterDevice,
        Fifo,
        Other,
    }

    /// <summary>The kind of the file at <paramref name="path"/>, following links.</summary>
    public static unsafe Kind Of(string path)
    {
        byte* buf = stackalloc byte[StatxSize];
        int rc;
        try
        {
            rc = statx(AtFdCwd, path, 0, StatxType, buf);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No statx in this C library: tell by what .NET sees.
            if (File.Exists(path))
                return Kind.Other;
            return Directory.Exists(path) ? Kind.Directory : Kind.Missing;
        }
        if (rc != 0)
            return Kind.Missing;
        int mode = *(ushort*)(buf + ModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Directory,
            0x2000 => Kind.CharacterDevice,
            0x1000 => Kind.Fifo,
            _ => Kind.Other,
        };
    }

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buf);
}
