namespace Tessaro.Engine.Audio;

/// <summary>
/// A preallocated single-producer, single-consumer ring of play requests. The main thread pushes,
/// the audio thread pops at the start of each block; neither side locks, waits or allocates.
/// When the ring is full (the audio thread has stopped draining it) a push is refused and counted,
/// so a stalled device never blocks the game.
/// </summary>
internal sealed class PlayQueue
{
    private readonly Entry[] entries;
    private readonly int mask;
    private long head; // next slot to read; written only by the consumer
    private long tail; // next slot to write; written only by the producer

    public PlayQueue(int capacity)
    {
        if (capacity < 2 || (capacity & (capacity - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "The capacity is a power of two, at least 2.");
        entries = new Entry[capacity];
        mask = capacity - 1;
    }

    public int Capacity => entries.Length;

    /// <summary>Plays pushed while the ring was full.</summary>
    public long Refused { get; private set; }

    /// <summary>Adds a request; false when the ring is full. Producer side only.</summary>
    public bool TryPush(AudioClip clip, float volume, long stamp) => TryPush(clip, new PlayOptions(volume), stamp, 0f);

    /// <summary>
    /// Adds a play of <paramref name="clip"/> shaped by <paramref name="options"/>, or with a null
    /// clip a release of the tag <paramref name="options"/> names over <paramref name="seconds"/>;
    /// false when the ring is full. Producer side only.
    /// </summary>
    public bool TryPush(AudioClip? clip, in PlayOptions options, long stamp, float seconds) => TryPush(clip, options, stamp, seconds, 0, 0);

    /// <summary>
    /// As <see cref="TryPush(AudioClip?, in PlayOptions, long, float)"/>, to act when the host's
    /// clock reads <paramref name="at"/> (<see cref="System.Diagnostics.Stopwatch"/> ticks; 0 for
    /// at once), in the group <paramref name="group"/>. Producer side only.
    /// </summary>
    public bool TryPush(AudioClip? clip, in PlayOptions options, long stamp, float seconds, long at, int group)
    {
        long t = tail;
        if (t - Volatile.Read(ref head) >= entries.Length)
        {
            Refused++;
            return false;
        }
        ref var e = ref entries[t & mask];
        e.Clip = clip;
        e.Options = options;
        e.Stamp = stamp;
        e.Seconds = seconds;
        e.At = at;
        e.Group = group;
        // The release write publishes the entry's fields before the consumer can see the new tail.
        Volatile.Write(ref tail, t + 1);
        return true;
    }

    /// <summary>Takes the oldest request; false when empty. Consumer side only.</summary>
    public bool TryPop(out AudioClip clip, out float volume, out long stamp)
    {
        bool got = TryPop(out AudioClip? c, out var options, out stamp, out _);
        clip = c!;
        volume = options.Volume;
        return got;
    }

    /// <summary>Takes the oldest request (a null clip is a release); false when empty. Consumer side only.</summary>
    public bool TryPop(out AudioClip? clip, out PlayOptions options, out long stamp, out float seconds) =>
        TryPop(out clip, out options, out stamp, out seconds, out _, out _);

    /// <summary>Takes the oldest request with its time and group (0 and 0 for one at once); false when empty. Consumer side only.</summary>
    public bool TryPop(out AudioClip? clip, out PlayOptions options, out long stamp, out float seconds, out long at, out int group)
    {
        long h = head;
        if (h == Volatile.Read(ref tail))
        {
            clip = null;
            options = default;
            stamp = 0;
            seconds = 0;
            at = 0;
            group = 0;
            return false;
        }
        ref var e = ref entries[h & mask];
        clip = e.Clip;
        options = e.Options;
        stamp = e.Stamp;
        seconds = e.Seconds;
        at = e.At;
        group = e.Group;
        e.Clip = null; // let the clip go once played
        Volatile.Write(ref head, h + 1);
        return true;
    }

    private struct Entry
    {
        public AudioClip? Clip;
        public PlayOptions Options;
        public long Stamp;
        public float Seconds;
        public long At;
        public int Group;
    }
}
