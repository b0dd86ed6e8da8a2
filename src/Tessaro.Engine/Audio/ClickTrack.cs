using System.Diagnostics;

namespace Tessaro.Engine.Audio;

/// <summary>
/// A metronome inside the mixer: clicks placed on output frames, so they keep time to the sample
/// whatever the frame loop, the device's block sizes or a busy machine do. Click <c>n</c> of a run
/// sounds on frame <c>origin + floor(n * rate * 60 / tempo)</c>, counted in whole frames, so the
/// clicks never drift. The first click of each bar is accented (higher and louder). The main thread
/// describes what it wants (<see cref="Set"/>, <see cref="Restart"/>, <see cref="Strike"/>); the
/// audio thread takes it at the start of the next block and reports each click it starts through a
/// preallocated ring (<see cref="TryTakeClick"/>). Mixing allocates nothing, locks nothing and
/// throws nothing.
/// </summary>
public sealed class ClickTrack
{
    /// <summary>The slowest tempo, in clicks a minute.</summary>
    public const int MinTempo = 30;

    /// <summary>The fastest tempo, in clicks a minute.</summary>
    public const int MaxTempo = 300;

    /// <summary>How long one click sounds, in seconds (well under the shortest time between clicks).</summary>
    public const double ClickSeconds = 0.03;

    // The clicks are short tone bursts that start at their full height, as a wood block's strike
    // does: the accent a fifth above the other beats and 4 dB louder.
    private const double AccentHz = 2093.0, PlainHz = 1396.9, DecaySeconds = 0.006;
    private const float AccentPeak = 0.55f, PlainPeak = 0.35f;

    private const int ReportCapacity = 256;

    private readonly int sampleRate;
    private readonly long framesPerMinute;
    private readonly float[] accent;
    private readonly float[] plain;
    private readonly Tick[] reports = new Tick[ReportCapacity];
    private long reportHead; // next to read; written by the reader
    private long reportTail; // next to write; written by the audio thread
    private long dropped;

    private Plan plan = Plan.Off;
    private int pendingStrike; // 0 none, 1 plain, 2 accented, taken at the next block
    private float strikeGain;
    private long latest; // frame and beat of the latest click, packed, for readers on any thread

    // The audio thread's own state.
    private Plan applied = Plan.Off;
    private long frame;
    private bool running;
    private long origin;
    private long index;
    private long next;
    private long lastClick;
    private int beat;
    private float[]? sounding;
    private int soundAt;
    private float soundGain;
    private long renderStamp;
    private long renderFrame;

