using System.Runtime.InteropServices;
using Tessaro.Desktop.Native;

namespace Tessaro.Desktop.Platform;

/// <summary>
/// Gives pages of a read-only file mapping back to the system (madvise MADV_DONTNEED): they leave
/// the process's resident memory, stay in the file cache, and map in again on the next read.
/// </summary>
internal static partial class PageRelease
{
    private const int DontNeed = 4;
    private const int Random = 1;
    private const int NoHugePage = 15;

    /// <summary>Releases <paramref name="bytes"/> bytes from the page-aligned <paramref name="address"/>; false when refused.</summary>
    public static bool Release(nint address, long bytes)
    {
        if (!OperatingSystem.IsLinux() || bytes <= 0)
            return false;
        try
        {
            return Libc.Madvise(address, (nuint)bytes, DontNeed) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Marks a mapping as read at random, so a fault maps in only the page asked for rather than the
    /// large run of the file cache around it; false when refused.
    /// </summary>
    public static bool AdviseRandom(nint address, long bytes)
    {
        if (!OperatingSystem.IsLinux() || bytes <= 0)
            return false;
        try
        {
            bool random = Libc.Madvise(address, (nuint)bytes, Random) == 0;
            bool small = Libc.Madvise(address, (nuint)bytes, NoHugePage) == 0;
            return random && small;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Drops a file just written (and flushed) from the file cache, so that it is read back in
    /// small pages and a mapping of it maps in only what is touched; false when it cannot.
    /// </summary>
    public static bool ForgetCached(string path)
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read);
            return Libc.PosixFadvise((int)handle.DangerousGetHandle(), 0, 0, FadviseDontNeed) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private const int FadviseDontNeed = 4;
}
