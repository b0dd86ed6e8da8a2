/*
 * Starts SoundLibrary again and again over one temporary cache folder, each start standing for a
 * new launch of the app, and checks what is rendered, saved, loaded and let go. Run starts a
 * library on the tiny SoundFont and waits for it, so the first call in a test fills the cache and
 * a later one finds it. Reference renders the same bank without a cache and supplies the samples
 * that cached ones must equal. Choose switches the instrument while the library runs, and the
 * loading that follows is awaited through WaitUntilReady before anything is compared.
 */
using System.Diagnostics;
using Tessaro.Engine.Audio;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Takes;

namespace Tessaro.Tests.Sound;

/// <summary>
/// The constructor and Dispose change static state of Global and SoundLibrary, which the whole test
/// process shares, so these tests must not run beside others that use it.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class BankCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives each one its own folder
    /// and an empty start. The cache folder below it is only named in the constructor, not created.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessaro-cache-" + Guid.NewGuid().ToString("N"));
    private readonly string cache;
    private readonly string font;

    public BankCacheTests()
    {
        Global.ResetToProcessStart();
        cache = Path.Combine(dir, "cache");
        font = TinySoundFont.Write(dir, "tiny.sf2", 0, 4, 25, 120);
    }

    public void Dispose()
    {
        // Rendering is stopped before the folder is deleted, because a render still going could be
        // using files in it.
        SoundLibrary.StopRendering();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Returns only when the library is complete. The instrument is the one chosen at the start,
    /// and so the one whose samples are held afterwards.
    /// </summary>
    private SoundLibrary Run(StringWriter? errors = null, int instrument = 0)
    {
        var lib = SoundLibrary.Start(new AppConfig { SoundFontPath = font, CacheDir = cache }, instrument, errors ?? new StringWriter(), null, Array.Empty<string>());
        Assert.True(lib.WaitForCompletion(TimeSpan.FromMinutes(2)));
        Assert.True(lib.IsComplete);
        return lib;
    }

    /// <summary>
    /// Looked up anew on each use; it fails unless exactly one finished bank file is there.
    /// </summary>
    private string CacheFile => Assert.Single(Directory.GetFiles(cache, "bank-*.bin"));

    // Every clip of the tiny bank, rendered with no cache folder, so all instruments stay in memory.
    private SoundLibrary Reference()
    {
        var lib = SoundLibrary.Start(new AppConfig { SoundFontPath = font }, 0, new StringWriter(), null, Array.Empty<string>());
        Assert.True(lib.WaitForCompletion(TimeSpan.FromMinutes(2)));
        // -1 means that no single instrument is resident: all of them are held.
        Assert.Equal(-1, lib.ResidentInstrument);
        return lib;
    }

    private static void WaitUntilReady(SoundLibrary lib, int instrument)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The loop ends on readiness or after two minutes, and the assertion then tells the two
        // apart.
        while (!lib.IsInstrumentReady(instrument) && clock.Elapsed < TimeSpan.FromMinutes(2))
            Thread.Sleep(5);
        Assert.True(lib.IsInstrumentReady(instrument), $"instrument {instrument} was never loaded");
    }

    // Only the chosen instrument's two sets hold samples, equal to the rendered ones, with the click and noises.
    private static void AssertOnlyResident(SoundLibrary lib, SoundLibrary reference, int instrument)
    {
        Assert.Equal(instrument, lib.ResidentInstrument);
        // The bytes that should be in memory: click and string noises first, then the chosen
        // instrument's notes added in the loop. Dry and hall clips share their data, so each note
        // is counted once.
        long expected = reference.Click.Data!.SizeBytes + reference.StringNoises.Sum(c => c.Data!.SizeBytes);
        for (int inst = 0; inst < 3; inst++)
        {
            Assert.Equal(inst == instrument, lib.IsInstrumentReady(inst));
            for (int k = 0; k < 88; k++)
            {
                // Instrument i owns sets 2i (dry) and 2i + 1 (hall): the guitar, instrument 2, has
                // sets 4 and 5.
                var dry = lib.Note(2 * inst, k);
                var hall = lib.Note(2 * inst + 1, k);
                if (inst != instrument)
                {
                    Assert.False(dry.IsReady || hall.IsReady, $"{dry.Name} is still held");
                    continue;
                }
                Assert.Same(dry.Data, hall.Data);
                Assert.Equal(reference.Note(2 * inst, k).Data!.Samples.ToArray(), dry.Data!.Samples.ToArray());
                Assert.Equal(reference.Note(2 * inst, k).Data!.GainLeft, dry.Data.GainLeft);
                expected += dry.Data.SizeBytes;
            }
        }
        Assert.Equal(reference.Click.Data!.Samples.ToArray(), lib.Click.Data!.Samples.ToArray());
        Assert.Equal(reference.StringNoises[3].Data!.Samples.ToArray(), lib.StringNoisesReverb[3].Data!.Samples.ToArray());
        Assert.Equal(expected, lib.MemoryBytes);
    }

    [Fact]
    public void ANotesLayersAreCachedWithItAndComeBackIntactAndPaged()
    {
        // The built-in electric piano's notes carry their renders at softer strengths as layers.
        SoundLibrary Start(string? cacheDir)
        {
            var lib = SoundLibrary.Start(new AppConfig { CacheDir = cacheDir }, 1, new StringWriter(), null, Array.Empty<string>());
            Assert.True(lib.WaitForCompletion(TimeSpan.FromMinutes(2)));
            return lib;
        }
        var reference = Start(null);
        // This run fills the cache; the next one must load from it.
        Start(cache);
        var cached = Start(cache);
        Assert.True(cached.LoadedFromCache);
        Assert.Equal(1, cached.ResidentInstrument);
        foreach (int k in new[] { 0, 39, 87 })
        {
            // Instrument 1 owns sets 2 and 3. Taking the dry clip from one library and the hall
            // clip from the other also shows that the hall set comes back with its layers.
            var want = reference.Note(2, k).Data!;
            var got = cached.Note(3, k).Data!;
            Assert.Equal(2, want.Layers.Count);
            Assert.Equal(want.Layers.Count, got.Layers.Count);
            for (int i = 0; i < want.Layers.Count; i++)
            {
                Assert.Equal(want.Layers[i].Samples.ToArray(), got.Layers[i].Samples.ToArray());
                Assert.Equal(want.Layers[i].GainLeft, got.Layers[i].GainLeft);
            }
        }
        // A note played has its layers' tails brought in with its own.
        int before = cached.Pager.ResidentTails;
        cached.NotePlayed(cached.Note(2, 39));
        Assert.True(cached.Pager.WaitUntilPaged(TimeSpan.FromSeconds(10)));
        // Three more tails: the note's own and those of its two layers.
        Assert.Equal(before + 3, cached.Pager.ResidentTails);
    }

    [Fact]
    public void OnlyTheChosenInstrumentIsHeldAndAnotherLoadsFromTheCacheWhenChosen()
    {
        var reference = Reference();
        var first = Run(instrument: 1);
        Assert.False(first.LoadedFromCache);
        AssertOnlyResident(first, reference, 1); // the fresh render let the other instruments go once cached
        var second = Run(instrument: 1);
        Assert.True(second.LoadedFromCache);
        AssertOnlyResident(second, reference, 1);
        // The round ends with the instrument it started from, so one that has been let go is also
        // loaded a second time.
        foreach (int inst in new[] { 2, 0, 1 })
        {
            second.Choose(inst);
            WaitUntilReady(second, inst);
            AssertOnlyResident(second, reference, inst);
        }
    }

    [Fact]
    public void ANoteOfAnInstrumentNotYetLoadedIsSilentThenSoundsAndAVoiceOfTheOneLetGoPlaysOnIntact()
    {
        var reference = Reference();
        // The first run fills the cache, so that the second holds the piano alone and the guitar
        // is still unloaded.
        Run();
        var lib = Run();
        var mixer = new Mixer(48000);
        var output = new float[2 * 512];
        var guitar = lib.Note(4, 40);
        mixer.Play(guitar, 1f);
        mixer.Render(output);
        // An unready clip is counted and skipped without an error, and the block stays at exact
        // zero.
        Assert.Equal(1, mixer.SkippedUnready);
        Assert.All(output, x => Assert.Equal(0f, x));

        // A long grand piano note rings while the guitar is chosen and the piano's samples let go.
        var piano = lib.Note(0, 20);
        var expected = reference.Note(0, 20).Data!;
        mixer.Play(piano, 1f);
        int delay = mixer.LimiterDelayFrames;
        var heard = new List<float>();
        // One block is rendered before the switch, so the voice is already playing when its
        // samples are let go. The output interleaves left and right, and the even places kept here
        // are the left channel.
        mixer.Render(output);
        heard.AddRange(output.Where((_, i) => i % 2 == 0));
        lib.Choose(2);
        WaitUntilReady(lib, 2);
        Assert.False(piano.IsReady);
        for (int i = 0; i < 3; i++)
        {
            // Forced collections would reclaim the piano's samples if the playing voice did not
            // keep them alive; the comparison below would then go wrong.
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        while (mixer.ActiveVoices > 0)
        {
            mixer.Render(output);
            heard.AddRange(output.Where((_, i) => i % 2 == 0));
        }
        Assert.True(heard.Count >= expected.Frames + delay);
        // The limiter delays the output, so frame f of the clip is heard at f + delay. Every 97th
        // frame is compared, to four decimals.
        for (int f = 0; f < expected.Frames; f += 97)
            Assert.Equal(expected.FrameAt(f).Left, heard[f + delay], 4);

        mixer.Play(guitar, 1f);
        float loudest = 0;
        // 40 blocks of 512 frames are about 0.43 s at 48 kHz, time enough for the note to rise
        // above the threshold.
        for (int b = 0; b < 40; b++)
        {
            mixer.Render(output);
            loudest = Math.Max(loudest, output.Max(Math.Abs));
        }
        // Still the one skip from the start: the second press was played.
        Assert.Equal(1, mixer.SkippedUnready);
        Assert.True(loudest > 0.01f, "the guitar note is silent once loaded");
    }

    // Damage written as a new file renamed over the old, as a copy or a restore would; a file that
    // is mapped is never rewritten in place by the app itself.
    [Theory]
    [InlineData("flipped byte in the table", 0)]
    [InlineData("truncated", 0)]
    [InlineData("garbage", 0)]
    [InlineData("flipped byte in the guitar's samples", 2)]
    [InlineData("a FIFO in its place", 0)]
    public void ADamagedCacheIsRenderedAgainAndReplaced(string damage, int chosenLater)
    {
        var reference = Reference();
        Run();
        string file = CacheFile;
        if (damage == "a FIFO in its place")
        {
            // Opening it would wait for a writer that never comes, and the sound bank with it.
            File.Delete(file);
            Assert.Equal(0, Tool.Run("mkfifo", file, 5000));
        }
        else
        {
            var bytes = File.ReadAllBytes(file);
            // Byte 40 lies in the table, which is read at the start; the thousandth byte from the
            // end lies in the guitar's samples, which are read when the guitar is chosen.
            bytes = damage switch
            {
                "flipped byte in the table" => Flip(bytes, 40),
                "truncated" => bytes[..(bytes.Length - 100)],
                "garbage" => Enumerable.Repeat((byte)0x5A, 4096).ToArray(),
                _ => Flip(bytes, bytes.Length - 1000),
            };
            File.WriteAllBytes(file + ".new", bytes);
            File.Move(file + ".new", file, overwrite: true);
        }

        var errors = new StringWriter();
        var again = Run(errors);
        // Damage that concerns the start (chosenLater 0) must prevent loading from the cache. With
        // the guitar's samples damaged the start still succeeds, as it needs the piano's alone,
        // and the damage comes to light at Choose.
        Assert.Equal(chosenLater == 0, !again.LoadedFromCache);
        again.Choose(chosenLater);
        WaitUntilReady(again, chosenLater);
        // Choosing the damaged guitar sets off a new render, which has to finish before the cache
        // is looked at again.
        Assert.True(again.WaitForCompletion(TimeSpan.FromMinutes(2)));
        // A damaged cache is made good without a message to the user.
        Assert.Equal("", errors.ToString());
        Assert.Equal(reference.Note(2 * chosenLater, 48).Data!.Samples.ToArray(), again.Note(2 * chosenLater, 48).Data!.Samples.ToArray());
        // The cache was written anew and holds every instrument intact.
        var later = Run();
        Assert.True(later.LoadedFromCache);
        later.Choose(2);
        WaitUntilReady(later, 2);
        AssertOnlyResident(later, reference, 2);
    }

    // Temporary files of other runs in the cache folder, beside the one written now: another
    // instance's, still being written, stays; one whose process is gone, or that has lain untouched
    // for hours, was left by a run that ended while saving, and goes.
    [Theory]
    [InlineData("running", 0, true)]
    [InlineData("gone", 0, false)]
    [InlineData("running", 2, false)]
    public void OnlyTemporaryFilesLeftByEndedRunsAreCleanedAway(string writer, int hoursOld, bool kept)
    {
        // A sleeping process plays the other running instance, and one that exits at once plays
        // the ended run; its id goes into the temporary file's name.
        using var other = Process.Start(new ProcessStartInfo(writer == "running" ? "sleep" : "true", writer == "running" ? "60" : "") { UseShellExecute = false })!;
        try
        {
            // The process must be gone before the library looks, or its file would count as still
            // being written.
            if (writer == "gone")
                Assert.True(other.WaitForExit(10_000));
            Directory.CreateDirectory(cache);
            string temp = Path.Combine(cache, $"bank-0123456789abcdef.bin.tmp-{other.Id}");
            File.WriteAllBytes(temp, new byte[4096]);
            // The third case sets the age to two hours: the file then goes although its process is
            // alive.
            File.SetLastWriteTimeUtc(temp, DateTime.UtcNow.AddHours(-hoursOld));

            Run(); // renders, saves its own file and cleans the folder

            Assert.Equal(kept, File.Exists(temp));
            // The cleaning must have spared the file just saved, or this run would render again.
            Assert.True(Run().LoadedFromCache);
        }
        finally
        {
            if (!other.HasExited)
                other.Kill();
        }
    }

    [Fact]
    public void AChangedSoundFontIsRenderedAgain()
    {
        Run();
        // The content stays the same and the time moves backwards, so any change of the file's
        // time counts, not just a newer one. The second run below shows that the new render was
        // cached in turn.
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
        // Nothing else creates this folder, so its absence shows that the library did not.
        Assert.False(Directory.Exists(cache));
    }

    [Fact]
    public void TheStoredInstrumentsSetsAreRenderedFirst()
    {
        var jobs = BankRenderer.Jobs(2);
        Assert.Equal(JobKind.Click, jobs[0].Kind);
        var notes = jobs.Where(j => j.Kind == JobKind.Note).ToList();
        Assert.All(notes.Take(88), j => Assert.Equal(2, j.Instrument));
        // Sorted before comparing, because the order of the keys within the instrument is left
        // open.
        Assert.Equal(Enumerable.Range(0, 88), notes.Take(88).Select(j => j.Index).OrderBy(i => i));
        // 271 jobs: one per key for each of three instruments, as dry and hall sets share a
        // render, and seven more, the click among them.
        Assert.Equal(3 * 88 + 7, jobs.Count);
        Assert.Equal(jobs.Count, jobs.Distinct().Count());
    }

    /// <summary>
    /// Changes the array it is given and returns it; the XOR with a nonzero mask guarantees a
    /// different byte.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        bytes[at] ^= 0x40;
        return bytes;
    }
}
