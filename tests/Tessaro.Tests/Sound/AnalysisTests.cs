/*
 * Feeds synthetic signals to Partials, Loudness and RoomFigures and checks the figures they return
 * against values worked out from the formula that made the signal. The signals are built in memory
 * at 48 kHz and the noise comes from a seeded generator, so a run repeats exactly. The tests share
 * nothing but the sample rate.
 */
using Tessaro.Sound.Analysis;

namespace Tessaro.Tests.Sound;

/// <summary>The measuring tools checked against signals whose answer is known.</summary>
public sealed class AnalysisTests
{
    private const int Rate = 48000;

    [Theory]
    [InlineData(27.5, 0.00035)]
    [InlineData(110.0, 0.0002)]
    [InlineData(440.0, 0.0004)]
    [InlineData(1760.0, 0.002)]
    [InlineData(3951.07, 0.0035)]
    public void PartialsFindTheStiffStringTheyWereMadeFrom(double f0, double b)
    {
        var x = new float[Rate * 2];
        for (int n = 1; n <= 20; n++)
        {
            // A stiff string's partials lie sharp of whole multiples: with b = 0.0004 the tenth is
            // raised by sqrt(1.04), about 2 %. Partials above 11 kHz are left out, so high notes
            // have few of them.
            double fn = n * f0 * Math.Sqrt(1 + b * n * n);
            if (fn > 11000)
                break;
            for (int i = 0; i < x.Length; i++)
                x[i] += (float)(Math.Sin(2 * Math.PI * fn * i / Rate + n) / n);
        }
        // The starting pitch is deliberately 0.4 % sharp, about 7 cents, so a measurement that
        // merely returned its guess would miss the 0.3 cent limit below.
        var p = Partials.Measure(x, Rate / 10, Rate, f0 * 1.004, 1e-4, stiff: true);
        Assert.InRange(1200 * Math.Log2(p.First / (f0 * Math.Sqrt(1 + b))), -0.3, 0.3);
        double second = 2 * f0 * Math.Sqrt(1 + 4 * b);
        Assert.InRange(p.Frequencies[1], second * 0.9998, second * 1.0002);
    }

    [Theory]
    [InlineData(997.0, 1.0, -3.01)]
    [InlineData(997.0, 0.1, -23.01)]
    public void LoudnessOfASineMatchesTheRecommendationsReference(double hz, double amplitude, double expected)
    {
        var x = Enumerable.Range(0, Rate).Select(i => (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / Rate))).ToArray();
        // A tenth of the amplitude is 20 dB less, hence -3.01 and -23.01.
        double lufs = Loudness.Opening(x, Rate);
        // A full-scale sine of about 1 kHz in one channel reads -3.01 LUFS.
        Assert.InRange(lufs, expected - 0.5, expected + 0.5);
    }

    [Fact]
    public void LoudnessWeighsTheDeepBassLessAndTheTrebleMore()
    {
        double At(double hz) => Loudness.Opening(Enumerable.Range(0, Rate).Select(i => (float)Math.Sin(2 * Math.PI * hz * i / Rate)).ToArray(), Rate);
        Assert.InRange(At(30) - At(997), -11, -5);
        Assert.InRange(At(6000) - At(997), 3, 4.5);
    }

    [Fact]
    public void TailPeakTellsARingingModeFromDecayingNoise()
    {
        var rng = new Random(7);
        // The amplitude falls by a factor of 1000, which is 60 dB, in 2.1 seconds.
        double perSample = Math.Log(1000) / (2.1 * Rate);
        var noise = new float[4 * Rate];
        for (int i = 0; i < noise.Length; i++)
        {
            // Box-Muller turns two uniform numbers into a Gaussian one; 1 - NextDouble() is never
            // zero, so the logarithm stays finite.
            double gauss = Math.Sqrt(-2 * Math.Log(1 - rng.NextDouble())) * Math.Cos(2 * Math.PI * rng.NextDouble());
            noise[i] = (float)(0.01 * gauss * Math.Exp(-perSample * i));
        }
        Assert.InRange(RoomFigures.TailPeak(noise, Rate).ExcessDb, 9, 14);
        // A mode at 1234.5 Hz holding a fiftieth of the noise's power in the tail.
        var ringing = noise.Select((v, i) => v + (float)(0.002 * Math.Sin(2 * Math.PI * 1234.5 * i / Rate) * Math.Exp(-perSample * i))).ToArray();
        // The mode decays at the noise's own rate, so their ratio holds through the whole tail.
        var (excess, hz) = RoomFigures.TailPeak(ringing, Rate);
        Assert.True(excess > 20, $"the mode stands only {excess:F1} dB out");
        Assert.InRange(hz, 1233, 1236);
    }
}
