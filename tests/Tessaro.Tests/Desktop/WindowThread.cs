using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// Runs window tests on one thread that lives as long as the test process. The GL driver leaves
/// per-thread clean-up hooks behind on the thread that drew; when the driver has been unloaded
/// with its window, a thread-pool thread that retires later would jump into the unloaded code and
/// take the whole test process down. A thread that never retires never runs those hooks.
/// </summary>
internal static class WindowThread
{
    private static readonly BlockingCollection<Action> Work = new();
    private static readonly Thread Thread = Start();

    /// <summary>Runs the body on the window thread and rethrows whatever it threw.</summary>
    public static void Run(Action body)
    {
        _ = Thread;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        Work.Add(() =>
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
    }

    private static Thread Start()
    {
        var t = new Thread(() =>
        {
            foreach (var action in Work.GetConsumingEnumerable())
                action();
        })
        {
            IsBackground = true,
            Name = "window tests",
        };
        t.Start();
        return t;
    }
}
