using System.Collections.Concurrent;
using Tessaro.Engine;

namespace Tessaro.Ads.Local;

/// <summary>
/// The thread the rewarded-video events are raised on, as a real ad SDK raises them off the game's
/// main thread. One thread keeps the events in the order they happened: a reward is always raised
/// before the close of the same video.
/// </summary>
internal sealed class AdEventThread : IDisposable
{
    private readonly BlockingCollection<Action> queue = new();
    private readonly object startLock = new();
    private Thread? thread;

    /// <summary>The managed id of the event thread, or -1 before it has started.</summary>
    public int ThreadId => thread?.ManagedThreadId ?? -1;

    /// <summary>The last exception a subscriber threw; the thread carries on with the next event.</summary>
    public Exception? LastError { get; private set; }

    /// <summary>Runs the action on the event thread, after everything posted before it.</summary>
    public void Post(Action action)
    {
        EnsureStarted();
        try
        {
            queue.Add(action);
        }
        catch (InvalidOperationException)
        {
            // Disposed: the network has been replaced, and its events go nowhere.
        }
    }

    /// <summary>Waits until every event posted so far has been raised; false on timeout or after disposal.</summary>
    public bool Flush(TimeSpan timeout)
    {
        if (queue.IsAddingCompleted)
            return false;
        var done = new ManualResetEventSlim();
        Post(done.Set);
        // The event is not disposed: a late Set after a timeout must not throw on the event thread.
        return done.Wait(timeout);
    }

    public void Dispose() => queue.CompleteAdding();

    private void EnsureStarted()
    {
        if (thread != null)
            return;
        lock (startLock)
        {
            if (thread != null)
                return;
            var t = new Thread(Run) { IsBackground = true, Name = "Ad events" };
            t.Start();
            thread = t;
        }
    }

    private void Run()
    {
        foreach (var action in queue.GetConsumingEnumerable())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                // A faulty subscriber must not end the thread and with it every later event.
                LastError = e;
                Game.Current?.Services.Platform.Report($"an ad event handler failed ({e.GetType().Name}: {e.Message.TrimEnd('.')}); later events are still raised.");
            }
        }
    }
}
