namespace Tessaro.Engine.Storage;

/// <summary>
/// A thread that keeps one file up to date with the latest copy of what a store holds, so the
/// store's callers never wait on the disk. <see cref="Request"/> hands over a copy from any thread;
/// copies that come while a write is under way are gathered into the next one (only the latest is
/// written). A write that fails is tried again every two seconds and at the close, and whoever
/// waits in <see cref="Flush"/> hears of the failure at once. The writing itself, what a failure
/// means and what is said of it belong to the store, in the <c>write</c> function given.
/// </summary>
/// <typeparam name="T">The copy of the store's contents that one write puts on the disk.</typeparam>
public sealed class BackgroundWriter<T> : IDisposable
    where T : class
{
    private static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(2);

    private readonly Func<T, bool> write;
    private readonly Action<Exception> fault;
    private readonly Action? wakeUp;
    private readonly Action<T>? caughtUp;
    private readonly TimeSpan watchInterval;
    private readonly object gate = new();
    private readonly AutoResetEvent wake = new(false);
    private readonly Thread thread;

    // Guarded by gate: the latest copy to write, the version asked for, the version on disk, the
    // number of failed attempts, whether the last attempt failed, and whether the writer is closing.
    private T? pending;
    private long requested;
    private long written;
    private long failures;
    private bool failing;
    private bool stopping;
    private bool disposed;

    /// <summary>
    /// Starts the writer thread <paramref name="name"/>. <paramref name="write"/> puts a copy on the
    /// disk and says whether it got there (it reports its own failures); an exception it throws
    /// counts as a failure and goes to <paramref name="fault"/>. <paramref name="wakeUp"/>, when
    /// given, runs on the writer thread every time it wakes, at least every
    /// <paramref name="watchInterval"/> (by default it sleeps until asked); <paramref name="caughtUp"/>
    /// hears the copy written when nothing newer is waiting, before <see cref="Flush"/> returns (it
    /// runs under the writer's lock: it sets the store's own state and calls nothing back).
    /// </summary>
    public BackgroundWriter(string name, Func<T, bool> write, Action<Exception> fault, Action? wakeUp = null, TimeSpan? watchInterval = null, Action<T>? caughtUp = null)
    {
        this.write = write;
        this.fault = fault;
        this.wakeUp = wakeUp;
        this.caughtUp = caughtUp;
        this.watchInterval = watchInterval ?? Timeout.InfiniteTimeSpan;
        // Every fault of the store's own work is caught in the loop; the guard is for this class's own.
        thread = WorkerThread.Start(name, Loop, line => fault(new InvalidOperationException(line)));
    }

    /// <summary>True while the last attempt to write failed.</summary>
    public bool IsFailing
    {
        get
        {
            lock (gate)
                return failing;
        }
    }

    /// <summary>True when every copy asked for is on the disk.</summary>
    public bool AllWritten
    {
        get
        {
            lock (gate)
                return written == requested;
        }
    }

    /// <summary>Asks for <paramref name="copy"/> to be written; after the close, nothing is. Any thread.</summary>
    public void Request(T copy)
    {
        lock (gate)
        {
            if (disposed)
                return;
            pending = copy;
            requested++;
        }
        wake.Set();
    }

    /// <summary>Asks for <paramref name="copy"/> to be written only when nothing newer is waiting (writing the last copy again). Writer thread.</summary>
    public void RequestIfCaughtUp(T copy)
    {
        lock (gate)
        {
            if (disposed || written != requested)
                return;
            pending = copy;
            requested++;
        }
    }

    /// <summary>
    /// Waits until every copy asked for before the call is on the disk, an attempt to write it
    /// has failed, or <paramref name="timeout"/> has passed; returns whether it is on the disk.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        long target;
        long failedBefore;
        lock (gate)
        {
            target = requested;
            failedBefore = failures;
            if (written >= target)
                return true;
        }
        wake.Set();
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (written < target && failures == failedBefore)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left))
                    break;
            }
            return written >= target;
        }
    }

    /// <summary>Makes one last attempt to write what is still to be written, waits for it up to <paramref name="timeout"/>, and stops the writer.</summary>
    public void Close(TimeSpan timeout)
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            stopping = true;
        }
        wake.Set();
        thread.Join(timeout);
    }

    /// <summary>Makes one last attempt to write what is still to be written and waits for it.</summary>
    public void Dispose() => Close(Timeout.InfiniteTimeSpan);

    private void Loop()
    {
        while (true)
        {
            bool retrying;
            lock (gate)
                retrying = failing;
            bool retrySooner = retrying && (watchInterval == Timeout.InfiniteTimeSpan || RetryInterval < watchInterval);
            wake.WaitOne(retrySooner ? RetryInterval : watchInterval);
            try
            {
                wakeUp?.Invoke();
            }
            catch (Exception e)
            {
                fault(e);
            }
            T copy;
            long version;
            bool closing;
            lock (gate)
            {
                closing = stopping;
                if (written == requested)
                {
                    if (closing)
                        return;
                    continue;
                }
                copy = pending!;
                version = requested;
            }
            bool ok;
            try
            {
                ok = write(copy);
            }
            catch (Exception e)
            {
                // Whatever else goes wrong, the store keeps its contents and the writer tries again.
                fault(e);
                ok = false;
            }
            bool all;
            lock (gate)
            {
                if (ok)
                    written = Math.Max(written, version);
                else
                    failures++;
                failing = !ok;
                all = written == requested;
                if (all)
                    pending = null;
                // Before anyone waiting in Flush hears, so what the store says of itself is true by then.
                if (ok && all)
                    caughtUp?.Invoke(copy);
                Monitor.PulseAll(gate);
            }
            // At the close one attempt is made; a failure then has been reported already.
            if (closing && (!ok || all))
                return;
        }
    }
}
