namespace Tessaro.Sound.Synth;

/// <summary>
/// A grand piano note by additive synthesis of stiff strings, heard in stereo through a
/// soundboard. Each string's partials are stretched by its stiffness (f_n = n f0 sqrt(1 + B n^2)),
/// shaped by the felt's short contact (the second partial some 10 dB and the higher ones some
/// 22 dB under the fundamental, up to the felt's corner) and the strike point an eighth of the
/// string from its end, and decay in two stages, a prompt sound and a long aftersound, each
/// partial a little sooner the higher it lies: the strike's brightness lasts as long as the
/// register rings, seconds in the bass, a fraction of one at the top. The note lasts until its
/// longest partial has fallen 70 dB. Two or three unison strings, a hair apart and struck
/// together, give the slow beating of a real piano; each string sits at its own place across the
/// lid, around its key's place from bass (left) to treble (right), and each side hears each
/// string's partials at levels and phases of their own, so the unisons beat differently on each side. The
/// sum drives a soundboard of a dozen modes, heard from two points of the board, which colours
/// the tone and decorrelates the channels; the hammer adds a felt knock, and the key's fall a
/// thump of the board's lowest modes under the note.
/// </summary>
internal static class PianoSynth
{
    // Soundboard modes (Hz, Q, level), a few per octave, denser and weaker upwards.
    private static readonly (double F, double Q, double Gain)[] BoardModes =
    {
        (62, 7, 0.55), (94, 8, 0.6), (138, 8, 0.5), (205, 9, 0.45), (290, 8, 0.38), (385, 9, 0.33), (520, 8, 0.28),
        (700, 7, 0.24), (950, 6, 0.2), (1300, 5, 0.16), (1900, 4, 0.12), (2800, 3, 0.1),
    };

    // The second side hears each mode a little higher or lower, and louder or softer.
    private static readonly double[] RightShift = { 1.05, 0.96, 1.06, 0.95, 1.04, 0.97, 1.05, 0.95, 1.04, 0.96, 1.05, 0.97 };

    // The level the partials above the first few settle to under the fundamental (dB), and over
    // how many partials they fall to it; how much faster each partial's aftersound falls than the
    // fundamental's, as a power of its frequency ratio; the thump's level against the strings; how
    // much louder on one side than the other a string's fundamental and its high partials may be,
    // and how far apart in phase (in half turns).
    private const double Upper = 22, UpperReach = 1.5, PartialDecay = 0.15, ThumpLevel = 20, SplitLow = 0.25, SplitHigh = 0.85, TurnLow = 0.3, TurnHigh = 0.4;

    /// <summary>How far across the stereo field the keyboard is spread (the bass's place on the left, the treble's on the right).</summary>
    public const float Width = 0.45f;

