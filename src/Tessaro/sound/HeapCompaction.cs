using System.Diagnostics;
using System.Runtime;

namespace Tessaro.Sound;

/// <summary>
/// A full, compacting collection that hands freed memory back to the system and runs the
/// finalizers that unmap samples nothing plays any more; in a moment of silence, where the host
/// tells them (<see cref="SoundHost.OutputQuiet"/>; up to two minutes' wait: a longer stretch of
/// sound takes the gap). Run on the sound bank's background threads only: it stops every managed
/// thread while it runs.
/// </summary>
internal static class HeapCompaction
{
    private static readonly TimeSpan QuietWait = TimeSpan.FromMinutes(2);

    // How long after an instrument is let go its voices may still sound: its longest note.
    private static TimeSpan LongestNote => TimeSpan.FromSeconds(Instruments.LongestSeconds + 1);

    /// <summary>Compacts now, once the output is quiet (on the calling background thread).</summary>
    public static void Run(Func<bool>? outputQuiet)
    {
        var wait = Stopwatch.StartNew();
        while (outputQuiet is { } quiet && !quiet() && wait.Elapsed < QuietWait)
            Thread.Sleep(100);
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
    }

    /// <summary>
    /// After instruments were let go, on a pool thread: compacts now, and again once their voices
    /// (which may ring on to the end of their notes) have ended, so their samples are unmapped.
    /// </summary>
    public static void AfterLettingGo(Func<bool>? outputQuiet) =>
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            Run(outputQuiet);
            Thread.Sleep(LongestNote);
            Run(outputQuiet);
        }, null);
}
