using Tessaro.Desktop.Platform;
using Tessaro.Engine.Audio;
using Tessaro.Sound;

namespace Tessaro.Tests.Sound;

/// <summary>
/// What of a mapped instrument is resident, read from this process's own memory map: the heads
/// after loading, a played clip's tail soon after its note starts, and nothing of the tails once
/// they have been given back; the samples read the same throughout.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class TailPagerTests : IDisposable
{
    private const int Rate = 48000;
    private const int Clips = 8;
    private const int Frames = 2 * Rate;

    // What the kernel may map in around touched pages at the two ends of a range: 64 KB each.
    private const long Around = 2 * 64 * 1024;
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-pager-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void HeadsStayMappedTailsComeWhenPlayedAndGoWhenGivenBack()
    {
        string file = Path.Combine(dir, "bank-test.bin");
        var names = Enumerable.Range(0, Clips).Select(i => "clip" + i).ToArray();
        var pcm = names.Select((_, i) => Enumerable.Range(0, 2 * Frames).Select(n => (short)((n * 7 + i * 131) % 30000 - 15000)).ToArray()).ToArray();
        BankCache.Save(file, "key", names.Select((n, i) => (n, new ClipData(pcm[i], 2, Rate, 1f, 1f))).ToList());

        // As after a fresh render: the file written, then read back from the disk.
        Assert.True(PageRelease.ForgetCached(file));
        using var bank = BankCache.Open(file, "key", Clips);
        Assert.NotNull(bank);
        var tails = new List<(ClipData, MappedSamples, int)>();
        var clips = bank.Load(names, tails);
        Assert.NotNull(clips);
        var pager = new TailPager();
        pager.Use(tails);
        TailPager.StartThread();

        long clipBytes = 2L * Frames * sizeof(short);
        long headBytes = 2L * TailPager.HeadFrames(Rate) * sizeof(short);
        long loaded = MappedKb(file) * 1024;
        // The heads are in, give or take the kernel's mapping of up to 64 KB around a touched page
        // at either end of each; the tails (seven eighths of the file) are not.
        Assert.InRange(loaded, Clips * headBytes, Clips * (headBytes + Around));

        pager.Played(clips["clip3"]);
        Assert.True(pager.WaitUntilPaged(TimeSpan.FromSeconds(10)));
        long played = MappedKb(file) * 1024;
        // The tail, less what mapping the neighbours' heads already brought in at either end.
        Assert.InRange(played - loaded, clipBytes - headBytes - Around, clipBytes);
        Assert.Equal(1, pager.ResidentTails);

        // Without the host's page release nothing is given back; with it, a tail not played lately is.
        Assert.Equal(0, pager.Trim(Now() + 10));
        pager.ReleasePages = PageRelease.Release;
        // Not yet: the note may still be sounding.
        Assert.Equal(0, pager.Trim(Now()));
        Assert.Equal(1, pager.Trim(Now() + 10));
        Assert.InRange(MappedKb(file) * 1024, loaded - Around, loaded);
        Assert.Equal(0, pager.ResidentTails);
        // Given back, not lost: every sample still reads as written.
        for (int i = 0; i < Clips; i++)
            Assert.True(clips[names[i]].Samples.SequenceEqual(pcm[i]), $"clip {i} reads differently after its tail was given back");
    }

    private static double Now() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    // Resident kilobytes of every mapping of the file in this process.
    private static long MappedKb(string file)
    {
        long kb = 0;
        bool inFile = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                inFile = line.EndsWith(file, StringComparison.Ordinal);
            else if (inFile && line.StartsWith("Rss:", StringComparison.Ordinal))
                kb += long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        }
        return kb;
    }
}
