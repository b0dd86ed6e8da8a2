using System.Diagnostics;

namespace Tessaro.Engine;

/// <summary>
/// The thread an object belongs to: the one that made it, or the one it was handed to. Members
/// that only that thread may call check it first; in debug builds a call from any other thread
/// throws at once, naming the member and both threads, instead of corrupting state a frame later.
/// Release builds compile the checks away.
/// </summary>
public sealed class ThreadOwner
{
    private readonly string owner;
    private int threadId = Environment.CurrentManagedThreadId;

    /// <summary>An owner for the calling thread; <paramref name="owner"/> names the object in the message.</summary>
    public ThreadOwner(string owner) => this.owner = owner;

    /// <summary>True on the owning thread.</summary>
    public bool IsCurrent => Environment.CurrentManagedThreadId == Volatile.Read(ref threadId);

    /// <summary>Hands the object to the calling thread (a loop that starts on a thread of its own takes what it runs).</summary>
    public void TakeOver() => Volatile.Write(ref threadId, Environment.CurrentManagedThreadId);

    /// <summary>In debug builds, throws unless called on the owning thread.</summary>
    [Conditional("DEBUG")]
    public void Check(string member)
    {
        int id = Volatile.Read(ref threadId);
        if (Environment.CurrentManagedThreadId != id)
            throw new InvalidOperationException($"{owner}.{member} was called on thread {Environment.CurrentManagedThreadId} ({Thread.CurrentThread.Name ?? "unnamed"}); only thread {id} may call it.");
    }
}
