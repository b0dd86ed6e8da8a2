using System.Runtime.CompilerServices;

namespace Tessaro.Engine.Audio;

/// <summary>
/// A look-ahead peak limiter for a stereo pair, linked so the image does not shift, whose release
/// follows the program. The gain each sample needs (ceiling / peak) goes through a minimum over
/// the look-ahead, then two followers: a fast one that catches a brief peak at once and lets go
/// within some tens of milliseconds, and a slow one that only comes down when the sound stays
/// over the ceiling for a while and then lets go over half a second; the lower of the two is
/// used. So a chord's strike is caught and released quickly, and a long loud passage is held
/// steady instead of pumping. The gain is then smoothed by two moving averages (a triangular
/// ramp as long as the look-ahead), so it moves without a corner that would spread products
/// over the spectrum. Every gain in the averages is at most the gain the delayed sample needs,
/// so the output never exceeds the ceiling.
/// </summary>
internal sealed class Limiter
{
    private readonly int window;
    private readonly int half;
    private readonly float ceiling;
    private readonly float fastRelease;
    private readonly float slowAttack;
    private readonly float slowRelease;
    private readonly float[] delayL;
    private readonly float[] delayR;
    private readonly float[] dequeValue; // monotonic deque of (index, needed gain) for the running minimum
    private readonly long[] dequeIndex;
    private readonly float[] ringA;
    private readonly float[] ringB;
    private int dequeStart;
    private int dequeCount;
    private long index;
    private float fast = 1f;
    private float slow = 1f;
    private double sumA;
    private double sumB;
    private int sinceResync;

    /// <param name="sampleRate">Frames per second.</param>
    /// <param name="ceiling">The highest output sample.</param>
    /// <param name="lookAheadSeconds">How far ahead peaks are seen; the gain ramps down over this time.</param>
    /// <param name="fastReleaseSeconds">Time constant in which a brief peak's reduction lets go.</param>
    /// <param name="slowAttackSeconds">Time constant in which a lasting overload brings the slow follower down.</param>
    /// <param name="slowReleaseSeconds">Time constant in which the slow follower lets go.</param>
    public Limiter(int sampleRate, float ceiling = 0.97f, double lookAheadSeconds = 0.0015, double fastReleaseSeconds = 0.06,
        double slowAttackSeconds = 0.25, double slowReleaseSeconds = 0.6)
    {
        half = Math.Max(2, (int)Math.Round(lookAheadSeconds * sampleRate / 2));
        // Two averages of `half` samples see 2 * half - 1 gains; the minimum must cover them all.
        window = 2 * half - 1;
        this.ceiling = ceiling;
        fastRelease = Coefficient(fastReleaseSeconds, sampleRate);
        slowAttack = Coefficient(slowAttackSeconds, sampleRate);
        slowRelease = Coefficient(slowReleaseSeconds, sampleRate);
        delayL = new float[window - 1];
        delayR = new float[window - 1];
        dequeValue = new float[window];
        dequeIndex = new long[window];
        ringA = new float[half];
        ringB = new float[half];
        Array.Fill(ringA, 1f);
        Array.Fill(ringB, 1f);
        sumA = half;
        sumB = half;
    }

    /// <summary>Samples by which the output lags the input.</summary>
    public int Delay => window - 1;

    /// <summary>The gain applied to the last sample (1 when not limiting).</summary>
    public float CurrentGain { get; private set; } = 1f;

    /// <summary>The lowest gain applied during the last <see cref="Process"/> call.</summary>
    public float LowestGain { get; private set; } = 1f;

    private static float Coefficient(double seconds, int rate) => (float)(1 - Math.Exp(-1.0 / (seconds * rate)));

    /// <summary>Limits <paramref name="left"/>/<paramref name="right"/> into the interleaved <paramref name="output"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

            // The fast follower: down at once, up within tens of milliseconds.
            fast = held < fast ? held : fast + (held - fast) * fastRelease;
            // The slow follower: down only under a lasting overload, up over half a second.
            slow += (held - slow) * (held < slow ? slowAttack : slowRelease);
            float g = MathF.Min(MathF.Min(fast, slow), held);

            int b = (int)(index % half);
            sumA += g - ringA[b];
            ringA[b] = g;
            float a = (float)(sumA / half);
            sumB += a - ringB[b];
            ringB[b] = a;
            if (++sinceResync >= 1 << 16)
            {
                // Recompute the running sums now and then so rounding never accumulates.
                sinceResync = 0;
                double sa = 0, sb = 0;
                for (int k = 0; k < half; k++)
                {
                    sa += ringA[k];
                    sb += ringB[k];
                }
                sumA = sa;
                sumB = sb;
            }
            gain = (float)(sumB / half);
            lowest = MathF.Min(lowest, gain);

            int d = (int)(index % delayL.Length);
            float dl = delayL[d];
            float dr = delayR[d];
            delayL[d] = l;
            delayR[d] = r;
            index++;
            // The delayed sample is the one `window - 1` samples old, whose needed gain every value
            // in the averages has seen; the clamp only guards against the last bit of float rounding.
            output[2 * i] = Math.Clamp(dl * gain, -1f, 1f);
            output[2 * i + 1] = Math.Clamp(dr * gain, -1f, 1f);
        }
        CurrentGain = gain;
        LowestGain = lowest;
    }
}
