namespace Tessaro.Sound.Analysis;

/// <summary>
/// Figures of a room's impulse response: reverberation time by octave band (Schroeder's backward
/// integration), echo density (Abel and Huang's normalised count of samples outside one standard
/// deviation), and how far single modes stand out of the tail's fine spectrum.
/// </summary>
internal static class RoomFigures
{
    /// <summary>Octave band centres the reverberation time is given for.</summary>
    public static readonly double[] Bands = { 125, 250, 500, 1000, 2000, 4000, 8000 };

    /// <summary>Seconds for the band's energy to fall 60 dB, from the slope between -5 and -35 dB of its decay curve.</summary>
    public static double Rt60(float[] ir, int rate, double band)
    {
        var x = BandPassed(ir, rate, band);
        var energy = new double[x.Length];
        double acc = 0;
        for (int i = x.Length - 1; i >= 0; i--)
        {
            acc += x[i] * x[i];
            energy[i] = acc;
        }
        double total = energy[0];
        int a = Array.FindIndex(energy, e => e < total * Math.Pow(10, -0.5));
        int b = Array.FindIndex(energy, e => e < total * Math.Pow(10, -3.5));
        if (a < 0 || b <= a)
            return double.NaN;
        // Least squares slope of the decay in dB between the two points.
        double sx = 0, sy = 0, sxx = 0, sxy = 0;
        int n = 0;
        for (int i = a; i <= b; i += 16)
        {
            double t = (double)i / rate, db = 10 * Math.Log10(energy[i] / total);
            sx += t;
            sy += db;
            sxx += t * t;
            sxy += t * db;
            n++;
        }
        double slope = (n * sxy - sx * sy) / (n * sxx - sx * sx);
        return -60 / slope;
    }

    /// <summary>Normalised echo density in a 20 ms window centred at <paramref name="seconds"/>: 1 is as dense as noise.</summary>
    public static double EchoDensity(float[] ir, int rate, double seconds)
    {
        int half = rate / 100, c = (int)(seconds * rate);
        double s = 0;
        int n = 0;
        for (int i = Math.Max(0, c - half); i < Math.Min(ir.Length, c + half); i++, n++)
            s += (double)ir[i] * ir[i];
        double sd = Math.Sqrt(s / Math.Max(1, n));
        int outside = 0;
        for (int i = Math.Max(0, c - half); i < Math.Min(ir.Length, c + half); i++)
        {
            if (Math.Abs(ir[i]) > sd)
                outside++;
        }
        return outside / (double)Math.Max(1, n) / 0.3173105;
    }

    /// <summary>
    /// The tail's fine spectrum (0.3 to 1.67 s after the impulse, about 0.7 Hz a bin) with its decay
    /// taken out, and its highest bin between 100 Hz and 10 kHz above the median of the 200 bins
    /// around it, in dB, with the bin's frequency. Decaying white noise gives 11 to 12 dB; a ringing
    /// mode stands higher.
    /// </summary>
    public static (double ExcessDb, double Hz) TailPeak(float[] ir, int rate)
    {
        int start = (int)(0.3 * rate), size = 65536;
        var flat = new float[size];
        double perSample = Math.Log(1000) / (2.1 * rate);
        for (int i = 0; i < size && start + i < ir.Length; i++)
            flat[i] = (float)(ir[start + i] * Math.Exp(perSample * i));
        var p = Fft.Power(flat, 0, size);
        double binHz = (double)rate / size, worst = 0;
        int worstBin = 0;
        int lo = (int)(100 / binHz), hi = (int)(10000 / binHz);
        var window = new double[201];
        for (int k = lo; k < hi; k += 1)
        {
            // The median of the neighbourhood, refreshed every 16 bins (it changes slowly).
            if ((k - lo) % 16 == 0)
            {
                for (int j = 0; j < window.Length; j++)
                    window[j] = p[Math.Clamp(k - 100 + j, 1, p.Length - 1)];
                Array.Sort(window);
            }
            double excess = 10 * Math.Log10(p[k] / window[100]);
            if (excess > worst)
            {
                worst = excess;
                worstBin = k;
            }
        }
        return (worst, worstBin * binHz);
    }

    /// <summary>Correlation of the two channels over the tail (0.1 s on): near 0 is a wide image, 1 is mono.</summary>
    public static double Correlation(float[] left, float[] right, int rate)
    {
        double ll = 0, rr = 0, lr = 0;
        for (int i = rate / 10; i < left.Length; i++)
        {
            ll += (double)left[i] * left[i];
            rr += (double)right[i] * right[i];
            lr += (double)left[i] * right[i];
        }
        return lr / Math.Sqrt(ll * rr + 1e-30);
    }

    /// <summary>Seconds from the impulse to the first output sample above -40 dB of the response's peak.</summary>
    public static double FirstReflection(float[] ir, int rate)
    {
        float peak = ir.Max(MathF.Abs);
        int i = Array.FindIndex(ir, v => MathF.Abs(v) > peak * 0.01f);
        return i < 0 ? double.NaN : (double)i / rate;
    }

    // An octave-wide band-pass (two cascaded constant-peak biquads, Q = sqrt 2).
    private static double[] BandPassed(float[] ir, int rate, double band)
    {
        var y = ir.Select(v => (double)v).ToArray();
        for (int pass = 0; pass < 2; pass++)
        {
            double w = 2 * Math.PI * band / rate, alpha = Math.Sin(w) / (2 * Math.Sqrt(2)), a0 = 1 + alpha;
            double b0 = alpha / a0, a1 = -2 * Math.Cos(w) / a0, a2 = (1 - alpha) / a0;
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (int i = 0; i < y.Length; i++)
            {
                double v = y[i], o = b0 * (v - x2) - a1 * y1 - a2 * y2;
                x2 = x1;
                x1 = v;
                y2 = y1;
                y1 = o;
                y[i] = o;
            }
        }
        return y;
    }
}
