namespace Tessaro.Sound.Analysis;

/// <summary>
/// The partials of a note, read from a fine spectrum: each peak near where a stiff string puts
/// partial n (f_n = n f0 sqrt(1 + B n^2)) is found and refined between bins, and f0 and B are
/// fitted to them by least squares, weighted by each partial's strength. The first partial,
/// f0 sqrt(1 + B), is what the note is tuned by.
/// </summary>
internal sealed class Partials
{
    private Partials(double f0, double b, double[] freqs, double[] levels)
    {
        F0 = f0;
        B = b;
        Frequencies = freqs;
        Levels = levels;
    }

    /// <summary>The fitted frequency of the ideal flexible string.</summary>
    public double F0 { get; }

    /// <summary>The fitted stiffness coefficient (0 when fitted as harmonic).</summary>
    public double B { get; }

    /// <summary>The first partial of the fit, the note's pitch.</summary>
    public double First => F0 * Math.Sqrt(1 + B);

    /// <summary>Measured frequency of partial n (index n - 1), NaN where none was found.</summary>
    public double[] Frequencies { get; }

    /// <summary>Measured power of partial n (index n - 1), 0 where none was found.</summary>
    public double[] Levels { get; }

    /// <summary>The fitted frequency of partial n.</summary>
    public double Fitted(int n) => n * F0 * Math.Sqrt(1 + B * n * n);

    /// <summary>How many frames of a note, after its attack, the analysis reads for this pitch.</summary>
    public static int WindowFrames(double hz, int sampleRate) => hz < 110 ? 65536 : hz < 440 ? 32768 : 16384;

    /// <summary>
    /// Measures a note expected near <paramref name="expectedHz"/> with stiffness near
    /// <paramref name="bGuess"/>; <paramref name="stiff"/> false fits a harmonic series (B = 0).
    /// </summary>
    public static Partials Measure(ReadOnlySpan<float> signal, int start, int sampleRate, double expectedHz, double bGuess, bool stiff, int maxPartials = 16)
    {
        int size = WindowFrames(expectedHz, sampleRate);
        var power = Fft.Power(signal, start, size);
        double binHz = (double)sampleRate / size;
        double f0 = expectedHz / Math.Sqrt(1 + bGuess), b = bGuess;
        var freqs = new double[maxPartials];
        Array.Fill(freqs, double.NaN);
        var levels = new double[maxPartials];
        double limit = Math.Min(0.45 * sampleRate, 12000);
        for (int pass = 0; pass < 3; pass++)
        {
            // A search window that narrows as the fit improves: wide enough on the first pass for a
            // partial a quarter-tone off, never narrower than three bins.
            double width = pass == 0 ? 0.03 : 0.012;
            Array.Fill(freqs, double.NaN);
            Array.Clear(levels);
            // The first pass reads only the low partials, where a wrong guess of the stiffness
            // misplaces a partial least; the fit from them places the higher ones for the next.
            int count = pass == 0 ? Math.Min(maxPartials, 6) : maxPartials;
            for (int n = 1; n <= count; n++)
            {
                double fn = n * f0 * Math.Sqrt(1 + b * n * n);
                if (fn > limit)
                    break;
                double half = Math.Max(3 * binHz, Math.Min(width * fn, 0.4 * f0));
                int lo = Math.Max(2, (int)((fn - half) / binHz)), hi = Math.Min(power.Length - 3, (int)((fn + half) / binHz) + 1);
                int best = -1;
                for (int k = lo; k <= hi; k++)
                {
                    if (power[k] > power[k - 1] && power[k] >= power[k + 1] && (best < 0 || power[k] > power[best]))
                        best = k;
                }
                if (best < 0)
                    continue;
                // Between bins: a parabola through the log powers (exact for a Gaussian, close for Hann).
                double a = Math.Log(power[best - 1] + 1e-30), c = Math.Log(power[best] + 1e-30), d = Math.Log(power[best + 1] + 1e-30);
                double den = a - 2 * c + d;
                double shift = den < 0 ? 0.5 * (a - d) / den : 0;
                freqs[n - 1] = (best + Math.Clamp(shift, -0.5, 0.5)) * binHz;
                levels[n - 1] = power[best];
            }
            (f0, b) = Fit(freqs, levels, stiff, f0, b);
        }
        return new Partials(f0, b, freqs, levels);
    }

    // Weighted least squares of (f_n / n)^2 = f0^2 + f0^2 B n^2 over the partials within 40 dB of the strongest.
    private static (double F0, double B) Fit(double[] freqs, double[] levels, bool stiff, double f0, double b)
    {
        double strongest = levels.Max();
        if (strongest <= 0)
            return (f0, b);
        double sw = 0, sx = 0, sy = 0, sxx = 0, sxy = 0;
        for (int i = 0; i < freqs.Length; i++)
        {
            if (double.IsNaN(freqs[i]) || levels[i] < strongest * 1e-4)
                continue;
            int n = i + 1;
            double y = freqs[i] / n * (freqs[i] / n);
            double x = n * n;
            double w = Math.Sqrt(levels[i] / strongest) * n;
            sw += w;
            sx += w * x;
            sy += w * y;
            sxx += w * x * x;
            sxy += w * x * y;
        }
        if (sw == 0)
            return (f0, b);
        double det = sw * sxx - sx * sx;
        if (!stiff || Math.Abs(det) < 1e-9 * sw * sxx)
        {
            // Harmonic: f0 from the weighted mean of f_n / n.
            return (Math.Sqrt(sy / sw), 0);
        }
        double slope = (sw * sxy - sx * sy) / det;
        double intercept = (sy - slope * sx) / sw;
        if (intercept <= 0)
            return (Math.Sqrt(sy / sw), 0);
        return (Math.Sqrt(intercept), Math.Max(0, slope / intercept));
    }
}