    /// <summary>A click track for an output at <paramref name="sampleRate"/> frames a second.</summary>
    public ClickTrack(int sampleRate)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        this.sampleRate = sampleRate;
        framesPerMinute = 60L * sampleRate;
        accent = Burst(AccentHz, AccentPeak, sampleRate);
        plain = Burst(PlainHz, PlainPeak, sampleRate);
    }

    /// <summary>Clicks the reader did not take in time (the ring was full), for measurements.</summary>
    public long Dropped => Interlocked.Read(ref dropped);

    /// <summary>True while the clicks run (as last asked for; the audio thread follows at its next block).</summary>
    public bool IsOn => Volatile.Read(ref plan).On;

    /// <summary>Frames mixed so far. Audio thread, or between renders.</summary>
    public long Frame => frame;

    /// <summary>
    /// The frame after which click <paramref name="n"/> of a run sounds, counted from the run's first
    /// click, at <paramref name="tempo"/> clicks a minute and <paramref name="sampleRate"/> frames a second.
    /// </summary>
    public static long FrameOf(long n, int tempo, int sampleRate) => n * 60L * sampleRate / tempo;

    /// <summary>
    /// Runs the clicks at <paramref name="tempo"/> clicks a minute (clamped to 30 to 300), the first of
    /// every <paramref name="beatsPerBar"/> accented, at <paramref name="gain"/> (0 to 1), or stops
    /// them. Turned on, the first click sounds at the start of the next block; a new tempo while they
    /// run counts from the click sounded last, so the beat goes on without a jump; a new number of
    /// beats keeps the bar going. Any thread.
    /// </summary>
    public void Set(bool on, int tempo, int beatsPerBar, float gain)
    {
        var p = Volatile.Read(ref plan);
        Volatile.Write(ref plan, new Plan(on, Math.Clamp(tempo, MinTempo, MaxTempo), Math.Max(1, beatsPerBar), Level(gain), p.Restarts));
    }

    /// <summary>Starts the bar again: while the clicks run, the next block opens with the accented first beat. Any thread.</summary>
    public void Restart()
    {
        var p = Volatile.Read(ref plan);
        Volatile.Write(ref plan, p with { Restarts = p.Restarts + 1 });
    }

    /// <summary>
    /// One click at the start of the next block (accented or not) at <paramref name="gain"/>, apart
    /// from the running clicks: a renderer that runs the mixer up to a frame and strikes there places
    /// it on that frame. Any thread.
    /// </summary>
    public void Strike(bool accented, float gain)
    {
        Volatile.Write(ref strikeGain, Level(gain));
        Volatile.Write(ref pendingStrike, accented ? 2 : 1);
    }

    /// <summary>
    /// The frame and the beat in its bar (0 is the accented first) of the latest click started, or
    /// frame -1 before the first. Any thread.
    /// </summary>
    public (long Frame, int Beat) Latest
    {
        get
        {
            long packed = Interlocked.Read(ref latest);
            return packed == 0 ? (-1, 0) : ((packed >> 8) - 1, (int)(packed & 0xFF));
        }
    }

    /// <summary>Takes the oldest click reported and not yet taken; false when there is none. One reader thread only.</summary>
    public bool TryTakeClick(out Tick tick)
    {
        long h = reportHead;
        if (h == Volatile.Read(ref reportTail))
        {
            tick = default;
            return false;
        }
        tick = reports[h % ReportCapacity];
        Volatile.Write(ref reportHead, h + 1);
        return true;
    }

    /// <summary>Called by the mixer as a render begins: the clock reading that the render's first frame is reported at. Audio thread.</summary>
    internal void BeginRender(long stamp)
    {
        renderStamp = stamp;
        renderFrame = frame;
    }

    /// <summary>Adds the clicks of the next <c>l.Length</c> frames to both buses. Audio thread.</summary>
    internal void Mix(Span<float> l, Span<float> r)
    {
        TakePlan();
        int n = l.Length;
        if (Interlocked.Exchange(ref pendingStrike, 0) is int struck and not 0)
            Sound(struck == 2 ? accent : plain, Volatile.Read(ref strikeGain));
        if (!running && sounding == null)
        {
            frame += n;
            return;
        }
        for (int k = 0; k < n; k++)
        {
            if (running && frame + k == next)
                Click(frame + k);
            if (sounding != null)
            {
                float x = sounding[soundAt++] * soundGain;
                l[k] += x;
                r[k] += x;
                if (soundAt == sounding.Length)
                    sounding = null;
            }
        }
        frame += n;
    }

    private void TakePlan()
    {
        var p = Volatile.Read(ref plan);
        if (ReferenceEquals(p, applied))
            return;
        if (!p.On)
        {
            running = false;
        }
        else if (!running || p.Restarts != applied.Restarts)
        {
            running = true;
            origin = next = frame;
            index = 0;
            beat = 0;
        }
        else if (p.Tempo != applied.Tempo)
        {
            // The new tempo counts from the click sounded last, so the beat goes on without a jump;
            // when its next click would already have passed, it sounds now.
            origin = lastClick;
            index = 1;
            next = origin + FrameOf(1, p.Tempo, sampleRate);
            if (next < frame)
            {
                origin = next = frame;
                index = 0;
            }
        }
        if (p.On && beat >= p.Beats)
            beat = 0;
        applied = p;
    }

    private void Click(long at)
    {
        var p = applied;
        Sound(beat == 0 ? accent : plain, p.Gain);
        lastClick = at;
        Interlocked.Exchange(ref latest, ((at + 1) << 8) | (long)beat);
        Report(new Tick(at, beat, renderStamp + (at - renderFrame) * Stopwatch.Frequency / sampleRate, p.Tempo, p.Beats));
        beat = beat + 1 >= p.Beats ? 0 : beat + 1;
        index++;
        next = origin + index * framesPerMinute / p.Tempo;
    }

    private void Sound(float[] wave, float gain)
    {
        if (!(gain > 0f))
            return;
        sounding = wave;
        soundAt = 0;
        soundGain = gain;
    }

    private void Report(in Tick tick)
    {
        long t = reportTail;
        if (t - Volatile.Read(ref reportHead) >= ReportCapacity)
        {
            Interlocked.Increment(ref dropped);
            return;
        }
        reports[t % ReportCapacity] = tick;
        Volatile.Write(ref reportTail, t + 1);
    }

    private static float Level(float gain) => float.IsFinite(gain) ? Math.Clamp(gain, 0f, 1f) : 0f;

    private static float[] Burst(double hz, float peak, int rate)
    {
        var x = new float[(int)(ClickSeconds * rate)];
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / (double)rate;
            // A short fade over the last millisecond, so the burst ends without a step.
            double tail = Math.Min(1.0, (x.Length - i) / (0.001 * rate));
            x[i] = (float)(peak * Math.Exp(-t / DecaySeconds) * Math.Cos(2 * Math.PI * hz * t) * tail);
        }
        return x;
    }

    /// <summary>One click as it was started.</summary>
    /// <param name="Frame">The output frame it starts on, counted from the mixer's first.</param>
    /// <param name="Beat">Its beat in the bar: 0 is the accented first.</param>
    /// <param name="Timestamp">
    /// When a key pressed would have started sounding with it, on the <see cref="Stopwatch"/> clock:
    /// the moment its block was rendered, plus its place in the block.
    /// </param>
    /// <param name="Tempo">The tempo it ran at, in clicks a minute.</param>
    /// <param name="Beats">The beats in its bar.</param>
    public readonly record struct Tick(long Frame, int Beat, long Timestamp, int Tempo, int Beats);

    private sealed record Plan(bool On, int Tempo, int Beats, float Gain, int Restarts)
    {
        public static readonly Plan Off = new(false, 120, 4, 0f, 0);
    }
}
