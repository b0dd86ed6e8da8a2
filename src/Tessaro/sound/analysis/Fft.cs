namespace Tessaro.Sound.Analysis;

/// <summary>An in-place radix-2 complex FFT and the windowed magnitude spectrum built on it.</summary>
internal static class Fft
{
    /// <summary>Transforms <paramref name="re"/> and <paramref name="im"/> (a power of two long) in place.</summary>
    public static void Transform(double[] re, double[] im)
    {
        int n = re.Length;
        if (n == 0 || (n & (n - 1)) != 0 || im.Length != n)
            throw new ArgumentException("The FFT needs two arrays of one power-of-two length.");
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            double wr = Math.Cos(ang), wi = Math.Sin(ang);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = a + len / 2;
                    double xr = re[b] * cr - im[b] * ci, xi = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - xr;
                    im[b] = im[a] - xi;
                    re[a] += xr;
                    im[a] += xi;
                    double t = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = t;
                }
            }
        }
    }

    /// <summary>
    /// Power spectrum (bins 0 to size/2) of <paramref name="size"/> samples from <paramref name="start"/>
    /// under a Hann window; samples past the end count as silence.
    /// </summary>
    public static double[] Power(ReadOnlySpan<float> signal, int start, int size)
    {
        var re = new double[size];
        var im = new double[size];
        for (int i = 0; i < size; i++)
        {
            int j = start + i;
            double x = j >= 0 && j < signal.Length ? signal[j] : 0;
            re[i] = x * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size));
        }
        Transform(re, im);
        var p = new double[size / 2 + 1];
        for (int i = 0; i < p.Length; i++)
            p[i] = re[i] * re[i] + im[i] * im[i];
        return p;
    }
}
