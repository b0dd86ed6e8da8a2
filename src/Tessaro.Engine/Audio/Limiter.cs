namespace Tessaro.Engine.Audio;

/// <summary>
/// A look-ahead peak limiter for a stereo pair, linked so the image does not shift. The gain each
/// sample needs (ceiling / peak) goes through a minimum over the look-ahead window, a slow release
/// that only lets the gain rise gradually, and a moving average over the same window. Every gain
/// in that average is at most the gain the delayed sample needs, so the output never exceeds the
/// ceiling, and the gain still moves smoothly (no hard clipping, no clicks).
/// </summary>
internal sealed class Limiter
{
    private readonly int window;
    private readonly float ceiling;
    private readonly float releaseCoef;
    private readonly float[] delayL;
    private readonly float[] delayR;
    private readonly float[] dequeValue; // monotonic deque of (index, needed gain) for the running minimum
    private readonly long[] dequeIndex;
    private readonly float[] boxRing;
    private int dequeStart;
    private int dequeCount;
    private long index;
    private float released = 1f;
    private double boxSum;
    private int sinceResync;

    public Limiter(int sampleRate, float ceiling = 0.97f, double lookAheadSeconds = 0.001, double releaseSeconds = 0.2)
    {
        window = Math.Max(2, (int)Math.Round(lookAheadSeconds * sampleRate));
        this.ceiling = ceiling;
        releaseCoef = (float)(1 - Math.Exp(-1.0 / (releaseSeconds * sampleRate)));
        delayL = new float[window - 1];
        delayR = new float[window - 1];
        dequeValue = new float[window];
        dequeIndex = new long[window];
        boxRing = new float[window];
        Array.Fill(boxRing, 1f);
        boxSum = window;
    }

    /// <summary>Samples by which the output lags the input.</summary>
    public int Delay => window - 1;

    /// <summary>The gain applied to the last sample (1 when not limiting).</summary>
    public float CurrentGain { get; private set; } = 1f;

    /// <summary>The lowest gain applied during the last <see cref="Process"/> call.</summary>
    public float LowestGain { get; private set; } = 1f;

    /// <summary>Limits <paramref name="left"/>/<paramref name="right"/> into the interleaved <paramref name="output"/>.</summary>
    public void Process(ReadOnlySpan<float> left, ReadOnlySpan<float> right, Span<float> output)
    {
        int n = left.Length;
        float gain = CurrentGain;
        float lowest = 1f;
        for (int i = 0; i < n; i++)
        {
            float l = left[i];
            float r = right[i];
            // A value that is not a number would poison every later gain; treat it as silence.
            if (!float.IsFinite(l))
                l = 0f;
            if (!float.IsFinite(r))
                r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float need = peak > ceiling ? ceiling / peak : 1f;

            // Running minimum of the needed gain over the last `window` samples.
            while (dequeCount > 0 && dequeValue[(dequeStart + dequeCount - 1) % window] >= need)
                dequeCount--;
            int slot = (dequeStart + dequeCount) % window;
            dequeValue[slot] = need;
            dequeIndex[slot] = index;
            dequeCount++;
            if (dequeIndex[dequeStart] <= index - window)
            {
                dequeStart = (dequeStart + 1) % window;
                dequeCount--;
            }
            float held = dequeValue[dequeStart];

            // Instant attack, slow release; never above the held minimum.
            released = held < released ? held : released + (held - released) * releaseCoef;
            if (released > held)
                released = held;

            int b = (int)(index % window);
            boxSum += released - boxRing[b];
            boxRing[b] = released;
            if (++sinceResync >= 1 << 16)
            {
                // Recompute the running sum now and then so rounding never accumulates.
                sinceResync = 0;
                double s = 0;
                foreach (float v in boxRing)
                    s += v;
                boxSum = s;
            }
            gain = (float)(boxSum / window);
            lowest = MathF.Min(lowest, gain);

            int d = (int)(index % delayL.Length);
            float dl = delayL[d];
            float dr = delayR[d];
            delayL[d] = l;
            delayR[d] = r;
            index++;
            // The delayed sample is the one `window - 1` samples old, whose needed gain every value in the
            // average has seen; the clamp only guards against the last bit of float rounding.
            output[2 * i] = Math.Clamp(dl * gain, -1f, 1f);
            output[2 * i + 1] = Math.Clamp(dr * gain, -1f, 1f);
        }
        CurrentGain = gain;
        LowestGain = lowest;
    }
}
