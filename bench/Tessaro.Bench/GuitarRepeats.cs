using Tessaro.Notes;
using Tessaro.Sound;
using Tessaro.Sound.Analysis;
using static Tessaro.Bench.AppNotes;
using static Tessaro.Bench.Signs;

namespace Tessaro.Bench;

/// <summary>
/// The guitar's string noise on rapid repeats: a key tapped ten times, held 60 ms every 100 ms
/// (velocity 100, dry), each release playing its noise at the gain the note player gives it. The
/// taps and the noises are rendered apart, and their loudest 10 ms compared above 4 kHz (where a
/// squeak is heard over a pluck) and over the whole band; and the taps with their noises against
/// the taps alone above 4 kHz (how much brighter the run sounds for its noises).
/// </summary>
internal static class GuitarRepeats
{
    private const int Rate = Instruments.SampleRate;
    private const int Taps = 10;
    private const double Every = 0.1;
    private const double Held = 0.06;
    private const double Seconds = 1.5;
    private const double EdgeHz = 4000;
    private const double Window = 0.01;

    public static void Run(string label, SoundLibrary lib)
    {
        var keys = Enumerable.Range(0, 88).Where(k => k % 3 == 0 || k == 39).ToArray();
        var figures = keys.Select(k => (Key: k, Figure: Measure(lib, k))).ToArray();
        var c4 = figures.First(f => f.Key == 39).Figure;
        var worst = figures.MaxBy(f => f.Figure.HighDb);
        Console.WriteLine($"{label} guitar, ten taps of 60 ms every 100 ms, release noises (loudest 10 ms) re the taps': above 4 kHz C4 {Signed(c4.HighDb)} dB, "
            + $"every third key median {Signed(Median(figures.Select(f => f.Figure.HighDb)))}, max {Signed(worst.Figure.HighDb)} ({KeyTable.All[worst.Key].PitchName}); "
            + $"whole band C4 {Signed(c4.WholeDb)}, max {Signed(figures.Max(f => f.Figure.WholeDb))} dB; "
            + $"taps with their noises re the taps alone above 4 kHz: C4 {Signed(c4.RiseDb)}, max {Signed(figures.Max(f => f.Figure.RiseDb))} dB");
    }

    private static (double HighDb, double WholeDb, double RiseDb) Measure(SoundLibrary lib, int key)
    {
        var taps = Enumerable.Range(0, Taps).Select(i => Strike(lib, 4, key, 100, i * Every)).ToArray();
        var noises = Enumerable.Range(0, Taps).Select(i => ReleaseNoise(lib, 4, key, 100, Held, i * Every + Held, key + i)).ToArray();
        var plucked = MixerScript.Run(Seconds, taps);
        var squeaks = MixerScript.Run(Seconds, noises);
        var both = MixerScript.Run(Seconds, taps.Concat(noises));
        double pluckHigh = LoudestPower(HighPass(plucked.Left), HighPass(plucked.Right), Rate, Window);
        double noiseHigh = LoudestPower(HighPass(squeaks.Left), HighPass(squeaks.Right), Rate, Window);
        double bothHigh = LoudestPower(HighPass(both.Left), HighPass(both.Right), Rate, Window);
        return (Db(noiseHigh, pluckHigh),
            Db(LoudestPower(squeaks.Left, squeaks.Right, Rate, Window), LoudestPower(plucked.Left, plucked.Right, Rate, Window)),
            Db(bothHigh, pluckHigh));
    }

    // Two passes of a Butterworth high-pass biquad at the edge: 24 dB an octave below it.
    private static float[] HighPass(float[] x)
    {
        double w = 2 * Math.PI * EdgeHz / Rate, cos = Math.Cos(w), alpha = Math.Sin(w) / Math.Sqrt(2);
        double a0 = 1 + alpha;
        double b0 = (1 + cos) / 2 / a0, b1 = -(1 + cos) / a0, b2 = b0, a1 = -2 * cos / a0, a2 = (1 - alpha) / a0;
        var y = (float[])x.Clone();
        for (int pass = 0; pass < 2; pass++)
        {
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (int i = 0; i < y.Length; i++)
            {
                double v = y[i];
                double o = b0 * v + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
                x2 = x1;
                x1 = v;
                y2 = y1;
                y1 = o;
                y[i] = (float)o;
            }
        }
        return y;
    }

    private static double Median(IEnumerable<double> values)
    {
        var s = values.OrderBy(v => v).ToArray();
        return s.Length == 0 ? double.NaN : s[s.Length / 2];
    }
}
