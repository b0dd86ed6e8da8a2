namespace Tessaro.Engine.Audio;

/// <summary>
/// A stereo hall reverberation: a short pre-delay, four series all-pass diffusers, then an eight
/// line feedback delay network mixed by a Hadamard matrix. Each line's gain sets the decay time
/// exactly for its length, and a one-pole low-pass in each line makes high frequencies die sooner,
/// as air and walls do (Jot's absorbent-filter design). Left and right take the lines with
/// different signs, which decorrelates them into a wide image.
/// </summary>
internal sealed class HallReverb
{
    private const int Lines = 8;

    // Line lengths in milliseconds, chosen spread out and with no common factors once in samples.
    private static readonly double[] LineMs = { 31.3, 37.9, 41.7, 47.3, 53.9, 61.1, 67.7, 79.3 };
    private static readonly double[] DiffuserMs = { 4.77, 3.59, 12.73, 9.31 };

    private readonly float[][] lines = new float[Lines][];
    private readonly int[] linePos = new int[Lines];
    private readonly float[] lineGain = new float[Lines];
    private readonly float[] lineDamp = new float[Lines];
    private readonly float[] lineState = new float[Lines];
    private readonly float[] taps = new float[Lines];
    private readonly float[][] diffusers = new float[4][];
    private readonly int[] diffuserPos = new int[4];
    private readonly float[] preDelay;
    private int preDelayPos;
    private float denormalGuard = 1e-20f;

    public HallReverb(int sampleRate, double decaySeconds = 2.1, double highDecaySeconds = 1.1, double preDelaySeconds = 0.018)
    {
        SampleRate = sampleRate;
        DecaySeconds = decaySeconds;
        preDelay = new float[Math.Max(1, (int)(preDelaySeconds * sampleRate))];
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
        const float outScale = 0.35f; // 1/sqrt(8): the lines' energy split over the outputs
        for (int n = 0; n < input.Length; n++)
        {
            // A tiny alternating offset keeps the feedback away from denormal numbers, which would slow the CPU.
            denormalGuard = -denormalGuard;
            float x = preDelay[preDelayPos];
            preDelay[preDelayPos] = input[n] + denormalGuard;
            if (++preDelayPos == preDelay.Length)
                preDelayPos = 0;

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

            float l = taps[0] - taps[1] + taps[2] - taps[3] + taps[4] - taps[5] + taps[6] - taps[7];
            float r = taps[0] + taps[1] - taps[2] - taps[3] + taps[4] + taps[5] - taps[6] - taps[7];
            left[n] += l * outScale;
            right[n] += r * outScale;

            // Fast Hadamard transform of the eight taps (orthogonal after scaling by 1/sqrt(8)).
            float a0 = taps[0] + taps[1], a1 = taps[0] - taps[1], a2 = taps[2] + taps[3], a3 = taps[2] - taps[3];
            float a4 = taps[4] + taps[5], a5 = taps[4] - taps[5], a6 = taps[6] + taps[7], a7 = taps[6] - taps[7];
            float b0 = a0 + a2, b1 = a1 + a3, b2 = a0 - a2, b3 = a1 - a3;
            float b4 = a4 + a6, b5 = a5 + a7, b6 = a4 - a6, b7 = a5 - a7;
            const float h = 0.35355339f;
            Feed(0, (b0 + b4) * h + x);
            Feed(1, (b1 + b5) * h + x);
            Feed(2, (b2 + b6) * h + x);
            Feed(3, (b3 + b7) * h + x);
            Feed(4, (b0 - b4) * h + x);
            Feed(5, (b1 - b5) * h + x);
            Feed(6, (b2 - b6) * h + x);
            Feed(7, (b3 - b7) * h + x);
        }
    }

    /// <summary>Silences the tail.</summary>
    public void Clear()
    {
        foreach (var l in lines)
            Array.Clear(l);
        foreach (var d in diffusers)
            Array.Clear(d);
        Array.Clear(preDelay);
        Array.Clear(lineState);
    }

    private void Feed(int line, float value)
    {
        var buf = lines[line];
        int p = linePos[line];
        buf[p] = value;
        linePos[line] = p + 1 == buf.Length ? 0 : p + 1;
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
