using System.Runtime.InteropServices;
using Tessaro.Desktop.Native;

namespace Tessaro.Desktop.Platform;

/// <summary>
/// Per-thread scheduling on Linux, where the runtime's thread priorities do nothing. The audio
/// thread asks for real-time scheduling (first in, first out, just below the sound server's own
/// threads), which a user with CAP_SYS_NICE or a real-time limit (RLIMIT_RTPRIO) gets; where that
/// is refused it asks for the sound server's nice level, and failing that keeps the normal one.
/// Background work (rendering, loading, hashing the sound bank) gives way to the main and audio
/// threads, which anyone may ask for. Linux keeps a nice value per thread, and new threads take
/// their creator's; a real-time policy is not handed on to children of a fork.
/// </summary>
internal static unsafe partial class ThreadPriorities
{
    /// <summary>The nice value asked for the audio thread when real time is refused (that of the sound server itself).</summary>
    public const int Audio = -11;

    /// <summary>The nice value of background work.</summary>
    public const int Background = 10;

    /// <summary>
    /// The real-time priority asked for the audio thread: below the PulseAudio server's own
    /// (5 by default), so the server's mixing always comes first, and above every ordinary thread.
    /// </summary>
    public const int RealtimePriority = 4;

    private const int PrioProcess = 0;
    private const int SchedOther = 0;
    private const int SchedFifo = 1;
    private const int SchedResetOnFork = 0x40000000;
    private const int RlimitRtprio = 14;

    /// <summary>
    /// Puts the calling thread in real time (first in, first out) at <see cref="RealtimePriority"/>,
    /// or at the highest the real-time limit allows when that is lower; else at nice
    /// <see cref="Audio"/>; else leaves it. Two system calls once, no allocation; call it on the
    /// audio thread itself before it starts its steady work.
    /// </summary>
    public static AudioScheduling RaiseAudio()
    {
        if (!OperatingSystem.IsLinux())
            return new AudioScheduling(AudioPolicy.Normal, 0, 0);
        try
        {
            var param = new Libc.SchedParam { Priority = RealtimePriority };
            if (Libc.SchedSetScheduler(0, SchedFifo | SchedResetOnFork, &param) == 0)
                return new AudioScheduling(AudioPolicy.Realtime, RealtimePriority, 0);
            int refused = Marshal.GetLastPInvokeError();
            // A real-time limit below the priority asked for still allows its own highest.
            Libc.Rlimit limit;
            if (Libc.GetRlimit(RlimitRtprio, &limit) == 0 && limit.Current is > 0 and < RealtimePriority)
            {
                param.Priority = (int)limit.Current;
                if (Libc.SchedSetScheduler(0, SchedFifo | SchedResetOnFork, &param) == 0)
                    return new AudioScheduling(AudioPolicy.Realtime, param.Priority, 0);
            }
            return Set(Audio)
                ? new AudioScheduling(AudioPolicy.Nice, Audio, refused)
                : new AudioScheduling(AudioPolicy.Normal, 0, refused);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new AudioScheduling(AudioPolicy.Normal, 0, 0);
        }
    }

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
            int v = Libc.GetPriority(PrioProcess, (uint)Libc.GetTid());
            return v == -1 && Marshal.GetLastPInvokeError() != 0 ? null : v;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The scheduling policy of thread <paramref name="tid"/> (0 ordinary, 1 first in first out), or -1 where it cannot be read.</summary>
    public static int PolicyOf(int tid)
    {
        if (!OperatingSystem.IsLinux())
            return -1;
        try
        {
            int p = Libc.SchedGetScheduler(tid);
            return p < 0 ? -1 : p & ~SchedResetOnFork;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    /// <summary>Puts the calling thread back to the ordinary policy at nice 0 (for tests); false when refused.</summary>
    internal static bool Reset()
    {
        var param = new Libc.SchedParam();
        return Libc.SchedSetScheduler(0, SchedOther, &param) == 0 && Set(0);
    }

    private static bool Set(int nice)
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return Libc.SetPriority(PrioProcess, (uint)Libc.GetTid(), nice) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
