using Tessaro.Engine.Audio;
using Tessaro.Sound;

namespace Tessaro.Tests.Sound;

/// <summary>
/// The instruments held from a cache file as the player chooses them, with clips made up for the
/// purpose (no SoundFont, no render): every sample of a clip is its own number, so a clip holding
/// another's samples, or samples it should have let go, shows.
/// </summary>
public sealed class InstrumentSwitchTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-switch-").FullName;
    private readonly StringWriter errors = new();

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // A note's number: its instrument and key; its layer's is the same, negated.
    private static int NoteNumber(int instrument, int key) => 1000 + 100 * instrument + key;

    private static ClipData Made(int number) => new(Enumerable.Repeat((short)number, 64).ToArray(), 1, 48000, 1f, 1f);

    // Every clip filled as a render fills it (the electric piano's notes with a layer), the cache
    // written, and the file adopted with these instruments chosen.
    private (SoundClips Clips, InstrumentSwitch Switch) Adopted(int first, int second)
    {
        var clips = new SoundClips();
        foreach (var job in BankRenderer.Jobs(0))
        {
            var data = job.Kind switch
            {
                JobKind.Click => Made(1),
                JobKind.Noise => Made(10 + job.Index),
                _ => Made(NoteNumber(job.Instrument, job.Index)),
            };
            if (job.Kind == JobKind.Note && job.Instrument == 1)
                data = data.WithLayers(Made(-NoteNumber(1, job.Index)));
            clips.Fill(job, data);
        }
        var store = new BankCacheStep(clips, dir, errors, SoundHost.None);
        Assert.True(store.Save("key"), errors.ToString());
        var instruments = new InstrumentSwitch(clips, store, first);
        Assert.False(instruments.Choose(first, second), "a choice made while the bank is prepared waits for its file");
        Assert.True(instruments.Adopt(store.Open("key")!));
        return (clips, instruments);
    }

    // Only the instruments of `held` (one bit each) have samples, their own, in both sets; the click and the noises are in.
    private static void AssertHeld(SoundClips clips, InstrumentSwitch instruments, int held)
    {
        Assert.Equal(held, instruments.Resident);
        Assert.False(instruments.NeedsLoading, "what was chosen is held, yet more loading is asked for");
        for (int inst = 0; inst < 3; inst++)
        {
            bool isHeld = (held & (1 << inst)) != 0;
            Assert.Equal(isHeld, clips.IsInstrumentReady(inst));
            for (int k = 0; k < 88; k++)
            {
                var dry = clips.Note(2 * inst, k);
                var hall = clips.Note(2 * inst + 1, k);
                if (!isHeld)
                {
                    Assert.False(dry.IsReady || hall.IsReady, $"{dry.Name} is still held");
                    continue;
                }
                Assert.Same(dry.Data, hall.Data);
                Assert.Equal(NoteNumber(inst, k), dry.Data!.Samples[0]);
                Assert.Equal(inst == 1 ? new[] { -NoteNumber(1, k) } : Array.Empty<int>(), dry.Data.Layers.Select(l => (int)l.Samples[0]));
            }
        }
        Assert.Equal(1, clips.Click.Data!.Samples[0]);
        Assert.Equal(13, clips.NoisesReverb[3].Data!.Samples[0]);
    }

    [Theory]
    // chosen before (and held), chosen now, held after, and whether a loading thread is needed
    [InlineData(1, -1, 0b010, 0, 2, 0b101, true)]    // keys split: both sides load, the one before goes
    [InlineData(0, 2, 0b101, 2, -1, 0b100, true)]    // the split ends: its other side goes
    [InlineData(0, 2, 0b101, 1, 2, 0b110, true)]     // one side changes, the other stays
    [InlineData(0, 2, 0b101, 2, 0, 0b101, false)]    // the sides swapped: both are held already
    [InlineData(1, -1, 0b010, 1, 1, 0b010, false)]   // the same one twice is one
    [InlineData(1, -1, 0b010, 0, 7, 0b001, true)]    // a second out of range is none
    [InlineData(1, -1, 0b010, 3, 0, 0b010, false)]   // an instrument out of range changes nothing
    [InlineData(1, -1, 0b010, -1, 2, 0b010, false)]
    public void TheChosenInstrumentsAreHeldAndTheOthersLetGo(int before, int beforeSecond, int heldBefore, int first, int second, int heldAfter, bool loads)
    {
        var (clips, instruments) = Adopted(before, beforeSecond);
        AssertHeld(clips, instruments, heldBefore);
        Assert.Equal(loads, instruments.Choose(first, second));
        if (loads)
            Assert.Equal(-1, instruments.LoadChosen(() => false, () => Assert.Fail("an intact file was dropped")));
        AssertHeld(clips, instruments, heldAfter);
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void AFileDamagedSinceItWasAdoptedIsDroppedOnTheSwitchAndTheChosenOneIsRenderedFirst()
    {
        var (clips, instruments) = Adopted(0, -1);
        // The last sample in the file is the guitar's top key's; it is changed in place.
        string file = Assert.Single(Directory.GetFiles(dir, "bank-*.bin"));
        using (var fs = new FileStream(file, FileMode.Open, FileAccess.Write))
        {
            fs.Seek(-2, SeekOrigin.End);
            fs.WriteByte(0x55);
        }
        bool dropped = false;
        Assert.True(instruments.Choose(2, -1));
        Assert.Equal(-1, instruments.LoadChosen(() => true, () => dropped = true)); // a library given up does nothing
        Assert.False(dropped);
        Assert.Equal(0b001, instruments.Resident);

        Assert.Equal(2, instruments.LoadChosen(() => false, () => dropped = true));
        Assert.True(dropped);
        Assert.Equal(0, instruments.Resident);
        Assert.Equal(0, clips.Progress);
        Assert.False(clips.IsInstrumentReady(0));
        Assert.False(instruments.Choose(0, -1), "a dropped file is loaded from again");
    }
}
