namespace Tessaro.Sound.Analysis;

/// <summary>
/// The tuning of an instrument's 88 keys as measured from their partials: each key's first and
/// second partial, the smooth stiffness curve fitted over the keyboard, the stretch curve that
/// stiffness asks for (equal temperament for a harmonic instrument), each key's cents from that
/// curve, and the beat of each octave (lower note's second partial against upper note's first).
/// </summary>
internal sealed class KeyboardTuning
{
    private KeyboardTuning(Partials[] keys, double[] curve, Func<int, double> b)
    {
        Keys = keys;
        Curve = curve;
        Stiffness = b;
    }

    /// <summary>The measured partials of keys A0 (index 0) to C8 (index 87).</summary>
    public Partials[] Keys { get; }

    /// <summary>The target first partial of every MIDI note.</summary>
    public double[] Curve { get; }

    /// <summary>The smooth stiffness B fitted over the keyboard, by MIDI note.</summary>
    public Func<int, double> Stiffness { get; }

    /// <summary>Cents of key <paramref name="index"/> (0 to 87) from the curve.</summary>
    public double CentsFromCurve(int index) => CentsFrom(Curve, index);

    /// <summary>Cents of key <paramref name="index"/> (0 to 87) from another curve, such as the one its bank tunes to.</summary>
    public double CentsFrom(double[] curve, int index) => 1200 * Math.Log2(Keys[index].First / curve[index + 21]);

    /// <summary>Beat rate in Hz of the octave whose lower key is <paramref name="index"/>.</summary>
    public double OctaveBeat(int index)
    {
        double second = Keys[index].Frequencies.Length > 1 && !double.IsNaN(Keys[index].Frequencies[1]) ? Keys[index].Frequencies[1] : Keys[index].Fitted(2);
        return Math.Abs(second - Keys[index + 12].First);
    }

    /// <summary>
    /// Measures the keys. <paramref name="signal"/> gives a key's sound (index 0 to 87) with the
    /// frame its steady part starts at; <paramref name="stiff"/> says whether the strings are
    /// stiff (a piano) or the instrument is to sit in equal temperament.
    /// </summary>
    public static KeyboardTuning Measure(Func<int, (float[] Signal, int Start, int Rate)> signal, bool stiff)
    {
        var keys = new Partials[88];
        Parallel.For(0, 88, k =>
        {
            var (x, start, rate) = signal(k);
            double b = stiff ? 1e-4 : 0;
            keys[k] = Partials.Measure(x, start, rate, Instruments.Frequency(k + 21), b, stiff);
        });
        Func<int, double> curveB = stiff ? SmoothStiffness(keys) : _ => 0;
        double[] curve = stiff ? StretchTuning.FirstPartials(curveB) : Enumerable.Range(0, 128).Select(Instruments.Frequency).ToArray();
        return new KeyboardTuning(keys, curve, curveB);
    }

    /// <summary>
    /// A smooth stiffness over the keyboard: log10 B fitted by a quadratic in the key, by least
    /// squares over the keys whose fit is plausible, as a tuner's stretch follows the scale of the
    /// strings rather than any one string.
    /// </summary>
    public static Func<int, double> SmoothStiffness(Partials[] keys)
    {
        var xs = new List<double>();
        var ys = new List<double>();
        for (int k = 0; k < keys.Length; k++)
        {
            double b = keys[k].B;
            if (b is > 1e-6 and < 0.05)
            {
                xs.Add(k / 87.0);
                ys.Add(Math.Log10(b));
            }
        }
        if (xs.Count < 6)
            return _ => 0;
        var c = Quadratic(xs, ys);
        // Refit once without the keys the first fit leaves far off (a sample's odd partial).
        var keep = Enumerable.Range(0, xs.Count).Where(i => Math.Abs(ys[i] - Eval(c, xs[i])) < 0.35).ToList();
        if (keep.Count >= 6)
            c = Quadratic(keep.Select(i => xs[i]).ToList(), keep.Select(i => ys[i]).ToList());
        return m => Math.Pow(10, Math.Min(-1.5, Eval(c, Math.Clamp((m - 21) / 87.0, 0, 1))));
    }

    private static double Eval((double A, double B, double C) c, double x) => c.A + c.B * x + c.C * x * x;

    private static (double A, double B, double C) Quadratic(IReadOnlyList<double> x, IReadOnlyList<double> y)
    {
        // Normal equations of y = a + b x + c x^2.
        double s0 = x.Count, s1 = 0, s2 = 0, s3 = 0, s4 = 0, t0 = 0, t1 = 0, t2 = 0;
        for (int i = 0; i < x.Count; i++)
        {
            double v = x[i], v2 = v * v;
            s1 += v;
            s2 += v2;
            s3 += v2 * v;
            s4 += v2 * v2;
            t0 += y[i];
            t1 += v * y[i];
            t2 += v2 * y[i];
        }
        double[,] m = { { s0, s1, s2, t0 }, { s1, s2, s3, t1 }, { s2, s3, s4, t2 } };
        for (int col = 0; col < 3; col++)
        {
            for (int row = col + 1; row < 3; row++)
            {
                double f = m[row, col] / m[col, col];
                for (int k = col; k < 4; k++)
                    m[row, k] -= f * m[col, k];
            }
        }
        double cc = m[2, 3] / m[2, 2];
        double bb = (m[1, 3] - m[1, 2] * cc) / m[1, 1];
        double aa = (m[0, 3] - m[0, 1] * bb - m[0, 2] * cc) / m[0, 0];
        return (aa, bb, cc);
    }
}
