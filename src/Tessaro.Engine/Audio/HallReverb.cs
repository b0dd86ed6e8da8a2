using System.Runtime.CompilerServices;

namespace Tessaro.Engine.Audio;

/// <summary>
/// A stereo hall reverberation. The input passes a pre-delay of 22 ms and six series all-pass
/// diffusers; a spread of early reflections, different on each side, is read from the way in,
/// and the diffused sound is heard at once as the first dense part of the hall. The tail is a
/// sixteen-line feedback delay network mixed by a Hadamard matrix: sixteen lines of 23 to 194 ms,
/// with no common factors, about 1.5 s of delay in all, so the network has one and a half modes
/// per hertz. Each line's read point swings slowly (0.15 to 0.4 Hz, read between samples by cubic
/// interpolation), so the modes wander and blur into a smooth tail instead of ringing apart. Each
/// line's gain sets the decay time exactly for its length, and a one-pole low-pass in each line
/// makes high frequencies die sooner, as air and walls do: each line's filter is set so that the
/// tail at 8 kHz dies in half the time of the low tail. Left
/// and right take the lines with different signs, which decorrelates them into a wide image.
/// Processing allocates nothing.
/// </summary>
internal sealed class HallReverb
{
    private const int Lines = 16;

    // Line lengths in milliseconds, spread out and prime once in samples.
    private static readonly double[] LineMs =
    {
        22.6, 29.8, 39.4, 46.2, 56.6, 63.8, 74.2, 82.6, 93.4, 104.2, 115.4, 126.2, 139.4, 154.6, 173.8, 194.2,
    };

    private static readonly double[] DiffuserMs = { 1.93, 2.87, 4.77, 3.59, 12.73, 9.31 };

    // Early reflections: (milliseconds after the direct sound, gain) for each side. A hall's side
    // walls are some metres away, so its first reflection comes 15 to 30 ms after the direct
    // sound; walls nearer one side of the player than the other reflect at different times.
    private static readonly (double Ms, float Gain)[] EarlyLeft =
    {
        (17.3, 0.42f), (21.1, -0.36f), (24.7, 0.33f), (29.9, 0.28f), (33.1, -0.26f), (38.3, 0.22f), (43.7, -0.15f), (49.1, 0.11f), (55.3, 0.08f), (62.9, -0.06f),
    };

    private static readonly (double Ms, float Gain)[] EarlyRight =
    {
        (18.9, 0.41f), (22.7, 0.35f), (27.1, -0.32f), (31.3, 0.28f), (35.9, 0.25f), (40.1, -0.22f), (46.3, 0.14f), (52.7, -0.1f), (58.1, 0.08f), (66.1, 0.06f),
    };

    // Each line's read point swings slowly around its length, so a mode of the network wanders by
    // a few hertz instead of ringing on one frequency. The slower a line swings the deeper it goes
    // (0.7 to 2.2 ms), so every pass bends the pitch by the same small amount.
    private const double SwingPitch = 0.002; // peak pitch change of one pass, about 3.5 cents
    private const int SwingEvery = 16; // samples between two points of the swing, joined by straight steps

    private static readonly double[] SwingHz =
    {
        0.155, 0.265, 0.185, 0.355, 0.215, 0.305, 0.145, 0.415, 0.235, 0.335, 0.165, 0.385, 0.205, 0.295, 0.255, 0.365,
    };

    // The tail's reverberation time at 8 kHz, where air and soft surfaces take the treble first:
    // half the low time, as in a concert hall.
    private const double TrebleDecaySeconds = 1.05;
    private const double TrebleHz = 8000;

    private readonly float[][] lines = new float[Lines][];
    private readonly int[] lineMask = new int[Lines];
    private readonly float[] lineDelay = new float[Lines];
    private readonly float[] delayNow = new float[Lines];
    private readonly float[] delayStep = new float[Lines];
    private readonly float[] swingDepth = new float[Lines];
    private readonly double[] swingCos = new double[Lines];
    private readonly double[] swingSin = new double[Lines];
    private readonly double[] swingStepCos = new double[Lines];
    private readonly double[] swingStepSin = new double[Lines];
    private int lineWrite;
    private int swingCountdown;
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

