/*
 * Measures the notes of two sound banks key by key and compares the figures with limits in
 * decibels, cents or hertz. The paired tests for the built-in and the fluid bank only pass a bank
 * name to a shared Assert method, which gets its library from Bank and reads the clips directly.
 * The electric piano's bark test instead plays its notes through the mixer, because there the
 * strike's velocity matters. Failures are gathered in a list and asserted once at the end, so a
 * single run names every key that is off.
 */
using Tessaro.Notes;
using Tessaro.Engine.Audio;
using Tessaro.Keyboard;
using Tessaro.Sound;
using Tessaro.Sound.Analysis;
using Tessaro.Sound.Synth;

namespace Tessaro.Tests.Sound;

/// <summary>
/// What a musician hears across the 88 keys of every instrument of both banks: notes that die away
/// by themselves, even loudness along a smooth curve, tuning on the bank's curve, no tick at the
/// start of a piano note.
/// </summary>
[Collection(BanksCollection.Name)]
public sealed class ToneTests
{
    /// <summary>
    /// The fluid library in this fixture may be null, so tests that use it are marked FluidTheory
    /// or FluidFact, or check Fluid.Present themselves.
    /// </summary>
    private readonly BanksFixture banks;

    public ToneTests(BanksFixture banks) => this.banks = banks;

