using Tessaro.Engine.Audio;
using Tessaro.Sound.Analysis;

namespace Tessaro.Tests.Sound;

/// <summary>The hall's impulse response: its decay by band, how soon it is dense, its width, and a Process that allocates nothing.</summary>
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

    [Theory]
    [InlineData(125, 1.9, 2.3)]
    [InlineData(250, 1.9, 2.3)]
    [InlineData(500, 1.9, 2.3)]
    [InlineData(1000, 1.9, 2.3)]
    [InlineData(2000, 1.8, 2.3)]
    [InlineData(4000, 1.5, 2.2)]
    public void TheTailDecaysInAboutTwoSecondsInEveryBand(double band, double min, double max)
    {
        var (l, r) = Impulse();
        var mono = l.Zip(r, (a, b) => 0.5f * (a + b)).ToArray();
        Assert.InRange(RoomFigures.Rt60(mono, Rate, band), min, max);
    }

    [Fact]
    public void TheHallAnswersWithinTenMillisecondsDenselyAndWide()
    {
        var (l, r) = Impulse();
        Assert.InRange(RoomFigures.FirstReflection(l, Rate), 0.002, 0.01);
        Assert.True(RoomFigures.EchoDensity(l, Rate, 0.05) > 0.6, "sparse echoes at 50 ms");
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
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++)
            hall.Process(block, l, r);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
