/*
 * Checks the pitch and the shape of the notes in the built-in bank and, where it is installed, in
 * the FluidR3 SoundFont. Both libraries come from BanksFixture, which renders a bank when a test
 * first asks for it; the tests only read them. AssertPitches takes one of the six sets and judges
 * the sound as heard, through a mixer where a clip sends to the reverberation. AssertShapes goes
 * through the three instruments and measures the stored samples directly. Both gather their
 * complaints and fail once at the end, so a run lists many bad notes together.
 */
using Tessaro.Notes;
using Tessaro.Sound;
using Tessaro.Takes;
using Tessaro.Sound.Analysis;

namespace Tessaro.Tests.Sound;

[Collection(BanksCollection.Name)]
public sealed class BankTests
{
    private readonly BanksFixture banks;

    public BankTests(BanksFixture banks) => this.banks = banks;

    public static TheoryData<int> Sets => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Sets))]
    public void EveryKeyOfTheBuiltInBankSoundsItsOwnPitch(int set) => AssertPitches(banks.BuiltIn, set);

    [FluidTheory]
    [MemberData(nameof(Sets))]
    public void EveryKeyOfTheFluidSoundFontSoundsItsOwnPitch(int set) => AssertPitches(banks.FluidR3!, set);

    [Fact]
    public void TheBuiltInBankNotesStartAtOnceEndInSilenceAndFitTheirCaps() => AssertShapes(banks.BuiltIn);

    [FluidFact]
    public void TheFluidSoundFontNotesStartAtOnceEndInSilenceAndFitTheirCaps()
    {
        Assert.Equal("SoundFont " + Fluid.Path, banks.FluidR3!.BankDescription);
        AssertShapes(banks.FluidR3!);
    }

    [Fact]
    public void TheBuiltInBankHasAClickAndStringNoisesAndNoErrors()
    {
        // Asking for the library makes the fixture render it, and that render is what fills
        // banks.Errors; read before it, the errors would be empty for want of a render.
        var lib = banks.BuiltIn;
        Assert.Equal("built-in synthesized bank", lib.BankDescription);
        Assert.InRange(lib.Click.Duration, 0.005, 0.1);
        Assert.All(lib.StringNoises.Concat(lib.StringNoisesReverb), n => Assert.InRange(n.Duration, 0.05, 2.0));
        Assert.All(lib.StringNoises, n => Assert.Equal(0f, n.ReverbSend));
        Assert.All(lib.StringNoisesReverb, n => Assert.True(n.ReverbSend > 0));
        Assert.Equal("", banks.Errors);
    }

    private static void AssertPitches(SoundLibrary lib, int set)
    {
        var wrong = new List<string>();
        foreach (var key in KeyTable.All)
        {
            var clip = lib.Note(set, key.Index);
            int rate = clip.Data!.SampleRate;
            // The first 80 ms are skipped, to keep the attack out of the pitch measurement.
            int start = (int)(0.08 * rate);
            // The detector gets 5.3 periods and a fixed margin, so low notes need longer
            // stretches: at 48 kHz, 440 Hz takes 578 + 2056 = 2634 frames and 27.5 Hz takes 11306.
            int need = (int)(rate / key.Frequency * 5.3) + 2048 + 8;
            var heard = BanksFixture.Heard(clip, start + need);
            double hz = Pitch.Detect(heard.AsSpan(start), rate, key.Frequency);
            // A note passes while its own key is the nearest one, that is, within about 50 cents.
            if (Pitch.NearestNote(hz) != key.Midi)
                wrong.Add($"{clip.Name}: {hz:F1} Hz ({Pitch.Cents(hz, key.Midi):+0;-0} cents from {key.PitchName})");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    private static void AssertShapes(SoundLibrary lib)
    {
        var wrong = new List<string>();
        foreach (var key in KeyTable.All)
        {
            for (int inst = 0; inst < 3; inst++)
            {
                var clip = lib.Note(inst * 2, key.Index);
                var hall = lib.Note(inst * 2 + 1, key.Index);
                var d = clip.Data!;
                // The same object is required, not equal samples: a copy would double the memory.
                if (!ReferenceEquals(d, hall.Data))
                    wrong.Add($"{hall.Name} does not share the samples of {clip.Name}");
                var left = ClipFigures.Channel(d, 0);
                var right = ClipFigures.Channel(d, 1);
                // A clip rings to its own end and keeps no silence after it: memory is what is heard.
                double heard = LevelCurve.Of(left, right, d.SampleRate, 0.01).SecondsTo(-70);
                if (clip.Duration > Instruments.LongestSeconds || clip.Duration < 0.3 || clip.Duration > heard + 0.1)
                    wrong.Add($"{clip.Name} lasts {clip.Duration:F2} s, heard for {heard:F2} s");
                float peak = 0;
                // -1 stands for a clip that never gets above 0.01, which is reported below like
                // one that starts late.
                int firstLoud = -1;
                for (int i = 0; i < d.Frames; i++)
                {
                    float a = Math.Max(Math.Abs(left[i]), Math.Abs(right[i]));
                    peak = Math.Max(peak, a);
                    if (firstLoud < 0 && a > 0.01f)
                        firstLoud = i;
                }
                var (el, er) = d.FrameAt(d.Frames - 1);
                if (peak is < 0.05f or > 0.6f)
                    wrong.Add($"{clip.Name} peaks at {peak:F3}");
                // At most 15 ms to the first loud frame: 720 frames at 48 kHz.
                if (firstLoud < 0 || firstLoud > d.SampleRate * 15 / 1000)
                    wrong.Add($"{clip.Name} takes {firstLoud} frames to sound");
                // The last frame must lie about 54 dB below the peak, or the end would be heard as
                // a click.
                if (Math.Max(Math.Abs(el), Math.Abs(er)) > peak * 0.002f)
                    wrong.Add($"{clip.Name} ends at {Math.Max(Math.Abs(el), Math.Abs(er)) / peak:F4} of its peak");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Take(40)));
    }
}
