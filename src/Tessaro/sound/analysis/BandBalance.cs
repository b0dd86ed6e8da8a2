namespace Tessaro.Sound.Analysis;

/// <summary>
/// The balance of a note's spectrum over a stretch of it: power in octave bands (centred on
/// 100 Hz times powers of two) against the band holding the fundamental, and the share of power
/// above or below a frequency. Read from Hann-windowed spectra of 8192 frames, half overlapping.
/// </summary>
internal static class BandBalance
{
    /// <summary>Centres of the octave bands, Hz.</summary>
    public static readonly double[] Bands = { 100, 200, 400, 800, 1600, 3200, 6400, 12800 };

    private const int Size = 8192;

    /// <summary>The power spectrum summed over <paramref name="seconds"/> from <paramref name="fromSeconds"/>.</summary>
    public static double[] Power(ReadOnlySpan<float> mono, int rate, double fromSeconds, double seconds)
    {
        var sum = new double[Size / 2 + 1];
        int from = (int)(fromSeconds * rate), to = Math.Min(mono.Length, from + (int)(seconds * rate));
        for (int start = from; start == from || start + Size / 2 <= to; start += Size / 2)
        {
            var p = Fft.Power(mono, start, Size);
            for (int k = 0; k < p.Length; k++)
                sum[k] += p[k];
        }
        return sum;
    }

    /// <summary>Power between two frequencies, in the spectrum's units.</summary>
    public static double Between(double[] power, int rate, double loHz, double hiHz)
    {
        double bin = (double)rate / Size, s = 0;
        for (int k = Math.Max(1, (int)Math.Ceiling(loHz / bin)); k < power.Length && k * bin < hiHz; k++)
            s += power[k];
        return s;
    }

    /// <summary>The level of every octave band in dB re the band that holds <paramref name="f0"/>.</summary>
    public static double[] BandsReFundamental(double[] power, int rate, double f0)
    {
        double Band(double centre) => Between(power, rate, centre / Math.Sqrt(2), centre * Math.Sqrt(2));
        double home = Band(Bands.OrderBy(c => Math.Abs(Math.Log(f0 / c))).First());
        return Bands.Select(c => 10 * Math.Log10(Math.Max(Band(c), 1e-30) / Math.Max(home, 1e-30))).ToArray();
    }

    /// <summary>Power above <paramref name="hz"/> against the whole, in dB.</summary>
    public static double AboveDb(double[] power, int rate, double hz) =>
        10 * Math.Log10(Math.Max(Between(power, rate, hz, rate / 2.0), 1e-30) / Math.Max(Between(power, rate, 20, rate / 2.0), 1e-30));

    /// <summary>Power from 20 Hz up to <paramref name="hz"/> against the whole, in dB.</summary>
    public static double BelowDb(double[] power, int rate, double hz) =>
        10 * Math.Log10(Math.Max(Between(power, rate, 20, hz), 1e-30) / Math.Max(Between(power, rate, 20, rate / 2.0), 1e-30));

    /// <summary>
    /// How long a note stays bright: the seconds until the share of its power above 3.5 times its
    /// fundamental (the partials from the fourth up) has fallen 10 dB from its share 0.1 s in (past
    /// the strike's knock), read in windows of 4096 frames; the note's length when it never falls so far.
    /// </summary>
    public static double BrightnessSeconds(ReadOnlySpan<float> mono, int rate, double f0)
    {
        const int size = 4096;
        double bin = (double)rate / size, start = double.NaN;
        int step = size / 2;
        for (int at = 0; at + size <= mono.Length; at += step)
        {
            var p = Fft.Power(mono, at, size);
            double all = 0, high = 0;
            for (int k = (int)(20 / bin); k < p.Length; k++)
            {
                all += p[k];
                if (k * bin > 3.5 * f0)
                    high += p[k];
            }
            if (!(all > 0))
                break;
            double share = high / all;
            if (at < rate / 10)
                continue;
            if (double.IsNaN(start))
                start = share;
            else if (share < start * 0.1)
                return (double)at / rate;
        }
        return (double)mono.Length / rate;
    }

    /// <summary>
    /// The overtones against the fundamental: power above 1.5 times <paramref name="f0"/> against
    /// the power below it (from 20 Hz), in dB. A darker note stands lower; it moves with every change
    /// of colour, however little of the note lies in its overtones.
    /// </summary>
    public static double OvertonesDb(double[] power, int rate, double f0) =>
        10 * Math.Log10(Math.Max(Between(power, rate, 1.5 * f0, rate / 2.0), 1e-30) / Math.Max(Between(power, rate, 20, 1.5 * f0), 1e-30));
}
