using Tessaro.Notes;
using Tessaro.Engine.Audio;
using Tessaro.Keyboard;
using Tessaro.Sound;
using Tessaro.Sound.Analysis;

namespace Tessaro.Tests.Sound;

/// <summary>
/// The colour of the notes as a player meets it: soft notes that keep changing colour down to the
/// softest strike in every set, and the built-in grand's body, thump, lasting brightness and
/// stereo strings, and its guitar's treble, beside the recorded instruments of the SoundFont.
/// </summary>
[Collection(BanksCollection.Name)]
public sealed class VoicingTests
{
    private const int Rate = 48000;
    private static readonly int[] Velocities = { 10, 30, 60, 90, 127 };
    private readonly BanksFixture banks;

    public VoicingTests(BanksFixture banks) => this.banks = banks;

    public static TheoryData<string, int> Sets => new()
    {
        { "built-in", 0 }, { "built-in", 1 }, { "built-in", 2 },
        { "fluid", 0 }, { "fluid", 1 }, { "fluid", 2 },
    };

    private SoundLibrary Bank(string name) => name == "built-in" ? banks.BuiltIn : banks.FluidR3!;

    private static float[] Played(SoundLibrary lib, int set, int key, int velocity, double seconds = 0.4)
    {
        var clip = lib.Note(set, key);
        return AppSound.Mono(MixerScript.Run(seconds, new (double, Action<Mixer>)[]
            { (0, m => m.Play(clip, AudioController.NoteOptions(key, velocity, false, AudioController.IsLayered(clip)))) }));
    }

    // Each harder strike changes the note's colour, from the softest up: its spectral centroid moves
    // up by 1 % or more, or its overtones gain 0.5 dB or more on its fundamental (a note nearly
    // pure moves its centroid little however much its harmonics grow). From velocity 10 to 127
    // together the change is tens of percent.
    [Theory]
    [MemberData(nameof(Sets))]
    public void OnEveryKeyEachHarderStrikeIsBrighterFromTheSoftestUp(string bank, int instrument)
    {
        if (bank == "fluid" && !Fluid.Present)
            return;
        var lib = Bank(bank);
        var wrong = new List<string>();
        foreach (var key in KeyTable.All)
        {
            var sounds = Velocities.Select(v => Played(lib, instrument * 2, key.Index, v)).ToArray();
            var centroid = sounds.Select(x => ClipFigures.Spectrum(x, Rate, key.Frequency).CentroidRatio).ToArray();
            var overtones = sounds.Select(x => BandBalance.OvertonesDb(BandBalance.Power(x, Rate, 0, 0.4), Rate, key.Frequency)).ToArray();
            for (int i = 1; i < sounds.Length; i++)
            {
                if (centroid[i] < centroid[i - 1] * 1.01 && overtones[i] < overtones[i - 1] + 0.5)
                {
                    wrong.Add($"{key.PitchName}: centroid {string.Join(" / ", centroid.Select(c => c.ToString("F2")))} x f0, overtones {string.Join(" / ", overtones.Select(d => d.ToString("F1")))} dB at velocity {string.Join(" / ", Velocities)}");
                    break;
                }
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void TheBuiltInGrandHasABodyAThumpALastingBrightnessAndStereoStrings()
    {
        var lib = banks.BuiltIn;
        var wrong = new List<string>();
        foreach (var key in KeyTable.All)
        {
            var d = lib.Note(0, key.Index).Data!;
            var l = ClipFigures.Channel(d, 0);
            var r = ClipFigures.Channel(d, 1);
            var mono = ClipFigures.Mono(d);
            int second = Math.Min(l.Length, Rate);
            double correlation = StereoFigures.Correlation(l.AsSpan(0, second), r.AsSpan(0, second));
            // Strings across the lid and a board heard from two points: no longer one mono source.
            if (correlation > 0.9)
                wrong.Add($"{key.PitchName}: left and right correlate at {correlation:F2}");
            // From C3 up, the key's fall rings the board under the note: the first 150 ms hold a thump below the fundamental.
            double thump = BandBalance.BelowDb(BandBalance.Power(mono, Rate, 0, 0.15), Rate, 0.8 * key.Frequency);
            if (key.Midi >= 48 && thump < -40)
                wrong.Add($"{key.PitchName}: the thump under the note is {thump:F0} dB");
            // The strike's brightness lasts as long as its register rings: at least a quarter of the
            // note's time to -40 dB (where its fourth partial is still in hearing).
            if (3.5 * key.Frequency < 12000)
            {
                double bright = BandBalance.BrightnessSeconds(mono, Rate, key.Frequency);
                double rings = LevelCurve.Of(l, r, Rate).SecondsTo(-40);
                if (bright < 0.25 * rings)
                    wrong.Add($"{key.PitchName}: bright for {bright:F2} s of {rings:F2} s to -40 dB");
            }
        }
        // Not honky: at C4 the octaves holding the second and the third and fourth partials stand
        // well under the fundamental's, as the recorded grand's do (7 and 14 dB).
        var c4 = BandBalance.BandsReFundamental(BandBalance.Power(ClipFigures.Mono(lib.Note(0, 39).Data!), Rate, 0, 0.5), Rate, KeyTable.All[39].Frequency);
        if (c4[2] > -5 || c4[3] > -9)
            wrong.Add($"C4: the 400 Hz band at {c4[2]:F0} dB, the 800 Hz band at {c4[3]:F0} dB re the fundamental's");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [FluidFact]
    public void TheBuiltInGuitarIsWithin5DbOfTheRecordedSteelStringsTrebleAtC4()
    {
        double Treble(SoundLibrary lib) => BandBalance.AboveDb(BandBalance.Power(ClipFigures.Mono(lib.Note(4, 39).Data!), Rate, 0, 0.5), Rate, 3000);
        double ours = Treble(banks.BuiltIn), recorded = Treble(banks.FluidR3!);
        Assert.True(Math.Abs(ours - recorded) <= 5, $"above 3 kHz: built-in {ours:F1} dB, recorded {recorded:F1} dB of the sound at C4");
    }
}
