using Tessaro.Desktop.Midi;

namespace Tessaro.Tests.Midi;

/// <summary>The pace a raw MIDI stream is read at, on a clock of the test's own.</summary>
public sealed class ReadPaceTests
{
    // Each source sends reads of `bytes` every `every` seconds (0: as fast as it is read), 20 s long.
    [Theory]
    [InlineData(3, 0.01, true, false)]     // a keyboard played fast
    [InlineData(30, 0.001, true, false)]   // ten thousand notes a second
    [InlineData(1, 0.3, true, false)]      // active sensing alone
    [InlineData(256, 0.0, false, true)]    // a stream of zeros
    [InlineData(256, 0.0, true, false)]    // a flood of messages
    public void ASourceIsHeldBackOnlyBeyondAnyKeyboardsRateAndZerosAreReadAtTheWiresRate(int bytes, double every, bool messages, bool noisy)
    {
        double now = 0;
        var pace = new ReadPace(() => now);
        double waited = 0;
        long lateBytes = 0;
        int reports = 0;
        while (now < 20)
        {
            double wait = pace.Took(bytes, messages, out bool report);
            if (report)
                reports++;
            if (now >= 10)
                lateBytes += bytes;
            waited += wait;
            // The next read comes when the reader is done waiting and the source has sent it.
            now += Math.Max(wait, every) + 1e-6;
        }
        Assert.Equal(noisy ? 1 : 0, reports);
        Assert.Equal(noisy, pace.Noisy);
        double rate = lateBytes / 10.0;
        if (bytes / Math.Max(every, 1e-9) <= ReadPace.Rate)
            Assert.Equal(0, waited); // a source within the full pace never waits
        else
            Assert.InRange(rate, 0, (noisy ? ReadPace.NoiseRate : ReadPace.Rate) + bytes);
    }

    [Fact]
    public void AMessageAfterTheNoiseBringsBackTheFullPace()
    {
        double now = 0;
        var pace = new ReadPace(() => now);
        while (now < 5)
            now += pace.Took(256, false, out _) + 1e-6;
        Assert.True(pace.Noisy);
        pace.Took(3, true, out _);
        Assert.False(pace.Noisy);
        // A keyboard's notes from then on go through without a wait.
        for (int i = 0; i < 500; i++)
        {
            now += 0.01;
            Assert.Equal(0, pace.Took(3, true, out bool report));
            Assert.False(report);
        }
    }
}
