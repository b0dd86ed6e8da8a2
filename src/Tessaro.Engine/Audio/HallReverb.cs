namespace Tessaro.Engine.Audio;

/// <summary>
/// A stereo hall reverberation. The input passes a short pre-delay and six series all-pass
/// diffusers; a spread of early reflections, different on each side, is read from the way in,
/// and the diffused sound is heard at once as the first dense part of the hall. The tail is a
/// sixteen-line feedback delay network mixed by a Hadamard matrix: sixteen lines of 11 to 97 ms,
/// with no common factors, give many times the echoes and modes of a small network, so the tail
/// is smooth. Each line's gain sets the decay time exactly for its length, and a one-pole
/// low-pass in each line makes high frequencies die sooner, as air and walls do (Jot's
/// absorbent-filter design). Left and right take the lines with different signs, which
/// decorrelates them into a wide image. Processing allocates nothing.
/// </summary>
internal sealed class HallReverb
{
    private const int Lines = 16;

    // Line lengths in milliseconds, spread out and prime once in samples.
    private static readonly double[] LineMs =
    {
        11.3, 14.9, 19.7, 23.1, 28.3, 31.9, 37.1, 41.3, 46.7, 52.1, 57.7, 63.1, 69.7, 77.3, 86.9, 97.1,
    };

    private static readonly double[] DiffuserMs = { 1.93, 2.87, 4.77, 3.59, 12.73, 9.31 };

    // Early reflections: (milliseconds after the direct sound, gain) for each side; walls nearer
    // one side of the player than the other reflect at different times.
    private static readonly (double Ms, float Gain)[] EarlyLeft =
    {
        (4.3, 0.42f), (7.9, -0.36f), (11.7, 0.33f), (16.1, 0.28f), (19.3, -0.26f), (23.9, 0.22f), (28.1, -0.2f), (33.7, 0.17f), (39.1, 0.14f), (45.7, -0.12f),
    };

    private static readonly (double Ms, float Gain)[] EarlyRight =
    {
        (5.1, 0.41f), (9.1, 0.35f), (12.9, -0.32f), (17.3, 0.28f), (21.1, 0.25f), (25.7, -0.22f), (30.3, 0.19f), (35.9, -0.16f), (41.3, 0.14f), (47.9, 0.12f),
    };

    private readonly float[][] lines = new float[Lines][];
    private readonly int[] linePos = new int[Lines];
    private readonly float[] lineGain = new float[Lines];
    private readonly float[] lineDamp = new float[Lines];
    private readonly float[] lineState = new float[Lines];
    private readonly float[] taps = new float[Lines];
    private readonly float[][] diffusers = new float[DiffuserMs.Length][];
    private readonly int[] diffuserPos = new int[DiffuserMs.Length];
    private readonly int[] earlyLeft = new int[EarlyLeft.Length];
    private readonly int[] earlyRight = new int[EarlyRight.Length];
    private readonly float[] history;
    private readonly int preDelay;
    private int historyPos;
    private float denormalGuard = 1e-20f;

    public HallReverb(int sampleRate, double decaySeconds = 2.1, double highDecaySeconds = 1.1, double preDelaySeconds = 0.012)
    {
        SampleRate = sampleRate;
        DecaySeconds = decaySeconds;
        preDelay = Math.Max(1, (int)(preDelaySeconds * sampleRate));
        for (int i = 0; i < EarlyLeft.Length; i++)
            earlyLeft[i] = (int)(EarlyLeft[i].Ms * 0.001 * sampleRate);
        for (int i = 0; i < EarlyRight.Length; i++)
            earlyRight[i] = (int)(EarlyRight[i].Ms * 0.001 * sampleRate);
        int longest = Math.Max(preDelay, Math.Max(earlyLeft.Max(), earlyRight.Max()));
        history = new float[longest + 1];
        for (int i = 0; i < Lines; i++)
        {
            int length = NextPrime((int)(LineMs[i] * 0.001 * sampleRate));
            lines[i] = new float[length];
            double g = Math.Pow(10, -3.0 * length / (decaySeconds * sampleRate));
            lineGain[i] = (float)g;
            double alpha = highDecaySeconds / decaySeconds;
            lineDamp[i] = (float)(Math.Log(10) / 4 * Math.Log10(g) * (1 - 1 / (alpha * alpha)));
        }
        for (int i = 0; i < diffusers.Length; i++)
            diffusers[i] = new float[NextPrime((int)(DiffuserMs[i] * 0.001 * sampleRate))];
    }

