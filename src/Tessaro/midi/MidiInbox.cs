using System.Collections.Concurrent;

namespace Tessaro.Midi;

/// <summary>
/// Carries MIDI events from the threads that read the devices to the main thread. Readers
/// <see cref="Post"/> from any thread; the host loop calls <see cref="Drain"/> once per turn on the
/// main thread, which hands every waiting event on (to <see cref="MidiKeys"/>) in the order it
/// arrived, each exactly once.
/// </summary>
public sealed class MidiInbox
{
    private readonly ConcurrentQueue<MidiEvent> queue = new();
    private volatile Action? wake;

    /// <summary>
    /// Called on the posting thread after each event is queued, so that a host loop sleeping until
    /// something happens can wake and drain it. Null for a loop that turns by itself.
    /// </summary>
    public Action? Wake
    {
        get => wake;
        set => wake = value;
    }

    /// <summary>Events waiting for the main thread (a snapshot).</summary>
    public int Count => queue.Count;

    /// <summary>Queues an event for the main thread. Any thread.</summary>
    public void Post(MidiEvent e)
    {
        queue.Enqueue(e);
        wake?.Invoke();
    }

    /// <summary>Hands every queued event to <paramref name="handle"/>, in order. Main thread only.</summary>
    public int Drain(Action<MidiEvent> handle)
    {
        int n = 0;
        while (queue.TryDequeue(out var e))
        {
            handle(e);
            n++;
        }
        return n;
    }
}
