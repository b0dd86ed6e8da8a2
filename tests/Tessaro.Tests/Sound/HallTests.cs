using Tessaro.Engine.Audio;
using Tessaro.Sound.Analysis;

namespace Tessaro.Tests.Sound;

/// <summary>The hall's impulse response: its decay by band, its first reflection, how soon it is dense, its width, and a Process that allocates nothing.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class HallTests
{
    private const int Rate = 48000;

    private static (float[] Left, float[] Right) Impulse()
    {
        var hall = new HallReverb(Rate);
        var input = new float[4 * Rate];
        input[0] = 1;
        var l = new float[input.Length];
        var r = new float[input.Length];
        hall.Process(input, l, r);
        return (l, r);
    }

    // A hall's tail dies in about two seconds low down and sooner in the treble, where air and
    // soft surfaces take it: at 8 kHz at most 0.6 of the time at 500 Hz.
    [Theory]
    [InlineData(125, 1.9, 2.3)]
    [InlineData(250, 1.9, 2.3)]
    [InlineData(500, 1.9, 2.3)]
    [InlineData(1000, 1.9, 2.3)]
    [InlineData(2000, 1.6, 2.1)]
    [InlineData(4000, 1.3, 1.8)]
    [InlineData(8000, 0.9, 1.25)]
    public void TheTailDecaysInAboutTwoSecondsAndTheTrebleSooner(double band, double min, double max)
    {
        var (l, r) = Impulse();
        var mono = l.Zip(r, (a, b) => 0.5f * (a + b)).ToArray();
        Assert.InRange(RoomFigures.Rt60(mono, Rate, band), min, max);
        Assert.True(RoomFigures.Rt60(mono, Rate, 8000) <= 0.6 * RoomFigures.Rt60(mono, Rate, 500));
    }

    [Fact]
    public void TheFirstReflectionComesAsInAHallAndTheTailIsDenseAndWide()
    {
        var (l, r) = Impulse();
        foreach (var side in new[] { l, r })
            Assert.InRange(RoomFigures.FirstReflection(side, Rate), 0.015, 0.03);
        Assert.True(RoomFigures.EchoDensity(l, Rate, 0.08) > 0.8, "sparse echoes at 80 ms");
        Assert.InRange(RoomFigures.Correlation(l, r, Rate), -0.3, 0.3);
    }

    [Fact]
    public void TheTailHasNoRingingModes()
    {
        // Decaying white noise reads 11 to 12 dB here; a network whose modes stand apart rings at 20 dB and more.
        var (l, r) = Impulse();
        foreach (var side in new[] { l, r })
        {
            var (excess, hz) = RoomFigures.TailPeak(side, Rate);
            Assert.True(excess < 18, $"a mode at {hz:F0} Hz stands {excess:F1} dB above the tail around it");
        }
    }

    [Fact]
    public void ProcessingAllocatesNothing()
    {
        var hall = new HallReverb(Rate);
        var block = Enumerable.Range(0, 128).Select(i => (float)Math.Sin(i * 0.1)).ToArray();
        var l = new float[128];
        var r = new float[128];
        for (int i = 0; i < 200; i++)
            hall.Process(block, l, r);
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 2000; i++)
                hall.Process(block, l, r);
        }));
    }
}