    public int SampleRate { get; }

    /// <summary>Time for the tail to fall by 60 dB at low frequencies.</summary>
    public double DecaySeconds { get; }

    /// <summary>Adds the reverberation of <paramref name="input"/> (mono) to <paramref name="left"/> and <paramref name="right"/>.</summary>
    public void Process(ReadOnlySpan<float> input, Span<float> left, Span<float> right)
    {
        const float diffusion = 0.62f;
        const float outScale = 0.25f; // 1/sqrt(16): the lines' energy split over the outputs
        const float diffuseOut = 0.3f;
        int size = history.Length;
        for (int n = 0; n < input.Length; n++)
        {
            // A tiny alternating offset keeps the feedback away from denormal numbers, which would slow the CPU.
            denormalGuard = -denormalGuard;
            history[historyPos] = input[n] + denormalGuard;
            float el = 0, er = 0;
            for (int i = 0; i < earlyLeft.Length; i++)
            {
                int p = historyPos - earlyLeft[i];
                el += EarlyLeft[i].Gain * history[p < 0 ? p + size : p];
            }
            for (int i = 0; i < earlyRight.Length; i++)
            {
                int p = historyPos - earlyRight[i];
                er += EarlyRight[i].Gain * history[p < 0 ? p + size : p];
            }
            int pd = historyPos - preDelay;
            float x = history[pd < 0 ? pd + size : pd];
            if (++historyPos == size)
                historyPos = 0;

            for (int d = 0; d < diffusers.Length; d++)
            {
                var buf = diffusers[d];
                int p = diffuserPos[d];
                float delayed = buf[p];
                float v = x + diffusion * delayed;
                buf[p] = v;
                x = delayed - diffusion * v;
                diffuserPos[d] = p + 1 == buf.Length ? 0 : p + 1;
            }

            for (int i = 0; i < Lines; i++)
            {
                float o = lines[i][linePos[i]];
                // One-pole low-pass with unity gain at DC, then the line's decay gain.
                float s = lineState[i] = o * (1 - lineDamp[i]) + lineState[i] * lineDamp[i];
                taps[i] = s * lineGain[i];
            }

            // Two orthogonal sign patterns (rows of the 16-point Hadamard matrix) for the two sides.
            float l = 0, r = 0;
            for (int i = 0; i < Lines; i++)
            {
                l += (i & 1) == 0 ? taps[i] : -taps[i];
                r += ((i >> 1) & 1) == 0 ? taps[i] : -taps[i];
            }
            left[n] += l * outScale + el + diffuseOut * x;
            right[n] += r * outScale + er - diffuseOut * x;

            // Fast Hadamard transform of the sixteen taps in place (orthogonal after scaling by 1/4).
            for (int h = 1; h < Lines; h <<= 1)
            {
                for (int i = 0; i < Lines; i += h << 1)
                {
                    for (int j = i; j < i + h; j++)
                    {
                        float a = taps[j], b = taps[j + h];
                        taps[j] = a + b;
                        taps[j + h] = a - b;
                    }
                }
            }
            for (int i = 0; i < Lines; i++)
            {
                var buf = lines[i];
                int p = linePos[i];
                buf[p] = taps[i] * 0.25f + x;
                linePos[i] = p + 1 == buf.Length ? 0 : p + 1;
            }
        }
    }

    /// <summary>Silences the tail.</summary>
    public void Clear()
    {
        foreach (var l in lines)
            Array.Clear(l);
        foreach (var d in diffusers)
            Array.Clear(d);
        Array.Clear(history);
        Array.Clear(lineState);
    }

    private static int NextPrime(int n)
    {
        for (int c = Math.Max(2, n); ; c++)
        {
            bool prime = true;
            for (int d = 2; d * d <= c; d++)
            {
                if (c % d == 0)
                {
                    prime = false;
                    break;
                }
            }
            if (prime)
                return c;
        }
    }
}
