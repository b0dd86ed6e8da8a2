using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Tessaro.Engine.Audio;

/// <summary>
/// Mixes one-time playbacks of clips into a stereo stream at the device rate. <see cref="Play"/>
/// runs on the main thread and only pushes a request into a preallocated ring; the audio thread's
/// <see cref="Render"/> drains the ring at the start of each block, sums every sounding voice
/// (resampling clips whose rate differs from the device's), adds the hall reverberation of the
/// voices that send to it, scales the sum by the output volume (smoothed, so a change never
/// clicks), and runs a look-ahead limiter so that many loud voices never clip. A playback may be
/// tagged, darkened by a low-pass and later released: a release fades the tag's voices out along
/// an exponential envelope, and a tagged play may replace the voices of its tag with a short fade
/// or let them give way over a longer one.
/// Render allocates nothing, locks nothing and throws nothing.
/// </summary>
public sealed class Mixer : IAudioOutput
{
    /// <summary>The most frames mixed in one internal pass; longer requests are split.</summary>
    public const int MaxBlock = 512;

    private const float PcmScale = 1f / 32767f;

    /// <summary>Seconds in which a replaced voice fades to silence.</summary>
    public const float ReplaceFadeSeconds = 0.012f;

    /// <summary>Time constant of the output volume's glide to a new setting, in seconds.</summary>
    public const float VolumeGlideSeconds = 0.02f;

    private readonly PlayQueue queue;
    // Each end of the ring is used by one thread at a time: the game pushes, the audio thread renders.
    private readonly ExclusiveUse producer = new("The mixer's play requests");
    private readonly ExclusiveUse consumer = new("The mixer's rendering");
    private volatile bool dropRequested;
    private readonly Voice[] voices;
    private readonly float[] mixL = new float[MaxBlock];
    private readonly float[] mixR = new float[MaxBlock];
    private readonly float[] send = new float[MaxBlock];
    private readonly float[] scratchA = new float[MaxBlock];
    private readonly float[] scratchB = new float[MaxBlock];
    private readonly float volumeGlide;
    private float volumeTarget = 1f;
    private float volumeNow = 1f;
    private readonly Limiter limiter;
    private readonly HallReverb reverb;
    private int voiceCount;
    private long serial;
    private long lastPlayStamp;
    private long lastStartStamp;
    private readonly int reverbTailFrames;
    private int reverbIdleFrames = int.MaxValue / 2;
    private AudioTap? tap;
    private float lowestGain = 1f;

