using System.Diagnostics;

namespace Tessaro.Engine;

/// <summary>
/// One side of something that one thread at a time may use (the producer or the consumer end of a
/// single-producer, single-consumer ring): any thread may be the user, one after another, but
/// never two at once. In debug builds a second thread entering while the first is inside throws,
/// naming both; release builds compile the checks away. Nothing here locks or allocates, so the
/// audio thread may use it.
/// </summary>
public sealed class ExclusiveUse
{
    private readonly string what;
    private int holder;
    private int depth;

    /// <summary>A side named <paramref name="what"/> in the message.</summary>
    public ExclusiveUse(string what) => this.what = what;

    /// <summary>In debug builds, marks the calling thread inside; throws if another thread is.</summary>
    [Conditional("DEBUG")]
    public void Enter()
    {
        int me = Environment.CurrentManagedThreadId;
        int was = Interlocked.CompareExchange(ref holder, me, 0);
        if (was != 0 && was != me)
            throw new InvalidOperationException($"{what} was entered on thread {me} while thread {was} was inside it; one thread at a time may use it.");
        depth++;
    }

    /// <summary>In debug builds, marks the calling thread outside again.</summary>
    [Conditional("DEBUG")]
    public void Exit()
    {
        if (Volatile.Read(ref holder) != Environment.CurrentManagedThreadId)
            return;
        if (--depth == 0)
            Volatile.Write(ref holder, 0);
    }
}