    /// <summary>
    /// 0 is the piano, 1 the electric piano and 2 the guitar; the Assert methods double the number
    /// to get the library's set, 0, 2 or 4.
    /// </summary>
    public static TheoryData<int> Instruments3 => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(Instruments3))]
    public void EveryBuiltInNoteFallsBelowMinus60DbBeforeItsClipEnds(int instrument) => AssertEndings("built-in", instrument);

    [FluidTheory]
    [MemberData(nameof(Instruments3))]
    public void EveryFluidNoteFallsBelowMinus60DbBeforeItsClipEnds(int instrument) => AssertEndings("fluid", instrument);

    [Theory]
    [MemberData(nameof(Instruments3))]
    public void EveryBuiltInNoteIsWithin3DbOfItsNeighboursCurveInPerceivedLoudness(int instrument) => AssertLevels("built-in", instrument);

    [FluidTheory]
    [MemberData(nameof(Instruments3))]
    public void EveryFluidNoteIsWithin3DbOfItsNeighboursCurveInPerceivedLoudness(int instrument) => AssertLevels("fluid", instrument);

    [Theory]
    [MemberData(nameof(Instruments3))]
    public void EveryBuiltInKeyIsWithin2CentsOfTheBanksTuningCurve(int instrument) => AssertTuning("built-in", instrument);

    [FluidTheory]
    [MemberData(nameof(Instruments3))]
    public void EveryFluidKeyIsWithin2CentsOfTheBanksTuningCurve(int instrument) => AssertTuning("fluid", instrument);

    [Fact]
    public void NoBuiltInPianoNoteOpensAbove40DbUnderItsPeak() => AssertOnsets("built-in");

    [FluidFact]
    public void NoFluidPianoNoteOpensAbove40DbUnderItsPeak() => AssertOnsets("fluid");

    private void AssertEndings(string bank, int instrument)
    {
        var lib = Bank(bank);
        var loud = new List<string>();
        foreach (var key in KeyTable.All)
        {
            var clip = lib.Note(instrument * 2, key.Index);
            double end = ClipFigures.EndLevelDb(clip.Data!);
            if (end > -60)
                loud.Add($"{clip.Name}: {end:F1} dB at its end");
        }
        Assert.True(loud.Count == 0, string.Join("\n", loud));
    }

    /// <summary>
    /// Two limits work together: the first catches a single key that sticks out, the second a slow
    /// drift. A rise of 0.1 dB a key would keep neighbours close and still add up to 8.7 dB over
    /// the 88 keys.
    /// </summary>
    private void AssertLevels(string bank, int instrument)
    {
        var lib = Bank(bank);
        // The levels are stored in table order and read back by key index below, so KeyTable.All
        // has to run in index order.
        var lufs = KeyTable.All.Select(k => ClipFigures.Loudness(lib.Note(instrument * 2, k.Index).Data!)).ToArray();
        var dev = ClipFigures.DeviationFromNeighbours(lufs);
        var wrong = KeyTable.All.Where(k => Math.Abs(dev[k.Index]) > 3).Select(k => $"{k.PitchName}: {lufs[k.Index]:F1} LUFS, {dev[k.Index]:+0.0;-0.0} dB off its neighbours").ToList();
        // The curve itself is gentle: no register more than 6 dB from another.
        if (lufs.Max() - lufs.Min() > 6)
            wrong.Add($"the keys span {lufs.Min():F1} to {lufs.Max():F1} LUFS");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    private void AssertTuning(string bank, int instrument)
    {
        var lib = Bank(bank);
        // The curve is indexed by MIDI number, not by key index. Only the piano has a curve of its
        // own in each bank; the other instruments share Instruments.Frequency.
        double[] curve = instrument != 0 ? Enumerable.Range(0, 128).Select(Instruments.Frequency).ToArray()
            : bank == "fluid" ? SoundFontBank.Load(Fluid.Path).PianoCurve : PianoSynth.Tuning.Value;
        var wrong = new List<string>();
        foreach (var key in KeyTable.All)
        {
            var clip = lib.Note(instrument * 2, key.Index);
            var mono = ClipFigures.Mono(clip.Data!);
            // The electric piano, instrument 1, is measured without the stiff-string model that
            // the piano and the guitar get.
            var p = Partials.Measure(mono, clip.Data!.SampleRate / 10, clip.Data.SampleRate, key.Frequency, instrument != 1 ? 1e-4 : 0, stiff: instrument != 1);
            // A cent is a 1200th of an octave, so the 2 cents allowed come to about 0.5 Hz at 440
            // Hz.
            double cents = 1200 * Math.Log2(p.First / curve[key.Midi]);
            if (Math.Abs(cents) > 2)
                wrong.Add($"{clip.Name}: {p.First:F2} Hz, {cents:+0.0;-0.0} cents from the curve's {curve[key.Midi]:F2} Hz");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// A clip that starts far from zero jumps out of silence, which is heard as a tick; -40 dB lets
    /// the first sample reach a hundredth of the peak.
    /// </summary>
    private void AssertOnsets(string bank)
    {
        var lib = Bank(bank);
        var wrong = KeyTable.All.Select(k => lib.Note(0, k.Index)).Select(c => (c.Name, Db: ClipFigures.FirstSampleDb(c.Data!)))
            .Where(c => c.Db > -40).Select(c => $"{c.Name}: first sample {c.Db:F1} dB re peak").ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Theory]
    [MemberData(nameof(Instruments3))]
    public void EveryBuiltInKeyLosesAtMost3DbInAMonoSum(int instrument) => AssertMonoSums("built-in", instrument);

    [FluidTheory]
    [MemberData(nameof(Instruments3))]
    public void EveryFluidKeyLosesAtMost3DbInAMonoSum(int instrument) => AssertMonoSums("fluid", instrument);

    private void AssertMonoSums(string bank, int instrument)
    {
        var lib = Bank(bank);
        var wrong = new List<string>();
        foreach (var key in KeyTable.All)
        {
            var d = lib.Note(instrument * 2, key.Index).Data!;
            // The loss is a negative number of decibels, so a worse cancellation between the
            // channels lies further below -3; the message turns the sign round.
            double loss = StereoFigures.MonoLossDb(ClipFigures.Channel(d, 0), ClipFigures.Channel(d, 1));
            if (loss < -3)
                wrong.Add($"{key.PitchName}: the mono sum loses {-loss:F1} dB (channels' correlation {StereoFigures.Correlation(ClipFigures.Channel(d, 0), ClipFigures.Channel(d, 1)):F2})");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Theory]
    [InlineData("built-in")]
    [InlineData("fluid")]
    public void ThePianosTuningRunsSmoothlyToTheTop(string bank)
    {
        // Both banks share this theory, so the fluid case returns early, and counts as passed,
        // when the SoundFont is absent.
        if (bank == "fluid" && !Fluid.Present)
            return;
        // From A5 up the tuning is balanced against the octaves below: each key's first partial
        // stays within 2 cents of the line through its two neighbours, to C8.
        var lib = Bank(bank);
        // Takes a key index and gives the measured first partial's distance from equal
        // temperament; adding 21 turns the index into a MIDI number, 0 to A0 and 87 to C8.
        double Cents(int k)
        {
            var d = lib.Note(0, k).Data!;
            var p = Partials.Measure(ClipFigures.Mono(d), d.SampleRate / 10, d.SampleRate, KeyTable.All[k].Frequency, 1e-4, stiff: true);
            return StretchTuning.CentsFromEqual(p.First, k + 21);
        }
        // Indices 59 to 87 are G#5 to C8. The two end keys serve only as neighbours in the loop,
        // which therefore judges A5 to B7.
        var cents = Enumerable.Range(59, 29).Select(Cents).ToArray();
        var wrong = new List<string>();
        for (int i = 1; i < cents.Length - 1; i++)
        {
            // Distance from the midpoint of the two neighbours: a key at 15 cents between keys at
            // 10 and 14 is 3 off and fails.
            double off = cents[i] - 0.5 * (cents[i - 1] + cents[i + 1]);
            if (Math.Abs(off) > 2)
                wrong.Add($"{KeyTable.All[59 + i].PitchName}: {cents[i]:+0.0;-0.0} cents, {off:+0.0;-0.0} from its neighbours' {cents[i - 1]:+0.0;-0.0} and {cents[i + 1]:+0.0;-0.0}");
        }
        // The top key continues the curve: its step from B7 within 2 cents of the step below it.
        double top = cents[^1] - cents[^2], below = cents[^2] - cents[^3];
        // C8 has no upper neighbour, so its step is compared instead: 5.5 cents after a step of 3
        // differs by 2.5 and fails.
        if (Math.Abs(top - below) > 2)
            wrong.Add($"C8 steps {top:+0.0;-0.0} cents from B7 after a step of {below:+0.0;-0.0}");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void TheStretchCurveMakesEveryOctaveOfTheBuiltInPianoBeatless()
    {
        var f = PianoSynth.Tuning.Value;
        // The upper note must still be on the keyboard, whose top key is MIDI 108, so the lower
        // one goes no higher than C7.
        foreach (var key in KeyTable.All.Where(k => k.Midi + 12 <= 108))
        {
            double b = PianoSynth.Inharmonicity(key.Midi);
            // Partial n of a stiff string lies at n * f0 * sqrt(1 + b * n * n). The curve holds
            // first partials, so the division recovers f0 before the second is worked out: with b
            // = 0.001 and 440 Hz it comes to about 881.3 Hz instead of 880.
            double second = 2 * f[key.Midi] / Math.Sqrt(1 + b) * Math.Sqrt(1 + 4 * b);
            Assert.True(Math.Abs(second - f[key.Midi + 12]) < 1e-6 * second, $"{key.PitchName}: second partial {second:F3} Hz, octave {f[key.Midi + 12]:F3} Hz");
        }
        // Pins the curve to A4; the octave check alone would also pass if every frequency were
        // scaled by the same factor.
        Assert.Equal(440, f[69], 9);
        // Stiff strings widen the octaves towards both ends, by less than a third of a semitone.
        Assert.InRange(StretchTuning.CentsFromEqual(f[108], 108), 3, 30);
        Assert.InRange(StretchTuning.CentsFromEqual(f[21], 21), -30, -0.5);
    }

    [Fact]
    public void TheBuiltInElectricPianosBarkGrowsWithTheStrikeOnEveryKeyAndItsBassKeepsItsHarmonics()
    {
        const int rate = 48000;
        var lib = banks.BuiltIn;
        // Velocity is not part of the clip but enters through NoteOptions, so the note has to be
        // run through the mixer, for 0.8 s, before its colour can be measured.
        float[] Played(int key, int velocity) => AppSound.Mono(MixerScript.Run(0.8, new (double, Action<Mixer>)[]
            { (0, m => m.Play(lib.Note(2, key), AudioController.NoteOptions(key, velocity, false, AudioController.IsLayered(lib.Note(2, key))))) }));
        var wrong = new List<string>();
        // Keeps the third harmonic below 12 kHz, which leaves out only C8 at about 4186 Hz.
        foreach (var key in KeyTable.All.Where(k => k.Frequency * 3 < 12000))
        {
            // Power of the second and third harmonics together against the fundamental: levels of
            // 1, 0.1 and 0.06 give about -8 dB. The tiny constant keeps the logarithm finite when
            // a level is zero.
            double Bark(int velocity)
            {
                var p = Partials.Measure(Played(key.Index, velocity), rate / 10, rate, key.Frequency, 0, stiff: false, maxPartials: 3);
                return 10 * Math.Log10((p.Levels[1] + p.Levels[2] + 1e-30) / (p.Levels[0] + 1e-30));
            }
            double soft = Bark(10), mid = Bark(30), hard = Bark(127);
            // The growth has to be there at both ends of the range: -40, -37 and -20 dB pass, with
            // steps of 3 and 17, while a rise only between the harder strikes fails.
            if (hard < mid + 12 || mid < soft + 2)
                wrong.Add($"{key.PitchName}: harmonics {soft:F1} / {mid:F1} / {hard:F1} dB re the fundamental at velocity 10 / 30 / 127");
        }
        // Struck hard, C4's second and third harmonics stand near the recorded instrument's (8 and 12 dB down).
        var c4 = Partials.Measure(Played(39, 127), rate / 10, rate, KeyTable.All[39].Frequency, 0, stiff: false, maxPartials: 3);
        double h2 = 10 * Math.Log10(c4.Levels[1] / c4.Levels[0]), h3 = 10 * Math.Log10(c4.Levels[2] / c4.Levels[0]);
        // The targets are negative, hence the plus signs: the second harmonic may lie from -11 to
        // -5 dB, the third from -15 to -9.
        if (Math.Abs(h2 + 8) > 3 || Math.Abs(h3 + 12) > 3)
            wrong.Add($"C4 struck hard: second harmonic {h2:F1} dB, third {h3:F1} dB re the fundamental");
        // The lowest octave keeps harmonics a small speaker can play: a fair share of its sound above 220 Hz.
        foreach (var key in KeyTable.All.Take(12))
        {
            var p = BandBalance.Power(Played(key.Index, 127), rate, 0, 0.5);
            double above = BandBalance.AboveDb(p, rate, 220);
            // At -20 dB a hundredth of the power lies above 220 Hz, which for A0 at 27.5 Hz means
            // from the eighth harmonic up.
            if (above < -20)
                wrong.Add($"{key.PitchName}: only {above:F1} dB of its sound lies above 220 Hz");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Theory]
    [InlineData("built-in")]
    [InlineData("fluid")]
    public void EveryOctaveOfTheTopTwoOctavesOfThePianoIsBeatless(string bank)
    {
        if (bank == "fluid" && !Fluid.Present)
            return;
        var lib = Bank(bank);
        var clips = KeyTable.All.Select(k => lib.Note(0, k.Index).Data!).ToArray();
        // OctaveBeat is asked for keys 60 to 75, each paired with the key 12 above; 75 + 12 = 87
        // is the last key, so the range cannot grow upwards.
        var tuning = KeyboardTuning.Measure(k => (ClipFigures.Mono(clips[k]), clips[k].SampleRate / 10, clips[k].SampleRate), stiff: true);
        // Octaves whose lower note is A5 to C7: its second partial against the upper note's first.
        // Equal-tempered fundamentals over stretched partials beat at 5 to 15 Hz here.
        var wrong = Enumerable.Range(60, 16).Where(k => tuning.OctaveBeat(k) > 2)
            .Select(k => $"{KeyTable.All[k].PitchName}-{KeyTable.All[k + 12].PitchName}: beats {tuning.OctaveBeat(k):F1} Hz").ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void TheBuiltInGuitarsPluckIsNoBrighterThanASteelStringsAndItsBassIsWarm()
    {
        // A recorded steel-string guitar opens 9 to 13 dB brighter above 8 kHz than its sustain,
        // with a spectral centroid near 2.7 times the fundamental at A2; a scratchy pluck is 30 dB
        // brighter, a dull one sits near the fundamental.
        var lib = banks.BuiltIn;
        var wrong = new List<string>();
        foreach (var key in KeyTable.All)
        {
            var data = lib.Note(4, key.Index).Data!;
            double treble = ClipFigures.AttackTrebleDb(ClipFigures.Mono(data), data.SampleRate);
            // The limit sits between the recorded guitar's 13 dB and the 30 dB of a scratchy
            // pluck; a duller attack is not judged here.
            if (treble > 20)
                wrong.Add($"{key.PitchName}: the first 5 ms are {treble:+0.0} dB brighter above 8 kHz than the sustain");
        }
        foreach (var name in new[] { "A1", "A2", "A3" })
        {
            var key = KeyTable.All.First(k => k.PitchName == name);
            var data = lib.Note(4, key.Index).Data!;
            var (centroid, _) = ClipFigures.Spectrum(ClipFigures.Mono(data), data.SampleRate, key.Frequency);
            // The centroid is a multiple of the fundamental, so one pair of limits fits all three
            // notes; for A2 at 110 Hz they are 242 and 462 Hz.
            if (centroid < 2.2 || centroid > 4.2)
                wrong.Add($"{name}: spectral centroid {centroid:F2} times the fundamental");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// Any name but "built-in" selects the fluid library, and the null-forgiving mark checks
    /// nothing at run time, so callers must know beforehand that the SoundFont is there.
    /// </summary>
    private SoundLibrary Bank(string name) => name == "built-in" ? banks.BuiltIn : banks.FluidR3!;
}