    /// <summary>Creates a mixer for a device running at <paramref name="sampleRate"/>.</summary>
    /// <param name="sampleRate">Frames per second of the output.</param>
    /// <param name="maxVoices">How many playbacks may sound at once; beyond that the oldest gives way.</param>
    /// <param name="queueCapacity">How many plays may wait for the next block (a power of two).</param>
    public Mixer(int sampleRate = 48000, int maxVoices = 512, int queueCapacity = 1024)
    {
        if (sampleRate is < 8000 or > 384000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate lies in 8000 to 384000.");
        if (maxVoices < 1)
            throw new ArgumentOutOfRangeException(nameof(maxVoices), maxVoices, "At least one voice is needed.");
        SampleRate = sampleRate;
        voices = new Voice[maxVoices];
        queue = new PlayQueue(queueCapacity);
        limiter = new Limiter(sampleRate);
        reverb = new HallReverb(sampleRate);
        reverbTailFrames = (int)(reverb.DecaySeconds * 2 * sampleRate); // two decay times: 120 dB down
        volumeGlide = (float)(1.0 - Math.Exp(-1.0 / (VolumeGlideSeconds * sampleRate)));
    }

    /// <summary>Frames per second of the output.</summary>
    public int SampleRate { get; }

    /// <summary>How many playbacks can sound at once.</summary>
    public int MaxVoices => voices.Length;

    /// <summary>Playbacks sounding after the last block (read from any thread; a snapshot).</summary>
    public int ActiveVoices => Volatile.Read(ref voiceCount);

    /// <summary>Plays refused because the request ring was full (the audio thread was not draining it).</summary>
    public long RefusedPlays => queue.Refused;

    /// <summary>Playbacks cut short to make room when every voice was taken.</summary>
    public long StolenVoices { get; private set; }

    /// <summary>Plays dropped because their clip had no samples yet.</summary>
    public long SkippedUnready { get; private set; }

    /// <summary>Frames of delay the limiter adds between a voice's start and its first sample out.</summary>
    public int LimiterDelayFrames => limiter.Delay;

    /// <summary>The limiter's gain after the last block (1 when it is not reducing).</summary>
    public float LimiterGain => limiter.CurrentGain;

    /// <summary>The lowest gain the limiter applied in the last block. Read on the audio thread, or between renders.</summary>
    public float LimiterLowestGain => lowestGain;

    /// <summary>A copy of every block rendered goes here when set (to record the sound as heard). Any thread.</summary>
    public AudioTap? Tap
    {
        get => Volatile.Read(ref tap);
        set => Volatile.Write(ref tap, value);
    }

    /// <summary>The output volume asked for last, 0 to 1 (the sound glides to it).</summary>
    public float Volume => Volatile.Read(ref volumeTarget);

    /// <summary>Starts one playback of the clip at the start of the next block. Main thread only.</summary>
    public void Play(AudioClip clip, float volume) => Play(clip, new PlayOptions(volume));

    /// <summary>Starts one shaped playback of the clip at the start of the next block. Main thread only.</summary>
    public void Play(AudioClip clip, in PlayOptions options)
    {
        if (clip == null || !(options.Volume > 0f))
            return;
        producer.Enter();
        try
        {
            queue.TryPush(clip, options with { Volume = Math.Min(options.Volume, 4f) }, Stopwatch.GetTimestamp(), 0f);
        }
        finally
        {
            producer.Exit();
        }
    }

    /// <summary>
    /// Damps the voices tagged <paramref name="tag"/> (every tagged voice for -1): they fall to
    /// silence along an exponential envelope within <paramref name="seconds"/>, from the start of
    /// the next block. A voice already falling faster keeps its pace. Main thread only.
    /// </summary>
    public void Release(int tag, float seconds)
    {
        if (tag < -1 || !(seconds >= 0f))
            return;
        producer.Enter();
        try
        {
            queue.TryPush(null, new PlayOptions(0f, tag), Stopwatch.GetTimestamp(), seconds);
        }
        finally
        {
            producer.Exit();
        }
    }

    /// <summary>Sets the output volume, 0 to 1; the sound glides there in a few milliseconds. Any thread.</summary>
    public void SetVolume(float volume) => Volatile.Write(ref volumeTarget, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f);

    /// <summary>
    /// Timestamps (<see cref="Stopwatch"/> ticks) of the latest play that started sounding: when it
    /// was asked for, and when the block carrying its first samples left the mixer.
    /// </summary>
    public (long Requested, long Left) LastStart => (Volatile.Read(ref lastPlayStamp), Volatile.Read(ref lastStartStamp));

    /// <summary>Fills <paramref name="interleavedStereo"/> (left, right, left, …) with the next frames. Audio thread only.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> interleavedStereo)
    {
        consumer.Enter();
        try
        {
            RenderOwned(interleavedStereo);
        }
        finally
        {
            consumer.Exit();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RenderOwned(Span<float> interleavedStereo)
    {
        if (dropRequested)
        {
            dropRequested = false;
            DropAllOwned();
        }
        long started = StartQueued();
        int frames = interleavedStereo.Length / 2;
        int done = 0;
        float lowest = 1f;
        while (done < frames)
        {
            int n = Math.Min(MaxBlock, frames - done);
            MixBlock(n, interleavedStereo.Slice(2 * done, 2 * n));
            lowest = MathF.Min(lowest, limiter.LowestGain);
            done += n;
        }
        lowestGain = lowest;
        if (interleavedStereo.Length % 2 != 0)
            interleavedStereo[^1] = 0f;
        Volatile.Read(ref tap)?.Write(interleavedStereo);
        if (started != 0)
        {
            // The time out first: a reader that sees the new request stamp then also sees its time out.
            Volatile.Write(ref lastStartStamp, Stopwatch.GetTimestamp());
            Volatile.Write(ref lastPlayStamp, started);
        }
    }

    /// <summary>
    /// Drops every play still queued and every voice sounding, and empties the hall, after the
    /// output went silent for a while (the sound server went away): what was asked during the
    /// silence is not played late. Call it where <see cref="Render"/> is called, or while no
    /// thread renders. Allocates nothing.
    /// </summary>
    public void DropAll()
    {
        consumer.Enter();
        try
        {
            DropAllOwned();
        }
        finally
        {
            consumer.Exit();
        }
    }

    /// <summary>
    /// Asks for <see cref="DropAll"/> at the start of the next block rendered, from any thread:
    /// for a thread that cannot know whether a render is still running on a stream being retired.
    /// </summary>
    public void RequestDropAll() => dropRequested = true;

    private void DropAllOwned()
    {
        while (queue.TryPop(out AudioClip? _, out _, out _, out _))
        {
        }
        for (int i = 0; i < voiceCount; i++)
            voices[i].Data = null!;
        voiceCount = 0;
        reverb.Clear();
        reverbIdleFrames = int.MaxValue / 2;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private long StartQueued()
    {
        long latest = 0;
        while (queue.TryPop(out AudioClip? clip, out var options, out long stamp, out float seconds))
        {
            if (clip == null)
            {
                Fade(options.Tag, seconds);
                continue;
            }
            float volume = options.Volume;
            var data = clip.Data;
            if (data == null || data.Frames == 0)
            {
                SkippedUnready++;
                continue;
            }
            if (options.Tag >= 0 && (options.Replace || options.GiveWaySeconds > 0f))
                Fade(options.Tag, options.Replace ? ReplaceFadeSeconds : options.GiveWaySeconds);
            if (options.Weights is { } w)
            {
                // The clip and its layers start together, each at its share of the volume.
                var layers = data.Layers;
                if (w.Clip != 0f)
                    Start(data, clip.ReverbSend, volume * w.Clip, options);
                if (w.First != 0f && layers.Count > 0 && layers[0].Frames > 0)
                    Start(layers[0], clip.ReverbSend, volume * w.First, options);
                if (w.Second != 0f && layers.Count > 1 && layers[1].Frames > 0)
                    Start(layers[1], clip.ReverbSend, volume * w.Second, options);
            }
            else
            {
                Start(data, clip.ReverbSend, volume, options);
            }
            latest = stamp;
        }
        return latest;
    }

    private void Start(ClipData data, float reverbSend, float volume, in PlayOptions options)
    {
        int slot = voiceCount;
        if (slot == voices.Length)
        {
            slot = Oldest();
            StolenVoices++;
        }
        else
        {
            voiceCount++;
        }
        ref var v = ref voices[slot];
        v.Data = data;
        v.Position = 0;
        v.Step = (double)data.SampleRate / SampleRate;
        v.GainLeft = data.GainLeft * volume * PcmScale;
        v.GainRight = data.GainRight * volume * PcmScale;
        v.Send = reverbSend * volume * PcmScale * 0.5f * (data.GainLeft + data.GainRight);
        v.Serial = serial++;
        v.Tag = options.Tag;
        v.FilterA = ShapedMix.FilterCoefficient(options.CutoffHz, SampleRate);
        v.L1 = v.L2 = v.R1 = v.R2 = 0f;
        v.Env = 1f;
        v.EnvMul = 1f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Fade(int tag, float seconds)
    {
        float mul = ShapedMix.FadeFactor(seconds, SampleRate);
        for (int i = 0; i < voiceCount; i++)
        {
            ref var v = ref voices[i];
            if (v.Tag < 0 || (tag >= 0 && v.Tag != tag))
                continue;
            if (mul < v.EnvMul)
                v.EnvMul = mul;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Oldest()
    {
        int oldest = 0;
        for (int i = 1; i < voiceCount; i++)
        {
            if (voices[i].Serial < voices[oldest].Serial)
                oldest = i;
        }
        return oldest;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MixBlock(int n, Span<float> output)
    {
        var l = mixL.AsSpan(0, n);
        var r = mixR.AsSpan(0, n);
        var s = send.AsSpan(0, n);
        l.Clear();
        r.Clear();
        s.Clear();
        bool anySend = false;
        int i = 0;
        while (i < voiceCount)
        {
            ref var v = ref voices[i];
            anySend |= v.Send != 0f;
            bool finished = v.Shaped ? ShapedMix.Mix(ref v, l, r, s, scratchA, scratchB)
                : v.Step == 1.0 ? MixDirect(ref v, l, r, s) : MixResampled(ref v, l, r, s);
            if (finished)
            {
                // Swap-remove: the last voice takes this slot, and this slot is looked at again.
                voices[i] = voices[voiceCount - 1];
                voices[voiceCount - 1].Data = null!;
                voiceCount--;
            }
            else
            {
                i++;
            }
        }
        // The reverberation keeps running after the last hall voice ends, so its tail rings out; once
        // the tail is far below hearing it is skipped until a hall voice sounds again.
        reverbIdleFrames = anySend ? 0 : reverbIdleFrames + n;
        if (reverbIdleFrames < reverbTailFrames)
            reverb.Process(s, l, r);
        ApplyVolume(l, r);
        limiter.Process(l, r, output);
    }

    // The volume glides to its target along a one-pole curve, so a change never steps the output.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ApplyVolume(Span<float> l, Span<float> r)
    {
        float target = Volatile.Read(ref volumeTarget);
        float g = volumeNow;
        if (g == target)
        {
            if (g == 1f)
                return;
            for (int k = 0; k < l.Length; k++)
            {
                l[k] *= g;
                r[k] *= g;
            }
            return;
        }
        float glide = volumeGlide;
        for (int k = 0; k < l.Length; k++)
        {
            g += (target - g) * glide;
            l[k] *= g;
            r[k] *= g;
        }
        volumeNow = MathF.Abs(target - g) < 1e-5f ? target : g;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool MixDirect(ref Voice v, Span<float> l, Span<float> r, Span<float> s)
    {
        var pcm = v.Data.Samples;
        int frames = v.Data.Frames;
        int pos = (int)v.Position;
        int count = Math.Min(l.Length, frames - pos);
        float gl = v.GainLeft, gr = v.GainRight, gs = v.Send;
        if (v.Data.Channels == 1)
        {
            var src = pcm.Slice(pos, count);
            if (gs == 0f)
            {
                for (int k = 0; k < src.Length; k++)
                {
                    float x = src[k];
                    l[k] += x * gl;
                    r[k] += x * gr;
                }
            }
            else
            {
                for (int k = 0; k < src.Length; k++)
                {
                    float x = src[k];
                    l[k] += x * gl;
                    r[k] += x * gr;
                    s[k] += x * gs;
                }
            }
        }
        else
        {
            var src = pcm.Slice(2 * pos, 2 * count);
            float hs = gs * 0.5f;
            for (int k = 0; k < count; k++)
            {
                float a = src[2 * k];
                float b = src[2 * k + 1];
                l[k] += a * gl;
                r[k] += b * gr;
                s[k] += (a + b) * hs;
            }
        }
        pos += count;
        v.Position = pos;
        return pos >= frames;
    }

    // Four-point Hermite interpolation between source frames: clean enough for the rare clip whose
    // rate differs from the device's, and cheap.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool MixResampled(ref Voice v, Span<float> l, Span<float> r, Span<float> s)
    {
        var d = v.Data;
        int frames = d.Frames;
        int ch = d.Channels;
        double pos = v.Position;
        double step = v.Step;
        float gl = v.GainLeft, gr = v.GainRight, gs = v.Send;
        var pcm = d.Samples;
        for (int k = 0; k < l.Length; k++)
        {
            int i0 = (int)pos;
            if (i0 >= frames)
            {
                v.Position = pos;
                return true;
            }
            float t = (float)(pos - i0);
            float a = Hermite(pcm, ch, 0, i0, frames, t);
            float b = ch == 1 ? a : Hermite(pcm, ch, 1, i0, frames, t);
            l[k] += a * gl;
            r[k] += b * gr;
            s[k] += (a + b) * 0.5f * gs;
            pos += step;
        }
        v.Position = pos;
        return pos >= frames;
    }

    internal static float Hermite(ReadOnlySpan<short> pcm, int ch, int c, int i, int frames, float t)
    {
        float xm1 = i > 0 ? pcm[(i - 1) * ch + c] : 0f;
        float x0 = pcm[i * ch + c];
        float x1 = i + 1 < frames ? pcm[(i + 1) * ch + c] : 0f;
        float x2 = i + 2 < frames ? pcm[(i + 2) * ch + c] : 0f;
        float c1 = 0.5f * (x1 - xm1);
        float c2 = xm1 - 2.5f * x0 + 2f * x1 - 0.5f * x2;
        float c3 = 0.5f * (x2 - xm1) + 1.5f * (x0 - x1);
        return ((c3 * t + c2) * t + c1) * t + x0;
    }
}
