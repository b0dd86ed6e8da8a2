using Tessaro.Notes;
using Tessaro.Engine.Audio;
using Tessaro.Keyboard;
using Tessaro.Sound;
using Tessaro.Sound.Analysis;

namespace Tessaro.Tests.Sound;

/// <summary>
/// The mix's headroom and its limiter: ten fingers' fortissimo chords need at most 3 dB of gain
/// reduction and leave no products under their lowest note; a brief peak is let go quickly and a
/// lasting overload held without pumping.
/// </summary>
[Collection(BanksCollection.Name)]
public sealed class LimiterTests
{
    private const int Rate = 48000;
    private readonly BanksFixture banks;

    public LimiterTests(BanksFixture banks) => this.banks = banks;

    /// <summary>Ten-finger chords, by their MIDI notes.</summary>
    public static readonly int[][] Chords =
    {
        new[] { 36, 43, 48, 52, 55, 60, 64, 67, 72, 76 }, // C major, both hands
        new[] { 21, 33, 40, 45, 49, 52, 57, 61, 64, 69 }, // bass A in octaves and fifths
        new[] { 60, 61, 62, 63, 64, 65, 66, 67, 68, 69 }, // a cluster from C4
        new[] { 72, 76, 79, 84, 88, 91, 96, 100, 103, 108 }, // C5 to C8
        new[] { 21, 31, 43, 55, 62, 67, 74, 79, 86, 96 }, // spread from A0
    };

    public static TheoryData<string, int> Sets => new()
    {
        { "built-in", 0 }, { "built-in", 1 }, { "built-in", 2 },
        { "fluid", 0 }, { "fluid", 1 }, { "fluid", 2 },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void EveryTenFingerFortissimoChordNeedsAtMost3DbAndAddsNoProducts(string bank, int instrument)
    {
        if (bank == "fluid" && !Fluid.Present)
            return;
        var lib = bank == "built-in" ? banks.BuiltIn : banks.FluidR3!;
        var wrong = new List<string>();
        foreach (var chord in Chords)
        {
            var calls = chord.Select(m =>
            {
                var clip = lib.Note(instrument * 2, m - 21);
                return (0.01, (Action<Mixer>)(x => x.Play(clip, AudioController.NoteOptions(m - 21, 127, false, AudioController.IsLayered(clip)))));
            }).ToArray();
            var limited = MixerScript.Run(2, calls);
            var linear = MixerScript.Run(2, calls, linear: true);
            // Products: power under the lowest note's fundamental beyond the same chord unlimited
            // (scaled to the same total), against the chord's whole power.
            var pl = BandBalance.Power(AppSound.Mono(limited), Rate, 0, 2);
            var pr = BandBalance.Power(AppSound.Mono(linear), Rate, 0, 2);
            double edge = 0.8 * Instruments.Frequency(chord.Min());
            double total = BandBalance.Between(pl, Rate, 20, Rate / 2.0);
            double scale = total / BandBalance.Between(pr, Rate, 20, Rate / 2.0);
            double added = BandBalance.Between(pl, Rate, 20, edge) - scale * BandBalance.Between(pr, Rate, 20, edge);
            double productsDb = 10 * Math.Log10(Math.Max(added, 1e-30) / total);
            string name = string.Join(" ", chord.Select(m => KeyTable.All[m - 21].PitchName));
            if (limited.ReductionDb > 3 || productsDb > -60)
                wrong.Add($"{name}: {limited.ReductionDb:F1} dB of gain reduction, products {productsDb:F0} dB re the chord");
            float peak = limited.Left.Concat(limited.Right).Max(MathF.Abs);
            if (peak > 0.971f)
                wrong.Add($"{name}: peaks at {peak:F3}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    private static AudioClip Tone(double seconds, float level, double hz = 220)
    {
        int n = (int)(seconds * Rate);
        return new AudioClip("tone", Enumerable.Range(0, n).Select(i => level * (float)Math.Sin(2 * Math.PI * hz * i / Rate)).ToArray(), 1, Rate);
    }

    [Fact]
    public void ABriefPeakIsLetGoQuicklyAndALastingOverloadIsHeldSteady()
    {
        // A 10 ms burst 6 dB over the ceiling on a quiet bed: caught, and let go within a quarter second.
        var brief = MixerScript.Run(1, new (double, Action<Mixer>)[]
        {
            (0, m => m.Play(Tone(1, 0.3f, 110), 1f)),
            (0.2, m => m.Play(Tone(0.01, 1.6f), 1f)),
        });
        int block = MixerScript.BlockFrames;
        double GainDb(MixerScript.Result r, double at) => 20 * Math.Log10(r.Gains[(int)(at * Rate / block)]);
        Assert.InRange(brief.ReductionDb, 3, 12);
        Assert.True(GainDb(brief, 0.45) > -0.5, $"the gain is still {GainDb(brief, 0.45):F1} dB down a quarter second after a brief peak");

        // Two seconds 6 dB over: once settled, the gain holds within half a dB and nothing passes the ceiling.
        var lasting = MixerScript.Run(2.5, new (double, Action<Mixer>)[] { (0, m => m.Play(Tone(2.5, 1.9f), 1f)) });
        var settled = Enumerable.Range((int)(1.0 * Rate / block), (int)(1.3 * Rate / block)).Select(i => 20 * Math.Log10(lasting.Gains[i])).ToArray();
        Assert.True(settled.Max() - settled.Min() < 0.5, $"the gain swings from {settled.Min():F2} to {settled.Max():F2} dB under a steady overload");
        Assert.All(lasting.Left, x => Assert.InRange(x, -0.9701f, 0.9701f));
    }
}
