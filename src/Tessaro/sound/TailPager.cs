using System.Collections.Concurrent;
using System.Diagnostics;
using Tessaro.Engine.Audio;

namespace Tessaro.Sound;

/// <summary>
/// Keeps in memory only what a first note needs of each mapped clip, and the rest while it plays.
/// Every clip's head (its first <see cref="HeadSeconds"/>) is touched when the instrument is loaded,
/// so a note starts without a fault; the whole file has been read through the page cache to check
/// it, so a tail is a cheap map away. When a note starts, the pager's thread touches the rest of
/// its clip, well before the voice reaches it (the head lasts 250 ms; touching a tail from the file
/// cache takes well under a millisecond), so the audio thread finds its pages in place. The thread
/// is started from the main thread, so it keeps the normal priority that the sound bank's
/// background threads give up. A tail that has not
/// sounded for longer than its clip lasts is given back (<see cref="SoundHost.ReleasePages"/>, lent
/// by the host: the pages leave this process but stay in the file cache), so memory follows what is
/// played. One thread pages for every pager of the process; the newest pager is the one trimmed.
/// </summary>
internal sealed class TailPager
{
    /// <summary>Seconds of every clip kept in memory at all times.</summary>
    public const double HeadSeconds = 0.25;

    private const int PageBytes = 4096;
    private static readonly TimeSpan TrimEvery = TimeSpan.FromSeconds(5);
    private const double KeepAfterEnd = 2.0;

    private static readonly ConcurrentQueue<(TailPager Pager, ClipData Data)> Queue = new();
    private static readonly SemaphoreSlim Wake = new(0);
    private static volatile TailPager? latest;
    private static int started;
    private static int busy;
    private volatile Dictionary<ClipData, Tail> tails = new(ReferenceEqualityComparer.Instance);

    /// <summary>A pager that gives tails back with <paramref name="releasePages"/> (the host's madvise); without, tails stay in memory once touched.</summary>
    public TailPager(Func<nint, long, bool>? releasePages = null) => ReleasePages = releasePages;

    /// <summary>Gives a page-aligned range of a mapping back to the system; null where the host cannot.</summary>
    internal Func<nint, long, bool>? ReleasePages { get; set; }

    /// <summary>How many tails are held in memory now (for tests and measurements).</summary>
    public int ResidentTails => tails.Values.Count(t => t.Resident);

    /// <summary>Frames of a clip that make its head.</summary>
    public static int HeadFrames(int sampleRate) => (int)(HeadSeconds * sampleRate);

    /// <summary>Makes these clips' tails the ones to page (the instrument just loaded); the previous ones are forgotten.</summary>
    public void Use(IReadOnlyList<(ClipData Data, MappedSamples Range, int First)> clips)
    {
        var next = new Dictionary<ClipData, Tail>(clips.Count, ReferenceEqualityComparer.Instance);
        foreach (var (data, range, first) in clips)
        {
            int head = Math.Min(data.Pcm.Length, HeadFrames(data.SampleRate) * data.Channels);
            if (head < data.Pcm.Length)
                next[data] = new Tail(range, first + head, first + data.Pcm.Length, data.Frames / (double)data.SampleRate);
        }
        tails = next;
        latest = this;
    }

    /// <summary>Starts the pager's thread once (call from the main thread, which has the normal priority).</summary>
    public static void StartThread()
    {
        if (Interlocked.Exchange(ref started, 1) == 0)
            new Thread(Run) { IsBackground = true, Name = "sound pages" }.Start();
    }

    /// <summary>A note of this clip just started (main thread; returns at once).</summary>
    public void Played(ClipData? data)
    {
        if (data == null || !tails.ContainsKey(data))
            return;
        Queue.Enqueue((this, data));
        Wake.Release();
    }

    /// <summary>Waits until every note asked for so far has its tail in memory; for tests.</summary>
    internal bool WaitUntilPaged(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!Queue.IsEmpty || Volatile.Read(ref busy) != 0)
        {
            if (clock.Elapsed > timeout)
                return false;
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Gives back every tail that has not sounded within its clip's length; returns how many.</summary>
    internal int Trim(double now)
    {
        if (ReleasePages is not { } release)
            return 0;
        int n = 0;
        foreach (var t in tails.Values)
        {
            if (!t.Resident || now - t.LastPlayed < t.Seconds + KeepAfterEnd)
                continue;
            var (address, bytes) = t.Range.PagesWithin(t.From, t.To, PageBytes);
            if (bytes > 0 && release(address, bytes))
            {
                t.Resident = false;
                n++;
            }
        }
        return n;
    }

    private static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private static void Run()
    {
        double lastTrim = Now;
        while (true)
        {
            Wake.Wait(TrimEvery);
            Volatile.Write(ref busy, 1);
            while (Queue.TryDequeue(out var item))
            {
                try
                {
                    if (item.Pager.tails.TryGetValue(item.Data, out var t))
                    {
                        t.LastPlayed = Now;
                        t.Range.Touch(t.From, t.To, PageBytes);
                        t.Resident = true;
                    }
                }
                catch (Exception)
                {
                    // Paging ahead only spares a voice its page faults: a tail that fails here is
                    // read when the voice reaches it, and the pager goes on with the next.
                }
            }
            Volatile.Write(ref busy, 0);
            if (Now - lastTrim >= TrimEvery.TotalSeconds)
            {
                lastTrim = Now;
                latest?.Trim(lastTrim);
            }
        }
    }

    private sealed class Tail
    {
        public Tail(MappedSamples range, int from, int to, double seconds)
        {
            Range = range;
            From = from;
            To = to;
            Seconds = seconds;
        }

        public MappedSamples Range { get; }

        public int From { get; }

        public int To { get; }

        public double Seconds { get; }

        public double LastPlayed { get; set; } = double.NegativeInfinity;

        public bool Resident { get; set; }
    }
}
