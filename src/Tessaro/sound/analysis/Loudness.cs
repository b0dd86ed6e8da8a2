namespace Tessaro.Sound.Analysis;

/// <summary>
/// Perceived loudness after ITU-R BS.1770: the K-weighting (a high shelf for the head's effect and
/// a high-pass for the ear's weak bass), then the mean square, in LUFS. Here over the opening of
/// a note, where the ear judges how loud a key was struck.
/// </summary>
internal static class Loudness
{
    /// <summary>How much of a note's opening its loudness is taken over, in seconds.</summary>
    public const double WindowSeconds = 0.3;

    /// <summary>The K-weighted loudness of the first <see cref="WindowSeconds"/> of a channel (or of the whole, if shorter), in LUFS.</summary>
    public static double Opening(ReadOnlySpan<float> samples, int sampleRate, double gain = 1) =>
        ToLufs(MeanSquare(samples, sampleRate, (int)(WindowSeconds * sampleRate)) * gain * gain);

    /// <summary>The loudness of a sum of channel mean squares.</summary>
    public static double ToLufs(double meanSquare) => -0.691 + 10 * Math.Log10(Math.Max(meanSquare, 1e-20));

    /// <summary>Mean square of the K-weighted signal over its first <paramref name="frames"/> frames.</summary>
    public static double MeanSquare(ReadOnlySpan<float> samples, int sampleRate, int frames)
    {
        var (shelf, highPass) = Filters(sampleRate);
        int n = Math.Min(frames, samples.Length);
        double sum = 0;
        double s1 = 0, s2 = 0, h1 = 0, h2 = 0;
        for (int i = 0; i < n; i++)
        {
            double x = samples[i];
            // Two biquads in transposed direct form II.
            double y = shelf.B0 * x + s1;
            s1 = shelf.B1 * x - shelf.A1 * y + s2;
            s2 = shelf.B2 * x - shelf.A2 * y;
            double z = highPass.B0 * y + h1;
            h1 = highPass.B1 * y - highPass.A1 * z + h2;
            h2 = highPass.B2 * y - highPass.A2 * z;
            sum += z * z;
        }
        return sum / Math.Max(1, frames);
    }

    // The two K-weighting stages designed for any rate from their analogue prototypes (at 48 kHz
    // these are the coefficients the recommendation lists).
    private static (Biquad Shelf, Biquad HighPass) Filters(int rate)
    {
        double f0 = 1681.974450955533, g = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / rate);
        double vh = Math.Pow(10, g / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        f0 = 38.13547087602444;
        q = 0.5003270373238773;
        k = Math.Tan(Math.PI * f0 / rate);
        a0 = 1 + k / q + k * k;
        var hp = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        return (shelf, hp);
    }

    private readonly record struct Biquad(double B0, double B1, double B2, double A1, double A2);
}
