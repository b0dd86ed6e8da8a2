namespace Tessaro.Sound.Analysis;

/// <summary>
/// A sound's short-term level over time: the mean power of its two channels in windows of equal
/// length from its onset, in dB re its loudest window. From it: how long a note takes to fall to
/// a level, and how far two notes' decays stand apart.
/// </summary>
internal sealed class LevelCurve
{
    private LevelCurve(double[] db, double window, double peakPower)
    {
        Db = db;
        WindowSeconds = window;
        PeakPower = peakPower;
    }

    /// <summary>The level of each window in dB re the loudest.</summary>
    public double[] Db { get; }

    /// <summary>Length of a window in seconds.</summary>
    public double WindowSeconds { get; }

    /// <summary>Mean power (per channel) of the loudest window.</summary>
    public double PeakPower { get; }

    /// <summary>
    /// The curve of <paramref name="left"/> and <paramref name="right"/> from their onset (the first
    /// sample 50 dB under the peak), in windows of <paramref name="window"/> seconds.
    /// </summary>
    public static LevelCurve Of(ReadOnlySpan<float> left, ReadOnlySpan<float> right, int rate, double window = 0.05)
    {
        int start = Onset(left, right);
        int w = Math.Max(1, (int)(window * rate));
        int n = (left.Length - start) / w;
        var power = new double[n];
        double peak = 0;
        for (int k = 0; k < n; k++)
        {
            double s = 0;
            for (int i = start + k * w; i < start + (k + 1) * w; i++)
                s += (double)left[i] * left[i] + (double)right[i] * right[i];
            power[k] = s / (2 * w);
            peak = Math.Max(peak, power[k]);
        }
        var db = new double[n];
        for (int k = 0; k < n; k++)
            db[k] = peak > 0 ? 10 * Math.Log10(Math.Max(power[k] / peak, 1e-30)) : -300;
        return new LevelCurve(db, (double)w / rate, peak);
    }

    /// <summary>The first frame either channel reaches 50 dB under the louder channel's peak.</summary>
    public static int Onset(ReadOnlySpan<float> left, ReadOnlySpan<float> right)
    {
        float peak = 0;
        for (int i = 0; i < left.Length; i++)
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
        float threshold = peak * 0.00316f;
        int first = 0;
        while (first < left.Length && MathF.Abs(left[first]) <= threshold && MathF.Abs(right[first]) <= threshold)
            first++;
        return first < left.Length ? first : 0;
    }

    /// <summary>Seconds from the onset to the end of the last window above <paramref name="db"/>.</summary>
    public double SecondsTo(double db)
    {
        for (int k = Db.Length - 1; k >= 0; k--)
        {
            if (Db[k] > db)
                return (k + 1) * WindowSeconds;
        }
        return 0;
    }

    /// <summary>
    /// The largest difference in dB between this curve and <paramref name="reference"/>, over the
    /// windows from <paramref name="fromSeconds"/> in which the reference stands above
    /// <paramref name="floorDb"/>, with the time it occurs. Past the end of this curve the sound
    /// has stopped: it counts as 120 dB down.
    /// </summary>
    public (double Db, double Seconds) LargestDeviation(LevelCurve reference, double floorDb, double fromSeconds = 0)
    {
        double worst = 0, at = 0;
        for (int k = (int)(fromSeconds / WindowSeconds); k < reference.Db.Length; k++)
        {
            if (reference.Db[k] <= floorDb)
                continue;
            double mine = k < Db.Length ? Db[k] : -120;
            double d = mine - reference.Db[k];
            if (Math.Abs(d) > Math.Abs(worst))
            {
                worst = d;
                at = k * WindowSeconds;
            }
        }
        return (worst, at);
    }
}
