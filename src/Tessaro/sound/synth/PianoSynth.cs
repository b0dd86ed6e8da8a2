namespace Tessaro.Sound.Synth;

/// <summary>
/// A grand piano note by additive synthesis of stiff strings. Each string's partials are stretched
/// by the string's stiffness (f_n = n f0 sqrt(1 + B n^2)), shaped by the hammer's strike point and
/// felt, and decay in two stages: a fast prompt sound and a slow aftersound, as the string's two
/// polarisations couple to the bridge. Two or three unison strings, a hair apart and struck
/// together, give the slow beating of a real piano; notes are tuned to the stretch their
/// strings' stiffness asks for; the hammer adds a short felt knock and a soundboard thump. Low
/// partials radiate weakly from the soundboard, so bass notes lean on their upper partials.
/// </summary>
internal static class PianoSynth
{
    public static float[] Render(int midi, int sampleRate, out int length)
    {
        double b = Inharmonicity(midi);
        // Tuned on the stretch curve: the first partial, f0 sqrt(1 + B), is where a tuner puts it.
        double f0 = Tuning.Value[midi] / Math.Sqrt(1 + b);
        length = (int)(Instruments.CapSeconds(midi) * sampleRate);
        var output = new double[length];
        double[] detune = midi < 29 ? new[] { 0.0 } : midi < 49 ? new[] { -0.4, 0.4 } : new[] { -0.7, 0.05, 0.6 };
        double strikePoint = 1 / 8.3;
        double felt = 1100 + 2.4 * f0; // the hammer's spectral corner: harder felt in the treble
        double limit = Math.Min(0.45 * sampleRate, 16000);
        double promptShare = midi < 40 ? 0.55 : 0.7;
        var noise = new NoiseSource(midi);

        foreach (double cents in detune)
        {
            double tune = Math.Pow(2, cents / 1200);
            for (int n = 1; n <= 64; n++)
            {
                double fn = n * f0 * Math.Sqrt(1 + b * n * n) * tune;
                if (fn > limit)
                    break;
                double strike = 0.12 + Math.Abs(Math.Sin(Math.PI * n * strikePoint));
                double hammer = 1 / (1 + Math.Pow(fn / felt, 2));
                double radiation = fn * fn / (fn * fn + 90.0 * 90.0);
                double amp = strike * hammer * radiation / Math.Sqrt(n) / detune.Length;
                if (amp < 1e-5)
                    continue;
                double after = AfterSound(fn) * TopDecay(midi);
                double prompt = after * 0.16;
                double w = 2 * Math.PI * fn / sampleRate;
                // The hammer strikes the unison strings together: a partial starts in the same
                // phase on every string, and only the slight detuning lets them drift apart. From
                // partial to partial the phases follow Schroeder's quadratic rule, which keeps the
                // strike's peak low without any chance in it.
                double phase = Math.PI * n * (n - 1) / 64.0;
                AddPartial(output, w, phase, amp * promptShare, Math.Exp(-1 / (prompt * sampleRate)),
                    amp * (1 - promptShare), Math.Exp(-1 / (after * sampleRate)));
            }
        }

        AddKnock(output, midi, f0, sampleRate, ref noise);

        // The hammer's contact: partials and knock rise over the contact time, shorter for the
        // light treble hammers but never so short that the first sample clicks.
        double contact = Math.Clamp(0.004 - 0.0032 * (midi - 21) / 87.0, 0.0012, 0.004);
        int rise = (int)(contact * sampleRate);
        for (int i = 0; i < rise && i < length; i++)
        {
            double x = Math.Sin(0.5 * Math.PI * i / rise);
            output[i] *= x * x;
        }
        return Normalize(output, length, sampleRate, targetRms: 0.09, maxPeak: 0.42);
    }