    /// <summary>The left and right channels of a note, unscaled (the bank levels them).</summary>
    public static (float[] Left, float[] Right) Render(int midi, int sampleRate, out int length)
    {
        double b = Inharmonicity(midi);
        // Tuned on the stretch curve: the first partial, f0 sqrt(1 + B), is where a tuner puts it.
        double f0 = Tuning.Value[midi] / Math.Sqrt(1 + b);
        double[] detune = midi < 29 ? new[] { 0.0 } : midi < 49 ? new[] { -0.4, 0.4 } : new[] { -0.7, 0.05, 0.6 };
        double strikePoint = 1 / 8.3;
        // The felt's corner: harder, higher felt in the treble.
        double felt = 1500 + 8 * f0;
        double limit = Math.Min(0.45 * sampleRate, 16000);
        double promptShare = midi < 40 ? 0.45 : 0.55;
        double register = AfterSound(f0) * TopDecay(midi);
        float keyPan = BuiltInBank.PanOf(midi, Width);

        // The partials of one string: frequency, level and aftersound; the note lasts until the
        // longest of them has fallen 70 dB under the strike.
        var partials = new List<(double F, double Amp, double After)>();
        double total = 0;
        for (int n = 1; n <= 64; n++)
        {
            double fn = n * f0 * Math.Sqrt(1 + b * n * n);
            if (fn > limit)
                break;
            // The felt's short contact leaves the low partials falling from the fundamental and the
            // higher ones about 22 dB under it, until the felt's corner; the strike point, an
            // eighth of the string from its end, thins the partials near the eighth.
            double shape = Math.Pow(10, -Upper / 20 * (1 - Math.Exp(-(n - 1) / UpperReach)));
            double strike = 0.35 + 0.65 * Math.Abs(Math.Sin(Math.PI * n * strikePoint));
            double hammer = 1 / (1 + Math.Pow(fn / felt, 2));
            // The soundboard radiates weakly below about 90 Hz, so bass notes lean on their upper partials.
            double radiation = fn * fn / (fn * fn + 90.0 * 90.0);
            double amp = shape * strike / (0.35 + 0.65 * Math.Abs(Math.Sin(Math.PI * strikePoint))) * hammer * radiation / detune.Length;
            // Each partial's aftersound: the register's time, shorter as the partial lies higher.
            partials.Add((fn, amp, register * Math.Pow(fn / f0, -PartialDecay)));
            total += amp;
        }
        double seconds = partials.Where(p => p.Amp > 0).Max(p => p.After * Math.Max(0, Math.Log(p.Amp / (total * 3.16e-4))));
        length = (int)(Math.Min(Instruments.LongestSeconds, seconds + 0.1) * sampleRate);
        // Single precision is ample for the sum (its rounding lies 140 dB under the note) and
        // halves what each render thread holds.
        var left = new float[length];
        var right = new float[length];

        var spread = new NoiseSource(midi + 300);
        double side = spread.Next() < 0 ? -1 : 1;
        var aways = new double[partials.Count];
        for (int n = 1; n <= aways.Length; n++)
            aways[n - 1] = n == 1 ? Math.PI * TurnLow * side : Math.PI * TurnHigh * (1 - Math.Exp(-(n - 1) / 1.5)) * spread.Next();
        for (int j = 0; j < detune.Length; j++)
        {
            double tune = Math.Pow(2, detune[j] / 1200);
            // The unison strings lie side by side across the lid.
            float pan = Math.Clamp(keyPan + 0.22f * (j - (detune.Length - 1) / 2f), -1f, 1f);
            var (gl, gr) = ClipShaper.PanGains(pan);
            for (int n = 1; n <= partials.Count; n++)
            {
                var (f, amp, after) = partials[n - 1];
                if (amp < 1e-6)
                    continue;
                double prompt = after * 0.22;
                double w = 2 * Math.PI * f * tune / sampleRate;
                // The hammer strikes the unison strings together: a partial starts in the same
                // phase on every string, and only the slight detuning lets them drift apart. From
                // partial to partial the phases follow Schroeder's quadratic rule, which keeps the
                // strike's peak low without any chance in it.
                // Each key starts from its own point of its period (as a time shift of its strike's
                // waveform), so the keys of a chord do not peak in the same sample.
                double phase = Math.PI * n * (n - 1) / 64.0 + 2 * Math.PI * n * Stroke.Phase(midi);
                double high = 1 - Math.Exp(-(n - 1) / 1.5);
                // Each side hears each string's partials from its own point of the board: one side
                // louder and the other softer by as much, the more so the higher the partial, so the
                // unisons beat differently on each side while their sum, the mono sound, holds each
                // string as its place gives it.
                double split = (SplitLow + (SplitHigh - SplitLow) * high) * spread.Next() * Math.Min(gl, gr);
                // The right side hears each partial sooner or later than the left, alike for the
                // strings of the key: the fundamental a fixed few tenths of a half turn, which lets
                // the sides differ where most of the sound is, each higher partial a turn of its own
                // up to four tenths, so no partial is lost to the mono sum.
                double away = aways[n - 1];
                AddPartial(left, right, gl + split, gr - split, w, phase, away, amp * promptShare, Math.Exp(-1 / (prompt * sampleRate)),
                    amp * (1 - promptShare), Math.Exp(-1 / (after * sampleRate)));
            }
        }

        var noise = new NoiseSource(midi);
        var (kl, kr) = ClipShaper.PanGains(keyPan);
        AddKnock(left, right, kl, kr, midi, f0, sampleRate, ref noise);
        Board(left, sampleRate, 1.0);
        Board(right, sampleRate, -1.0);

        // The hammer's contact: the note rises over the contact time, shorter for the light
        // treble hammers but never so short that the first sample clicks.
        double contact = Math.Clamp(0.004 - 0.0032 * (midi - 21) / 87.0, 0.0012, 0.004);
        int rise = (int)(contact * sampleRate);
        for (int i = 0; i < rise && i < length; i++)
        {
            double x = Math.Sin(0.5 * Math.PI * i / rise);
            left[i] *= (float)(x * x);
            right[i] *= (float)(x * x);
        }
        return (left, right);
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

    // One partial of one string: in the left channel at `phase`, in the right `away` further on.
    private static void AddPartial(float[] left, float[] right, double gl, double gr, double w, double phase, double away, double a1, double d1, double a2, double d2)
    {
        // A rotating phasor instead of a sine per sample; renormalised now and then against drift.
        // The right channel's sine is the phasor turned by `away`.
        double c = Math.Cos(phase), s = Math.Sin(phase);
        double ca = Math.Cos(away), sa = Math.Sin(away);
        double cw = Math.Cos(w), sw = Math.Sin(w);
        double e1 = a1, e2 = a2;
        double floor = (a1 + a2) * 1e-5;
        for (int i = 0; i < left.Length; i++)
        {
            double e = e1 + e2;
            left[i] += (float)(gl * e * s);
            right[i] += (float)(gr * e * (s * ca + c * sa));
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

    // The soundboard, in place: the strings' sum plus the ring of its modes, heard from one side (+1) or the other (-1).
    private static void Board(float[] samples, int sampleRate, double side)
    {
        var modes = new Resonator[BoardModes.Length];
        var gains = new double[BoardModes.Length];
        for (int m = 0; m < modes.Length; m++)
        {
            double shift = side > 0 ? 1 : RightShift[m];
            modes[m] = new Resonator(BoardModes[m].F * shift, BoardModes[m].Q, sampleRate);
            gains[m] = BoardModes[m].Gain * (side > 0 ? 1 : 2 - shift * shift);
        }
        // The board's DC path is blocked: a real soundboard does not move air below its first mode.
        double hpR = Math.Exp(-2 * Math.PI * 30 / sampleRate), hpX = 0, hpY = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            double y = x;
            for (int m = 0; m < modes.Length; m++)
                y += gains[m] * modes[m].Process(x);
            hpY = y - hpX + hpR * hpY;
            hpX = y;
            samples[i] = (float)hpY;
        }
    }

    private static void AddKnock(float[] left, float[] right, double gl, double gr, int midi, double f0, int sampleRate, ref NoiseSource noise)
    {
        // Felt on string and the key bottoming: low-passed noise of a few milliseconds, and the
        // thump of the key and the hammer on the frame, which rings the board's lowest modes
        // (through the board, below the note's fundamental in all but the lowest octaves).
        int n = Math.Min(left.Length, (int)(0.08 * sampleRate));
        double cutoff = Math.Min(4000, 600 + f0 * 2);
        double lp = Math.Exp(-2 * Math.PI * cutoff / sampleRate);
        // Felt on a light treble hammer knocks less than the tick a full-level noise would make.
        double knockLevel = 0.012 + 0.015 * (midi - 21) / 87.0;
        var thump1 = new Resonator(72, 3, sampleRate);
        var thump2 = new Resonator(118, 3.5, sampleRate);
        // Light treble keys still knock the frame: the thump falls less than the strings' sound does.
        double thumpLevel = ThumpLevel * (1 - 0.25 * (midi - 21) / 87.0);
        double state = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sampleRate;
            double x = noise.Next();
            state = (1 - lp) * x + lp * state;
            double knock = state * Math.Exp(-t / 0.004) * knockLevel;
            float pulse = (float)(x * Math.Exp(-t / 0.01));
            double thump = (thump1.Process(pulse) + 0.7 * thump2.Process(pulse)) * thumpLevel;
            left[i] += (float)(gl * (knock + thump));
            right[i] += (float)(gr * (knock + thump));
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
