using Tessaro.Sound;
using Tessaro.State;

namespace Tessaro.Tests.Sound;

public sealed class BankCacheTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessaro-cache-" + Guid.NewGuid().ToString("N"));
    private readonly string cache;
    private readonly string font;

    public BankCacheTests()
    {
        Global.ResetToProcessStart();
        SoundLibrary.ResetCurrent();
        cache = Path.Combine(dir, "cache");
        font = TinySoundFont.Write(dir, "tiny.sf2", 0, 4, 25, 120);
    }

    public void Dispose()
    {
        SoundLibrary.ResetCurrent();
        Directory.Delete(dir, recursive: true);
    }

    private SoundLibrary Run(StringWriter? errors = null, int instrument = 0)
    {
        var lib = SoundLibrary.Start(new AppConfig { SoundFontPath = font, CacheDir = cache }, instrument, errors ?? new StringWriter(), null, Array.Empty<string>());
        Assert.True(lib.WaitForCompletion(TimeSpan.FromMinutes(2)));
        Assert.True(lib.IsComplete);
        return lib;
    }

    private string CacheFile => Assert.Single(Directory.GetFiles(cache, "bank-*.bin"));

    [Fact]
    public void ALaterStartTakesTheRenderedBankFromTheCache()
    {
        var first = Run();
        Assert.False(first.LoadedFromCache);
        var second = Run();
        Assert.True(second.LoadedFromCache);
        Assert.Equal(first.MemoryBytes, second.MemoryBytes);
        foreach (var (set, key) in new[] { (0, 0), (1, 40), (3, 87), (5, 12) })
            Assert.Equal(first.Note(set, key).Data!.Pcm, second.Note(set, key).Data!.Pcm);
        Assert.Equal(first.Click.Data!.Pcm, second.Click.Data!.Pcm);
        Assert.Same(second.Note(4, 7).Data, second.Note(5, 7).Data);
        Assert.Equal(first.StringNoisesReverb[3].Data!.Pcm, second.StringNoisesReverb[3].Data!.Pcm);
    }

    [Theory]
    [InlineData("flipped byte")]
    [InlineData("truncated")]
    [InlineData("garbage")]
    public void ACorruptCacheIsRenderedAgainAndReplaced(string damage)
    {
        var original = Run();
        string file = CacheFile;
        var bytes = File.ReadAllBytes(file);
        bytes = damage switch
        {
            "flipped byte" => Flip(bytes, bytes.Length / 2),
            "truncated" => bytes[..(bytes.Length - 100)],
            _ => Enumerable.Repeat((byte)0x5A, 4096).ToArray(),
        };
        File.WriteAllBytes(file, bytes);

        var errors = new StringWriter();
        var again = Run(errors);
        Assert.False(again.LoadedFromCache);
        Assert.Equal("", errors.ToString());
        Assert.Equal(original.Note(0, 48).Data!.Pcm, again.Note(0, 48).Data!.Pcm);
        Assert.True(Run().LoadedFromCache); // the cache was written anew
    }

    [Fact]
    public void AChangedSoundFontIsRenderedAgain()
    {
        Run();
        File.SetLastWriteTimeUtc(font, DateTime.UtcNow.AddMinutes(-5));
        Assert.False(Run().LoadedFromCache);
        Assert.True(Run().LoadedFromCache);
    }

    [Fact]
    public void WithoutACacheFolderNothingIsWritten()
    {
        var lib = SoundLibrary.Start(new AppConfig { SoundFontPath = font }, 2, new StringWriter(), null, Array.Empty<string>());
        Assert.True(lib.WaitForCompletion(TimeSpan.FromMinutes(2)));
        Assert.False(lib.LoadedFromCache);
        Assert.False(Directory.Exists(cache));
    }

    [Fact]
    public void TheStoredInstrumentsSetsAreRenderedFirst()
    {
        var jobs = BankRenderer.Jobs(2);
        Assert.Equal(JobKind.Click, jobs[0].Kind);
        var notes = jobs.Where(j => j.Kind == JobKind.Note).ToList();
        Assert.All(notes.Take(88), j => Assert.Equal(2, j.Instrument));
        Assert.Equal(Enumerable.Range(0, 88), notes.Take(88).Select(j => j.Index).OrderBy(i => i));
        Assert.Equal(3 * 88 + 7, jobs.Count);
        Assert.Equal(jobs.Count, jobs.Distinct().Count());
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        bytes[at] ^= 0x40;
        return bytes;
    }
}
