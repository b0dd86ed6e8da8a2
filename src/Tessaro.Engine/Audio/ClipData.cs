namespace Tessaro.Engine.Audio;

/// <summary>
/// The immutable samples of a clip: 16-bit interleaved frames, mono or stereo, with a gain per
/// output channel. Samples are stored scaled to the full 16-bit range and the gains bring them
/// back to their level, so quiet clips keep their resolution. A mono clip sounds on both outputs,
/// each with its own gain, which places it in the stereo field at half the memory. The samples
/// live either in an array or in memory outside the heap (a mapped file); whatever owns them stays
/// alive as long as this object is reachable, so a voice still playing it never reads freed memory.
/// </summary>
public sealed class ClipData
{
    private const float FullScale = 32767f;

    /// <summary>Wraps prepared samples.</summary>
    public ClipData(short[] pcm, int channels, int sampleRate, float gainLeft, float gainRight)
        : this(new ReadOnlyMemory<short>(pcm ?? throw new ArgumentNullException(nameof(pcm))), channels, sampleRate, gainLeft, gainRight)
    {
    }

    /// <summary>Wraps prepared samples held anywhere (an array, or a memory manager over a mapped file).</summary>
    public ClipData(ReadOnlyMemory<short> pcm, int channels, int sampleRate, float gainLeft, float gainRight)
    {
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 or 2 channels.");
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (pcm.Length % channels != 0)
            throw new ArgumentException("The sample count is not a multiple of the channel count.", nameof(pcm));
        if (!float.IsFinite(gainLeft) || !float.IsFinite(gainRight))
            throw new ArgumentException("The channel gains must be finite numbers.");
        Pcm = pcm;
        Channels = channels;
        SampleRate = sampleRate;
        GainLeft = gainLeft;
        GainRight = gainRight;
    }

    /// <summary>Interleaved 16-bit samples.</summary>
    public ReadOnlyMemory<short> Pcm { get; }

    /// <summary>
    /// Further renders of the same sound that a playback may weigh in with it (see
    /// <see cref="PlayOptions.Weights"/>), such as the sound struck at other strengths; none by default.
    /// </summary>
    public IReadOnlyList<ClipData> Layers { get; private init; } = Array.Empty<ClipData>();

    /// <summary>These samples, with <paramref name="layers"/> as their layers.</summary>
    public ClipData WithLayers(params ClipData[] layers) => new(Pcm, Channels, SampleRate, GainLeft, GainRight) { Layers = layers };

    /// <summary>Bytes of sample memory of the clip and its layers.</summary>
    public long SizeWithLayersBytes => SizeBytes + Layers.Sum(l => l.SizeBytes);

    /// <summary>Interleaved 16-bit samples, for reading in place (allocates nothing).</summary>
    public ReadOnlySpan<short> Samples => Pcm.Span;

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Level of the left output per unit of a 16-bit sample divided by 32767.</summary>
    public float GainLeft { get; }

    /// <summary>Level of the right output per unit of a 16-bit sample divided by 32767.</summary>
    public float GainRight { get; }

    /// <summary>Number of frames.</summary>
    public int Frames => Pcm.Length / Channels;

    /// <summary>Bytes of sample memory.</summary>
    public long SizeBytes => (long)Pcm.Length * sizeof(short);

    /// <summary>The left and right output of one frame, as the mixer plays it at volume 1.</summary>
    public (float Left, float Right) FrameAt(int frame)
    {
        var pcm = Samples;
        if (Channels == 1)
        {
            float s = pcm[frame] / FullScale;
            return (s * GainLeft, s * GainRight);
        }
        return (pcm[2 * frame] / FullScale * GainLeft, pcm[2 * frame + 1] / FullScale * GainRight);
    }

    /// <summary>Stores interleaved float samples, scaled so that their peak uses the full 16-bit range.</summary>
    public static ClipData FromFloat(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 or 2 channels.");
        float peak = Peak(interleaved);
        var pcm = new short[interleaved.Length];
        float scale = peak > 0 ? FullScale / peak : 0f;
        for (int i = 0; i < interleaved.Length; i++)
            pcm[i] = Quantize(interleaved[i] * scale);
        return new ClipData(pcm, channels, sampleRate, peak, peak);
    }

    /// <summary>
    /// Stores a left and a right channel. When one channel is a scaled copy of the other (a panned
    /// mono source, as most instrument samples are) only one channel is kept, with a gain for each
    /// output; otherwise both are kept.
    /// </summary>
    public static ClipData FromStereo(ReadOnlySpan<float> left, ReadOnlySpan<float> right, int sampleRate)
    {
        if (left.Length != right.Length)
            throw new ArgumentException("Both channels need the same number of frames.");
        double ll = 0, rr = 0, lr = 0;
        for (int i = 0; i < left.Length; i++)
        {
            ll += (double)left[i] * left[i];
            rr += (double)right[i] * right[i];
            lr += (double)left[i] * right[i];
        }
        if (ll == 0 && rr == 0)
            return new ClipData(new short[left.Length], 1, sampleRate, 0f, 0f);
        // Residual of the best fit right = k * left (or the other way round), relative to the energy:
        // below -80 dB the copy is as good as the original at 16 bits.
        bool leftLouder = ll >= rr;
        double main = leftLouder ? ll : rr;
        double other = leftLouder ? rr : ll;
        double residual = other - lr * lr / main;
        if (residual <= 1e-8 * (ll + rr))
        {
            var src = leftLouder ? left : right;
            float peak = Peak(src);
            double k = lr / main;
            var pcm = new short[src.Length];
            float scale = peak > 0 ? FullScale / peak : 0f;
            for (int i = 0; i < src.Length; i++)
                pcm[i] = Quantize(src[i] * scale);
            float g = peak;
            float gOther = (float)(peak * k);
            return leftLouder ? new ClipData(pcm, 1, sampleRate, g, gOther) : new ClipData(pcm, 1, sampleRate, gOther, g);
        }
        float peakL = Peak(left);
        float peakR = Peak(right);
        var both = new short[left.Length * 2];
        float sl = peakL > 0 ? FullScale / peakL : 0f;
        float sr = peakR > 0 ? FullScale / peakR : 0f;
        for (int i = 0; i < left.Length; i++)
        {
            both[2 * i] = Quantize(left[i] * sl);
            both[2 * i + 1] = Quantize(right[i] * sr);
        }
        return new ClipData(both, 2, sampleRate, peakL, peakR);
    }

    private static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples)
        {
            float a = MathF.Abs(s);
            if (a > peak)
                peak = a;
        }
        return float.IsFinite(peak) ? peak : throw new ArgumentException("The samples contain a value that is not a finite number.");
    }

    private static short Quantize(float v)
    {
        float r = MathF.Round(v);
        return (short)Math.Clamp(r, -FullScale, FullScale);
    }
}