    /// <summary>Stiffness coefficient B: small in the long bass strings, rising steeply in the short treble ones.</summary>
    internal static double Inharmonicity(int midi)
    {
        double log10B = midi switch
        {
            <= 40 => -3.65 + (40 - midi) * 0.01,
            <= 64 => -3.65 + (midi - 40) * 0.016,
            // Real top strings are stiffer still, but a stretch this strong already pulls the ear sharp.
            _ => Math.Min(-3.27 + (midi - 64) * 0.031, -2.45),
        };
        return Math.Pow(10, log10B);
    }

    /// <summary>The first partial of every MIDI note: the stretch this piano's own stiffness asks for.</summary>
    internal static readonly Lazy<double[]> Tuning = new(() => Analysis.StretchTuning.FirstPartials(Inharmonicity));

    /// <summary>Time constant of the aftersound at a frequency: long in the bass, short in the treble.</summary>
    private static double AfterSound(double f) => Math.Clamp(6.0 * Math.Pow(f / 30.0, -0.6), 0.1, 7.0);

    // The short top strings lose their energy to the bridge faster still: from C6 up the decay
    // shortens to two thirds at C8.
    private static double TopDecay(int midi) => midi <= 84 ? 1 : 1 - 0.34 * (midi - 84) / 24.0;

    private static void AddPartial(double[] output, double w, double phase, double a1, double d1, double a2, double d2)
    {
        // A rotating phasor instead of a sine per sample; renormalised now and then against drift.
        double c = Math.Cos(phase), s = Math.Sin(phase);
        double cw = Math.Cos(w), sw = Math.Sin(w);
        double e1 = a1, e2 = a2;
        double floor = (a1 + a2) * 1e-5;
        for (int i = 0; i < output.Length; i++)
        {
            output[i] += (e1 + e2) * s;
            double nc = c * cw - s * sw;
            s = s * cw + c * sw;
            c = nc;
            e1 *= d1;
            e2 *= d2;
            if ((i & 1023) == 1023)
            {
                double r = 1 / Math.Sqrt(c * c + s * s);
                c *= r;
                s *= r;
                if (e1 + e2 < floor)
                    break;
            }
        }
    }

    private static void AddKnock(double[] output, int midi, double f0, int sampleRate, ref NoiseSource noise)
    {
        // Felt on string and the key bottoming: low-passed noise of a few milliseconds, plus a
        // soundboard thump ringing at its lowest modes.
        int n = Math.Min(output.Length, (int)(0.05 * sampleRate));
        double cutoff = Math.Min(4000, 600 + f0 * 2);
        double lp = Math.Exp(-2 * Math.PI * cutoff / sampleRate);
        // Felt on a light treble hammer knocks less than the tick a full-level noise would make.
        double knockLevel = 0.05 + 0.06 * (midi - 21) / 87.0;
        var board1 = new Resonator(98, 6, sampleRate);
        var board2 = new Resonator(185, 7, sampleRate);
        double state = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sampleRate;
            double x = noise.Next();
            state = (1 - lp) * x + lp * state;
            double knock = state * Math.Exp(-t / 0.004) * knockLevel;
            float thumpIn = (float)(x * Math.Exp(-t / 0.003));
            double thump = (board1.Process(thumpIn) + board2.Process(thumpIn)) * 0.08;
            output[i] += knock + thump;
        }
    }

    /// <summary>Scales a render to an even loudness across the keys (RMS over its first 0.3 s), within a peak limit.</summary>
    internal static float[] Normalize(double[] samples, int length, int sampleRate, double targetRms, double maxPeak)
    {
        int window = Math.Min(length, (int)(0.3 * sampleRate));
        double sum = 0, peak = 0;
        for (int i = 0; i < window; i++)
            sum += samples[i] * samples[i];
        for (int i = 0; i < length; i++)
            peak = Math.Max(peak, Math.Abs(samples[i]));
        double rms = Math.Sqrt(sum / Math.Max(1, window));
        double gain = rms > 0 ? targetRms / rms : 0;
        if (peak * gain > maxPeak)
            gain = maxPeak / peak;
        var result = new float[length];
        for (int i = 0; i < length; i++)
            result[i] = (float)(samples[i] * gain);
        return result;
    }
}
