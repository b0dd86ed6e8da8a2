using System.Runtime.InteropServices;

namespace Tessaro.Desktop.Platform;

/// <summary>
/// Per-thread scheduling on Linux, where the runtime's thread priorities do nothing: the nice
/// value of the calling thread (Linux keeps one per thread, and new threads take their creator's).
/// The audio thread asks for the sound server's own level, which only a user allowed to raise
/// priorities gets (the request is simply refused otherwise); background work (rendering, loading,
/// hashing the sound bank) gives way to the main and audio threads, which anyone may ask for.
/// </summary>
internal static partial class ThreadPriorities
{
    /// <summary>The nice value asked for the audio thread (that of the sound server itself).</summary>
    public const int Audio = -11;

    /// <summary>The nice value of background work.</summary>
    public const int Background = 10;

    private const int PrioProcess = 0;

    /// <summary>Asks for the audio thread's level for the calling thread; false when refused. No allocation.</summary>
    public static bool RaiseAudio() => Set(Audio);

    /// <summary>Lowers the calling thread to the background level; false when refused.</summary>
    public static bool LowerBackground() => Set(Background);

    /// <summary>The calling thread's nice value, or null where it cannot be read.</summary>
    public static int? Current()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            Marshal.SetLastPInvokeError(0);
            int v = getpriority(PrioProcess, (uint)gettid());
            return v == -1 && Marshal.GetLastPInvokeError() != 0 ? null : v;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static bool Set(int nice)
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return setpriority(PrioProcess, (uint)gettid(), nice) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setpriority(int which, uint who, int prio);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int getpriority(int which, uint who);

    [LibraryImport("libc")]
    private static partial int gettid();
}
