/*
 * Measures the level curve of each key's held note from both channels of the bank's clip and sets
 * it against the curve FluidSynth gave for the same key, gathering the failing keys so that one
 * run names them together.
 */
using Tessaro.Notes;
using Tessaro.Keyboard;
using Tessaro.Sound.Analysis;

namespace Tessaro.Tests.Sound;

/// <summary>The SoundFont bank's notes set beside FluidSynth rendering the same file: a held note rings down as FluidSynth's does.</summary>
[Collection(BanksCollection.Name)]
public sealed class FluidSynthReferenceTests
{
    /// <summary>
    /// Indexed by instrument, and the value looks up the reference curves: instrument 2 is compared
    /// with program 25, so the order must match the bank's.
    /// </summary>
    private static readonly int[] Programs = { 0, 4, 25 };
    private readonly BanksFixture banks;
    private readonly FluidSynthFixture fluid;

    public FluidSynthReferenceTests(BanksFixture banks, FluidSynthFixture fluid)
    {
        this.banks = banks;
        this.fluid = fluid;
    }

    public static TheoryData<int> Instruments3 => new() { 0, 1, 2 };

    [FluidSynthTheory]
    [MemberData(nameof(Instruments3))]
    public void EveryHeldNoteFollowsFluidSynthsDecayWithin2DbDownToMinus60Db(int instrument)
    {
        var reference = fluid.Reference.Curves[Programs[instrument]];
        var wrong = new List<string>();
        foreach (var key in KeyTable.All)
        {
            // Sets come in pairs per instrument, dry then hall, so doubling picks the dry one:
            // instrument 2 reads set 4.
            var d = banks.FluidR3!.Note(instrument * 2, key.Index).Data!;
            var curve = LevelCurve.Of(ClipFigures.Channel(d, 0), ClipFigures.Channel(d, 1), d.SampleRate);
            var (db, at) = curve.LargestDeviation(reference[key.Index], -60);
            // A deviation either way counts: -2.5 dB fails, exactly 2 dB passes.
            if (Math.Abs(db) > 2)
                wrong.Add($"{key.PitchName}: {db:+0.0;-0.0} dB from FluidSynth's decay at {at:F2} s (ours reaches -60 dB at {curve.SecondsTo(-60):F1} s, FluidSynth's at {reference[key.Index].SecondsTo(-60):F1} s)");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
