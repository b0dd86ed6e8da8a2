using Tessaro.Notes;
using Tessaro.Engine.Audio;
using Tessaro.Keyboard;
using Tessaro.Sound;
using Tessaro.Sound.Analysis;

namespace Tessaro.Tests.Sound;

/// <summary>
/// The guitar's string noise as a key comes up, played as the note player plays it: a short
/// squeak at least 12 dB under its note at that moment on every key, and softer after a short note.
/// </summary>
[Collection(BanksCollection.Name)]
public sealed class ReleaseNoiseTests
{
    private const int Rate = 48000;
    private readonly BanksFixture banks;

    public ReleaseNoiseTests(BanksFixture banks) => this.banks = banks;

    public static TheoryData<string, int> Cases => new()
    {
        { "built-in", 20 },
        { "built-in", 100 },
        { "fluid", 20 },
        { "fluid", 127 },
    };

    // The noise's loudest 10 ms against the note's last 50 ms before its key comes up, in dB.
    private static double NoiseReNote(SoundLibrary lib, int key, int velocity, double held)
    {
        var clip = lib.Note(4, key);
        var note = MixerScript.Run(held + 0.02, new (double, Action<Mixer>)[] { (0, m => m.Play(clip, AudioController.NoteOptions(key, velocity, false))) });
        var noiseClip = lib.StringNoises[key % lib.StringNoises.Count];
        float gain = ReleaseNoise.Gain(clip.Data, NoteShaping.Gain(velocity), NoteShaping.CutoffHz(key, velocity), held, noiseClip.Data);
        var noise = MixerScript.Run(0.4, new (double, Action<Mixer>)[] { (0, m => m.Play(noiseClip, gain)) });
        return 10 * Math.Log10(Math.Max(Loudest(noise), 1e-30) / Math.Max(Mean(note, held - 0.05, held), 1e-30));
    }

    private static double Loudest(MixerScript.Result r)
    {
        double best = 0;
        for (int s = 0; s + Rate / 100 <= r.Left.Length; s += Rate / 200)
            best = Math.Max(best, Mean(r, (double)s / Rate, (double)s / Rate + 0.01));
        return best;
    }

    private static double Mean(MixerScript.Result r, double from, double to)
    {
        int a = (int)(from * Rate), b = Math.Min(r.Left.Length, (int)(to * Rate));
        double e = 0;
        for (int i = a; i < b; i++)
            e += (double)r.Left[i] * r.Left[i] + (double)r.Right[i] * r.Right[i];
        return e / Math.Max(1, b - a);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnEveryKeyTheNoiseStays12DbUnderItsNoteAndIsSofterAfterAShortOne(string bank, int velocity)
    {
        if (bank == "fluid" && !Fluid.Present)
            return;
        var lib = bank == "built-in" ? banks.BuiltIn : banks.FluidR3!;
        var wrong = new List<string>();
        foreach (var key in KeyTable.All)
        {
            double tap = NoiseReNote(lib, key.Index, velocity, 0.08), held = NoiseReNote(lib, key.Index, velocity, 0.5), long_ = NoiseReNote(lib, key.Index, velocity, 1.5);
            if (Math.Max(tap, Math.Max(held, long_)) > -12)
                wrong.Add($"{key.PitchName}: the noise is {tap:+0.0;-0.0} / {held:+0.0;-0.0} / {long_:+0.0;-0.0} dB re the note after 0.08 / 0.5 / 1.5 s");
            if (tap > held - 3)
                wrong.Add($"{key.PitchName}: after a tap of 0.08 s the noise is {tap:+0.0;-0.0} dB re the note, after 0.5 s {held:+0.0;-0.0}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Theory]
    [InlineData("built-in")]
    [InlineData("fluid")]
    public void TheNoisesAreShortAndANoteLongGoneLeavesNone(string bank)
    {
        if (bank == "fluid" && !Fluid.Present)
            return;
        var lib = bank == "built-in" ? banks.BuiltIn : banks.FluidR3!;
        foreach (var noise in lib.StringNoises)
        {
            var d = noise.Data!;
            double length = LevelCurve.Of(ClipFigures.Channel(d, 0), ClipFigures.Channel(d, 1), d.SampleRate, 0.01).SecondsTo(-40);
            Assert.True(length <= 0.2, $"{noise.Name} sounds for {length:F2} s");
        }
        var note = lib.Note(4, 39).Data!;
        Assert.Equal(0f, ReleaseNoise.Gain(note, 1f, 0f, note.Frames / (double)note.SampleRate + 1, lib.StringNoises[0].Data));
    }
}