    public HallReverb(int sampleRate, double decaySeconds = 2.1, double trebleDecaySeconds = TrebleDecaySeconds, double preDelaySeconds = 0.022)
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
            float depth = (float)(SwingPitch * sampleRate / (2 * Math.PI * SwingHz[i]));
            int size = 1;
            while (size < length + depth + 4)
                size <<= 1;
            lines[i] = new float[size];
            lineMask[i] = size - 1;
            lineDelay[i] = length;
            delayNow[i] = length;
            swingDepth[i] = depth;
            double phase = 2 * Math.PI * i / Lines * 5, step = 2 * Math.PI * SwingHz[i] * SwingEvery / sampleRate;
            swingCos[i] = Math.Cos(phase);
            swingSin[i] = Math.Sin(phase);
            swingStepCos[i] = Math.Cos(step);
            swingStepSin[i] = Math.Sin(step);
            double g = Math.Pow(10, -3.0 * length / (decaySeconds * sampleRate));
            lineGain[i] = (float)g;
            lineDamp[i] = (float)DampingFor(length, decaySeconds, trebleDecaySeconds, sampleRate);
        }
        for (int i = 0; i < diffusers.Length; i++)
            diffusers[i] = new float[NextPrime((int)(DiffuserMs[i] * 0.001 * sampleRate))];
    }

    public int SampleRate { get; }

    /// <summary>Time for the tail to fall by 60 dB at low frequencies.</summary>
    public double DecaySeconds { get; }

    /// <summary>Adds the reverberation of <paramref name="input"/> (mono) to <paramref name="left"/> and <paramref name="right"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

            if (swingCountdown-- == 0)
            {
                Swing();
                swingCountdown = SwingEvery - 1;
            }
            for (int i = 0; i < Lines; i++)
            {
                // Read between samples at the swung delay (cubic Hermite interpolation).
                float delay = delayNow[i] += delayStep[i];
                int whole = (int)delay;
                int at = lineWrite - whole - 1;
                float t = 1 - (delay - whole);
                var buf = lines[i];
                int mask = lineMask[i];
                float ym = buf[(at - 1) & mask], y0 = buf[at & mask], y1 = buf[(at + 1) & mask], y2 = buf[(at + 2) & mask];
                float c1 = 0.5f * (y1 - ym), c2 = ym - 2.5f * y0 + 2 * y1 - 0.5f * y2, c3 = 0.5f * (y2 - ym) + 1.5f * (y0 - y1);
                float o = ((c3 * t + c2) * t + c1) * t + y0;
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
                lines[i][lineWrite & lineMask[i]] = taps[i] * 0.25f + x;
            lineWrite = (lineWrite + 1) & int.MaxValue;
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

    // Turns each line's slow oscillator to the next point of its swing and sets the per-sample step there.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Swing()
    {
        for (int i = 0; i < Lines; i++)
        {
            double c = swingCos[i], sn = swingSin[i];
            c = c * swingStepCos[i] - sn * swingStepSin[i];
            sn = sn * swingStepCos[i] + swingCos[i] * swingStepSin[i];
            // Rounding slowly changes the oscillator's size; keep it at one.
            double norm = 1 / Math.Sqrt(c * c + sn * sn);
            swingCos[i] = c * norm;
            swingSin[i] = sn * norm;
            float target = lineDelay[i] + swingDepth[i] * (float)swingSin[i];
            delayStep[i] = (target - delayNow[i]) / SwingEvery;
        }
    }

    // The one-pole low-pass coefficient d of a line of `length` samples, (1 - d) / (1 - d z^-1),
    // whose loss at the treble frequency turns the line's decay time there into `treble`: its
    // magnitude a there solves (1 - d)^2 = a^2 (1 - 2 d cos w + d^2).
    private static double DampingFor(int length, double decay, double treble, int sampleRate)
    {
        double a = Math.Pow(10, -3.0 * length / sampleRate * (1 / treble - 1 / decay));
        double w = 2 * Math.PI * Math.Min(TrebleHz, 0.45 * sampleRate) / sampleRate, a2 = a * a;
        if (a2 >= 1)
            return 0;
        double p = 1 - a2 * Math.Cos(w), q = 1 - a2;
        return (p - Math.Sqrt(p * p - q * q)) / q;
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
