/*
 * Measures one sound bank and writes the results to the console as lines of text. Run calls the
 * reports one after another; a report either renders scripted strikes through MixerScript or reads
 * the bank's stored clips, then hands the samples to the analysis classes and formats decibels,
 * seconds or cents. Keys are indexes 0 to 87, so MIDI note = key + 21, and an instrument's index
 * times two gives the set that is measured. FluidSynth figures are appended only when a reference
 * is given and the label is exactly "soundfont". The reports keep no state between them, so their
 * order only sets the order of the output.
 */
using Tessaro.Notes;
using Tessaro.Keyboard;
using Tessaro.Sound;
using Tessaro.Sound.Analysis;
using static Tessaro.Bench.AppNotes;
using static Tessaro.Bench.Signs;

namespace Tessaro.Bench;

/// <summary>
/// The sound as a player meets it, printed per bank and, where the SoundFont is FluidSynth's too,
/// beside FluidSynth: the guitar's release noise against the note, how long notes ring, re-strikes,
/// the limiter on ten-finger chords, harmonics and spectra at C4, soft notes, mono sums, tuning.
/// </summary>
internal static class PlayingFigures
{
    /// <summary>
    /// Turns seconds into samples for mixer renders and FluidSynth scenes. Clips read straight from
    /// the library carry their own SampleRate, which CurveOf and Tuning use instead.
    /// </summary>
    private const int Rate = Instruments.SampleRate;
    /// <summary>
    /// Indexed by instrument 0 to 2. Instrument i plays from set 2i, and Restrikes reads set 2i + 1
    /// for its hall figure, so the order here must match the order of the library's sets.
    /// </summary>
    private static readonly string[] Names = { "grand", "electric piano", "guitar" };
    /// <summary>
    /// Result arrays are built from this list in the same order and printed by the same index, so
    /// velocities can be added or removed here alone.
    /// </summary>
    private static readonly int[] Velocities = { 10, 30, 60, 90, 127 };
    /// <summary>
    /// Seconds. Half the 0.1 s between repeated strikes, so no window holds two attacks and a rise
    /// comes from sound still ringing under the newest strike.
    /// </summary>
    private const double RiseWindow = 0.05;

    /// <summary>The ten-finger chords played at velocity 127, by name and MIDI notes.</summary>
    public static readonly (string Name, int[] Notes)[] Chords =
    {
        ("C major, both hands", new[] { 36, 43, 48, 52, 55, 60, 64, 67, 72, 76 }),
        ("bass A, octaves and fifths", new[] { 21, 33, 40, 45, 49, 52, 57, 61, 64, 69 }),
        ("cluster C4 to A4", new[] { 60, 61, 62, 63, 64, 65, 66, 67, 68, 69 }),
        ("treble C5 to C8", new[] { 72, 76, 79, 84, 88, 91, 96, 100, 103, 108 }),
        ("spread A0 to C7", new[] { 21, 31, 43, 55, 62, 67, 74, 79, 86, 96 }),
    };

    /// <summary>
    /// The label is more than a heading: the reports compare it with "soundfont" to decide whether
    /// FluidSynth is a fair reference, so another spelling silently drops the comparisons. A null
    /// fluid does the same.
    /// </summary>
    public static void Run(string label, SoundLibrary lib, FluidReference? fluid)
    {
        ReleaseNoises(label, lib, fluid);
        GuitarRepeats.Run(label, lib);
        Tails(label, lib, fluid);
        Restrikes(label, lib, fluid);
        ChordTable(label, lib);
        Harmonics(label, lib, fluid);
        Bands(label, lib, fluid);
        Grand(label, lib, fluid);
        SoftNotes(label, lib);
        MonoSums(label, lib, fluid);
        Tuning(label, lib, fluid);
    }

    /// <summary>
    /// Takes the upper of the two middle values when the count is even: 1, 2, 3, 4 gives s[2] = 3,
    /// and 88 keys give the 45th smallest. An empty input gives NaN instead of an index error. NaN
    /// values sort first, so they pull the result down and do not show up as NaN unless they reach
    /// the middle.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var s = values.OrderBy(v => v).ToArray();
        return s.Length == 0 ? double.NaN : s[s.Length / 2];
    }

    /// <summary>
    /// Takes a key index, not a MIDI note: 39 is C4, MIDI 60.
    /// </summary>
    private static string Key(int k) => KeyTable.All[k].PitchName;

    /// <summary>
    /// Splits the 88 keys without gap or overlap: 3 keys below C1, seven octaves of 12, and the top
    /// C alone. For o = 4 the first key is 3 + 36 = 39, which is C4.
    /// </summary>
    private static IEnumerable<(string Name, int[] Keys)> Octaves()
    {
        yield return ("A0", new[] { 0, 1, 2 });
        for (int o = 1; o <= 7; o++)
            yield return ("C" + o, Enumerable.Range(3 + 12 * (o - 1), 12).ToArray());
        yield return ("C8", new[] { 87 });
    }

    // The noise against the note: the note's level over the 50 ms before its key comes up, and
    // the noise's loudest 10 ms as it plays.
    private static double NoiseReNote(SoundLibrary lib, int key, double held)
    {
        // Rendered 0.1 s past the release time with no release in the script, so the 50 ms
        // measured below are the note still sounding. With held = 0.08 that stretch is 0.03 to
        // 0.08 s, close to the attack.
        var note = MixerScript.Run(held + 0.1, new[] { Strike(lib, 4, key, 100, 0) });
        // The noise is rendered in a script of its own; in one render with the note, the note's
        // tail would be counted as noise.
        var noise = MixerScript.Run(1.5, new[] { ReleaseNoise(lib, 4, key, 100, held, 0, key) });
        // Positive when the noise's loudest moment is stronger than the note it follows.
        return Db(LoudestPower(noise.Left, noise.Right, Rate, 0.01), MeanPower(note.Left, note.Right, Rate, held - 0.05, held));
    }

    /// <summary>
    /// Compares a long hold with a short tap, because the note has decayed by a different amount
    /// when the key comes up and the same noise then stands out differently.
    /// </summary>
    private static void ReleaseNoises(string label, SoundLibrary lib, FluidReference? fluid)
    {
        var held = Enumerable.Range(0, 88).Select(k => NoiseReNote(lib, k, 0.5)).ToArray();
        var tap = Enumerable.Range(0, 88).Select(k => NoiseReNote(lib, k, 0.08)).ToArray();
        // Taken from the stored noise clips in 10 ms steps, without the mixer: the time until each
        // has fallen 40 dB.
        var lengths = lib.StringNoises.Select(n => LevelCurve.Of(ClipFigures.Channel(n.Data!, 0), ClipFigures.Channel(n.Data!, 1), Rate, 0.01).SecondsTo(-40)).ToArray();
        // The array starts at key 0, so the position of the maximum is also the key index. On a
        // tie the lowest key is named.
        int worst = Array.IndexOf(held, held.Max());
        string line = $"{label} guitar release noise re the note at its release (loudest 10 ms against the last 50 ms of the note, velocity 100): held 0.5 s median {Signed(Median(held))} dB, max {Signed(held.Max())} ({Key(worst)}); "
            + $"held 0.08 s median {Signed(Median(tap))}, max {Signed(tap.Max())} dB; noises last {lengths.Min():F2} to {lengths.Max():F2} s to -40 dB";
        if (fluid != null && label == "soundfont")
        {
            // FluidSynth plays no noise of its own: what follows its guitar's note-off against the note before.
            var events = new List<(double, byte[])>();
            // The 88 keys share one 132 s scene, 1.5 s to a key. Key 2 is struck at 3.05 s and
            // released at 3.55 s, a hold of 0.5 s like the longer one above, and the next strike
            // comes a second after the release.
            for (int k = 0; k < 88; k++)
            {
                events.Add((k * 1.5 + 0.05, FluidSynthOffline.NoteOn(k + 21, 100)));
                events.Add((k * 1.5 + 0.55, FluidSynthOffline.NoteOff(k + 21)));
            }
            var (l, r) = fluid.Scene(25, 88 * 1.5, events.ToArray());
            // Reads the 0.3 s after each note-off against the 50 ms before it. Both stretches must
            // stay inside the key's own 1.5 s, so a change to the event times has to be made here
            // too.
            var after = Enumerable.Range(0, 88).Select(k => Db(LoudestPower(l, r, Rate, 0.01, k * 1.5 + 0.55, k * 1.5 + 0.85), MeanPower(l, r, Rate, k * 1.5 + 0.5, k * 1.5 + 0.55))).ToArray();
            line += $"; FluidSynth's release re the note median {Signed(Median(after))}, max {Signed(after.Max())} dB";
        }
        Console.WriteLine(line);
    }

    /// <summary>
    /// Reads the stored clip and not a mixer render, so the whole decay is there and the limiter
    /// has no part in it. The note's Data must be loaded.
    /// </summary>
    private static LevelCurve CurveOf(SoundLibrary lib, int set, int key)
    {
        var d = lib.Note(set, key).Data!;
        return LevelCurve.Of(ClipFigures.Channel(d, 0), ClipFigures.Channel(d, 1), d.SampleRate);
    }

    private static void Tails(string label, SoundLibrary lib, FluidReference? fluid)
    {
        int[] programs = { 0, 4, 25 };
        for (int inst = 0; inst < 3; inst++)
        {
            // One curve per key, in key order, so that curves[k] and reference[k] are the same
            // note in the lines below.
            var curves = Enumerable.Range(0, 88).Select(k => CurveOf(lib, inst * 2, k)).ToArray();
            // Null both without FluidSynth and for any other bank; the later tests on reference
            // cover the two cases together.
            var reference = label == "soundfont" ? fluid?.Curves[programs[inst]] : null;
            var parts = Octaves().Select(o => $"{o.Name} {Median(o.Keys.Select(k => curves[k].SecondsTo(-60))):F1}"
                + (reference != null ? $"/{Median(o.Keys.Select(k => reference[k].SecondsTo(-60))):F1}" : ""));
            string line = $"{label} {Names[inst]}: time to -60 dB re peak by octave, s" + (reference != null ? " (ours/FluidSynth's)" : "") + ": " + string.Join(", ", parts);
            if (reference != null)
            {
                // Both curves are compared down to -60 dB, and the largest difference is kept with
                // its sign and the time at which it occurs.
                var dev = Enumerable.Range(0, 88).Select(k => curves[k].LargestDeviation(reference[k], -60)).ToArray();
                // Ranked by size without sign, then printed with it: -3.1 dB is worse than +2.4 dB
                // and shows that our note is the quieter there.
                int w = Enumerable.Range(0, 88).OrderByDescending(k => Math.Abs(dev[k].Db)).First();
                int outside = dev.Count(d => Math.Abs(d.Db) > 2);
                line += $"; decay curve (50 ms windows) from FluidSynth's down to -60 dB: median largest {Median(dev.Select(d => Math.Abs(d.Db))):F1} dB, worst {Signed(dev[w].Db)} dB ({Key(w)} at {dev[w].Seconds:F1} s), keys beyond +-2 dB: {outside}";
            }
            Console.WriteLine(line);
        }
    }

    // Ten strikes in a second against one, by the loudest 50 ms of each.
    private static double Rise(SoundLibrary lib, int set, int key)
    {
        // Both renders last 1.3 s, so the tenth strike at 0.9 s still has 0.4 s to reach its peak.
        // They pass through the limiter, so any gain reduction is part of the figure.
        var one = MixerScript.Run(1.3, new[] { Strike(lib, set, key, 100, 0) });
        var ten = MixerScript.Run(1.3, Enumerable.Range(0, 10).Select(i => Strike(lib, set, key, 100, i * 0.1)));
        return Db(LoudestPower(ten.Left, ten.Right, Rate, RiseWindow), LoudestPower(one.Left, one.Right, Rate, RiseWindow));
    }

    private static void Restrikes(string label, SoundLibrary lib, FluidReference? fluid)
    {
        var parts = new List<string>();
        for (int inst = 0; inst < 3; inst++)
        {
            // Every third key keeps the number of renders down, at two a key. Key 39 is named
            // because rise.First below throws if C4 is not in the list.
            var rise = Enumerable.Range(0, 88).Where(k => k % 3 == 0 || k == 39).Select(k => (k, Rise(lib, inst * 2, k))).ToArray();
            var worst = rise.MaxBy(r => r.Item2);
            parts.Add($"{Names[inst]} C4 {Signed(rise.First(r => r.k == 39).Item2)} dB (every third key: max {Signed(worst.Item2)} at {Key(worst.k)}; hall C4 {Signed(Rise(lib, inst * 2 + 1, 39))})");
        }
        string line = $"{label} ten strikes in 1 s at velocity 100, dampers off, loudest 50 ms re one strike's: " + string.Join("; ", parts);
        if (fluid != null && label == "soundfont")
        {
            var f = new List<string>();
            foreach (var (program, name) in new[] { (0, "grand"), (4, "electric piano"), (25, "guitar") })
            {
                // The pedal (controller 64) is listed ahead of the note at the same time 0,
                // standing in for the app's dampers being off.
                var one = fluid.Scene(program, 1.3, (0.0, new byte[] { 0xB0, 64, 127 }), (0.0, FluidSynthOffline.NoteOn(60, 100)));
                var events = new List<(double, byte[])> { (0.0, new byte[] { 0xB0, 64, 127 }) };
                for (int i = 0; i < 10; i++)
                {
                    // Each strike gets its own note-off 50 ms later, before the key is struck
                    // again. The pedal holds the released notes, so the ten still ring over one
                    // another.
                    events.Add((i * 0.1, FluidSynthOffline.NoteOn(60, 100)));
                    events.Add((i * 0.1 + 0.05, FluidSynthOffline.NoteOff(60)));
                }
                var ten = fluid.Scene(program, 1.3, events.ToArray());
                f.Add($"{name} {Signed(Db(LoudestPower(ten.Left, ten.Right, Rate, RiseWindow), LoudestPower(one.Left, one.Right, Rate, RiseWindow)))} dB");
            }
            line += "; FluidSynth, pedal down: " + string.Join(", ", f);
        }
        Console.WriteLine(line);
    }

    private static void ChordTable(string label, SoundLibrary lib)
    {
        Console.WriteLine($"{label} chords at velocity 127: gain reduction dB / time the limiter holds the gain 0.5 dB or more down, s / products below the lowest note re the signal, dB (change in that band, dB)");
        foreach (var (name, notes) in Chords)
        {
            var cells = new List<string>();
            for (int inst = 0; inst < 3; inst++)
            {
                // One call gives the four values of a cell. Products of negative infinity mean
                // that the limiter added nothing in the low band, and are printed as "none".
                var f = Chord(lib, inst * 2, notes);
                cells.Add($"{Names[inst]} {Fixed(f.ReductionDb)} / {f.PumpSeconds:F2} / {(double.IsNegativeInfinity(f.ProductsDb) ? "none" : f.ProductsDb.ToString("F0"))} ({Signed(f.BandChangeDb)})");
            }
            Console.WriteLine($"  {name}: " + string.Join("; ", cells));
        }
    }

    /// <summary>A chord through the limiter against the same chord unlimited.</summary>
    public static (double ReductionDb, double PumpSeconds, double ProductsDb, double BandChangeDb) Chord(SoundLibrary lib, int set, int[] notes, double seconds = 2)
    {
        // The chord tables hold MIDI notes while Strike takes key indexes, hence the 21. The same
        // calls feed both renders, so the limiter is the only difference between them.
        var calls = notes.Select(m => Strike(lib, set, m - 21, 127, 0.01)).ToArray();
        var limited = MixerScript.Run(seconds, calls);
        var linear = MixerScript.Run(seconds, calls, linear: true);
        var pump = limited.Gains;
        // A gain of 0.944 is about -0.5 dB. Both indexes are -1 when the limiter never went that
        // far, and the time is then 0.
        int first = Array.FindIndex(pump, g => g < 0.944f), last = Array.FindLastIndex(pump, g => g < 0.944f);
        // Counts from the first block below the mark to the last, including blocks between them
        // where the gain had recovered: first 2 and last 11 make 10 blocks.
        double pumpSeconds = first < 0 ? 0 : (last - first + 1) * (double)MixerScript.BlockFrames / Rate;
        var pl = BandBalance.Power(Mono(limited), Rate, 0, seconds);
        var pr = BandBalance.Power(Mono(linear), Rate, 0, seconds);
        // A fifth below the lowest fundamental in frequency, so the band under it holds little of
        // the chord itself and shows what limiting adds. From MIDI 60 (261.6 Hz) it ends near 209
        // Hz; from MIDI 21 (27.5 Hz) it is only 20 to 22 Hz wide.
        double edge = 0.8 * Instruments.Frequency(notes.Min());
        double total = BandBalance.Between(pl, Rate, 20, Rate / 2.0), reference = BandBalance.Between(pr, Rate, 20, Rate / 2.0);
        // Brings the unlimited render to the limited one's overall power, so that plain gain
        // reduction is not taken for a change in the low band.
        double scale = total / reference;
        // With totals of 0.5 limited and 1 unlimited the scale is 0.5. A low band of 0.03 against
        // 0.04 becomes 0.03 against 0.02, so 0.01 was added: -17 dB re the signal, and a band
        // change of +1.8 dB.
        double band = BandBalance.Between(pl, Rate, 20, edge), refBand = BandBalance.Between(pr, Rate, 20, edge) * scale;
        double added = band - refBand;
        // A band that lost power has no products to express in decibels, so negative infinity
        // stands for none; the band change still shows the loss.
        return (limited.ReductionDb, pumpSeconds, added > 0 ? Db(added, total) : double.NegativeInfinity, Db(band, refBand));
    }

    private static (double H2, double H3) HarmonicsOf(float[] mono, double f0)
    {
        // Three partials are requested because Levels[2] is read below; Levels[0] is the
        // fundamental that the other two are set against.
        var p = Partials.Measure(mono, Rate / 10, Rate, f0, 0, stiff: false, maxPartials: 3);
        return (Db(p.Levels[1], p.Levels[0]), Db(p.Levels[2], p.Levels[0]));
    }

    private static void Harmonics(string label, SoundLibrary lib, FluidReference? fluid)
    {
        double f0 = KeyTable.All[39].Frequency;
        // Pairs of our instrument index and FluidSynth's program, with the electric piano printed
        // first. The guitar is not in this report.
        foreach (var (inst, program) in new[] { (1, 4), (0, 0) })
        {
            var ours = Velocities.Select(v => HarmonicsOf(Mono(MixerScript.Run(1.0, new[] { Strike(lib, inst * 2, 39, v, 0) })), f0)).ToArray();
            string line = $"{label} {Names[inst]} C4 harmonics re the fundamental, 2nd/3rd dB by velocity: "
                + string.Join(", ", Velocities.Select((v, i) => $"{v}: {ours[i].H2:F0}/{ours[i].H3:F0}"));
            if (fluid != null && label == "soundfont")
            {
                var theirs = Velocities.Select(v =>
                {
                    // A fresh scene for each velocity, so no earlier note rings into the
                    // measurement. The channels are averaged to mono before the partials are
                    // measured.
                    var (l, r) = fluid.Scene(program, 1.0, (0.0, FluidSynthOffline.NoteOn(60, v)));
                    return HarmonicsOf(l.Zip(r, (a, b) => 0.5f * (a + b)).ToArray(), f0);
                }).ToArray();
                line += "; FluidSynth " + string.Join(", ", Velocities.Select((v, i) => $"{v}: {theirs[i].H2:F0}/{theirs[i].H3:F0}"));
            }
            Console.WriteLine(line);
        }
    }

    /// <summary>
    /// Measures the first 0.5 s only, so callers render 0.6 s to fill the window. Levels are
    /// relative to the fundamental's band, which lets two sources of different loudness be
    /// compared.
    /// </summary>
    private static string BandText(float[] mono, double f0)
    {
        var p = BandBalance.Power(mono, Rate, 0, 0.5);
        var b = BandBalance.BandsReFundamental(p, Rate, f0);
        return string.Join(" ", b.Select(v => Signed(v, 0))) + $", above 3 kHz {BandBalance.AboveDb(p, Rate, 3000):F0} dB";
    }

    private static void Bands(string label, SoundLibrary lib, FluidReference? fluid)
    {
        double f0 = KeyTable.All[39].Frequency;
        // The band frequencies are printed once here; the rows below give bare numbers in the same
        // order.
        Console.WriteLine($"{label} C4 at velocity 100, first 0.5 s: octave bands " + string.Join(" ", BandBalance.Bands.Select(b => b.ToString("0"))) + " Hz in dB re the fundamental's band");
        int[] programs = { 0, 4, 25 };
        for (int inst = 0; inst < 3; inst++)
        {
            string line = $"  {Names[inst]}: " + BandText(Mono(MixerScript.Run(0.6, new[] { Strike(lib, inst * 2, 39, 100, 0) })), f0);
            if (fluid != null && label == "soundfont")
            {
                var (l, r) = fluid.Scene(programs[inst], 0.6, (0.0, FluidSynthOffline.NoteOn(60, 100)));
                line += "; FluidSynth: " + BandText(l.Zip(r, (a, b) => 0.5f * (a + b)).ToArray(), f0);
            }
            Console.WriteLine(line);
        }
    }

    // The grand's body and image at C2, C4 and C6: the thump under the fundamental in the first
    // 150 ms, how long its brightness lasts, how alike its channels are.
    private static string GrandText(float[] l, float[] r, double f0)
    {
        // Time is counted from the attack, not from the start of the buffer. Silence before the
        // note would otherwise use up part of the 150 ms and differ between a stored clip and a
        // FluidSynth scene.
        int onset = LevelCurve.Onset(l, r);
        var mono = new float[l.Length - onset];
        for (int i = 0; i < mono.Length; i++)
            mono[i] = 0.5f * (l[onset + i] + r[onset + i]);
        var p = BandBalance.Power(mono, Rate, 0, 0.15);
        // The 0.8 keeps the fundamental itself out of the sum: for C4 it covers what lies below
        // about 209 Hz.
        double thump = BandBalance.BelowDb(p, Rate, 0.8 * f0);
        double bright = BandBalance.BrightnessSeconds(mono, Rate, f0);
        // At most one second from the onset, or what is left of a shorter clip, so the spans stay
        // within the arrays.
        int n = Math.Min(l.Length - onset, Rate);
        double corr = StereoFigures.Correlation(l.AsSpan(onset, n), r.AsSpan(onset, n));
        return $"thump {thump:F0} dB, brightness {bright:F2} s, L/R correlation {corr:F2}";
    }

    private static void Grand(string label, SoundLibrary lib, FluidReference? fluid)
    {
        GrandKeys(label, lib, fluid);
        // The electric piano's lowest octave on a small speaker: how much of it lies above 220 Hz.
        var ours = Enumerable.Range(0, 12).Select(k => BandBalance.AboveDb(BandBalance.Power(Mono(MixerScript.Run(0.6, new[] { Strike(lib, 2, k, 127, 0) })), Rate, 0, 0.5), Rate, 220)).ToArray();
        string line = $"{label} electric piano A0 to G#1 struck hard, share above 220 Hz: {ours.Min():F0} to {ours.Max():F0} dB";
        if (fluid != null && label == "soundfont")
        {
            // Same twelve keys, velocity and 0.5 s window as ours, with the key index turned into
            // a MIDI note by adding 21.
            var theirs = Enumerable.Range(0, 12).Select(k =>
            {
                var (l, r) = fluid.Scene(4, 0.6, (0.0, FluidSynthOffline.NoteOn(k + 21, 127)));
                return BandBalance.AboveDb(BandBalance.Power(l.Zip(r, (a, b) => 0.5f * (a + b)).ToArray(), Rate, 0, 0.5), Rate, 220);
            }).ToArray();
            line += $"; FluidSynth {theirs.Min():F0} to {theirs.Max():F0} dB";
        }
        Console.WriteLine(line);
    }

    private static void GrandKeys(string label, SoundLibrary lib, FluidReference? fluid)
    {
        // C2, C4 and C6 as key indexes, MIDI 36, 60 and 84.
        foreach (int key in new[] { 15, 39, 63 })
        {
            double f0 = KeyTable.All[key].Frequency;
            // Our side is the stored clip without the mixer; FluidSynth's is a 6 s scene at
            // velocity 100, long enough to follow the loss of brightness.
            var d = lib.Note(0, key).Data!;
            string line = $"{label} grand {Key(key)}: " + GrandText(ClipFigures.Channel(d, 0), ClipFigures.Channel(d, 1), f0);
            if (fluid != null && label == "soundfont")
            {
                var (l, r) = fluid.Scene(0, 6, (0.0, FluidSynthOffline.NoteOn(key + 21, 100)));
                line += "; FluidSynth " + GrandText(l, r, f0);
            }
            Console.WriteLine(line);
        }
    }

    private static void SoftNotes(string label, SoundLibrary lib)
    {
        for (int inst = 0; inst < 3; inst++)
        {
            // Strength of the overtones against the fundamental over the note's first 0.4 s. It
            // reads inst from the loop, so it has to stay inside it.
            double Overtones(int key, int v) => BandBalance.OvertonesDb(BandBalance.Power(Mono(MixerScript.Run(0.4, new[] { Strike(lib, inst * 2, key, v, 0) })), Rate, 0, 0.4), Rate, KeyTable.All[key].Frequency);
            var c4 = Velocities.Select(v => Overtones(39, v)).ToArray();
            // Keys 3, 7 and so on up to 87, 22 in number, with C4 (39) among them.
            var keys = Enumerable.Range(0, 88).Where(k => k % 4 == 3).ToArray();
            // How much brighter a key gets between the two soft velocities: overtones at -30 dB
            // and then -24 dB give +6. A value near zero means that playing harder there changes
            // hardly more than loudness.
            var change = keys.Select(k => (k, Overtones(k, 30) - Overtones(k, 10))).ToArray();
            // The key with the smallest change is the one reported, since a median could hide a
            // single key that does not respond.
            var least = change.MinBy(c => c.Item2);
            Console.WriteLine($"{label} {Names[inst]} soft notes: C4 overtones re the fundamental by velocity, dB " + string.Join(", ", Velocities.Select((v, i) => $"{v}: {c4[i]:F1}"))
                + $"; from velocity 10 to 30, every fourth key: least change {Signed(least.Item2)} dB at {Key(least.k)}");
        }
    }

    private static void MonoSums(string label, SoundLibrary lib, FluidReference? fluid)
    {
        int[] programs = { 0, 4, 25 };
        for (int inst = 0; inst < 3; inst++)
        {
            var loss = Enumerable.Range(0, 88).Select(k =>
            {
                // Works on the stored clip, so the loss comes from the two channels themselves and
                // not from mixing.
                var d = lib.Note(inst * 2, k).Data!;
                return StereoFigures.MonoLossDb(ClipFigures.Channel(d, 0), ClipFigures.Channel(d, 1));
            }).ToArray();
            var reference = label == "soundfont" ? fluid?.MonoLoss[programs[inst]] : null;
            // Losses are negative decibels, so the worst is the minimum, here and in the octave
            // columns: of -0.2 and -4.1, the octave shows -4.1 and the key is listed.
            var bad = Enumerable.Range(0, 88).Where(k => loss[k] < -3).ToArray();
            Console.WriteLine($"{label} {Names[inst]} mono sum's loss, worst by octave, dB" + (reference != null ? " (ours/FluidSynth's)" : "") + ": "
                + string.Join(", ", Octaves().Select(o => $"{o.Name} {Fixed(o.Keys.Min(k => loss[k]))}" + (reference != null ? $"/{Fixed(o.Keys.Min(k => reference[k]))}" : "")))
                + $"; keys losing over 3 dB: {(bad.Length == 0 ? "none" : string.Join(" ", bad.Select(k => $"{Key(k)} {loss[k]:F1}")))}");
            // Key by key where a clip is in stereo (a mono clip loses nothing).
            if (loss.Any(l => l < -0.05) || reference?.Any(l => l < -0.05) == true)
            {
                // The long rows appear when either source has a key that loses more than 0.05 dB,
                // so ours is printed also when only FluidSynth's is in stereo.
                Console.WriteLine($"  per key A0 to C8, dB: " + string.Join(" ", loss.Select(l => Fixed(l))));
                if (reference != null)
                    Console.WriteLine($"  FluidSynth's, dB:    " + string.Join(" ", reference.Select(l => Fixed(l))));
            }
        }
    }

    private static void Tuning(string label, SoundLibrary lib, FluidReference? fluid)
    {
        // Frequency in Hz of the first partial found in the clip's mono sum, with the key's
        // nominal frequency as the starting point. The clip's own sample rate is used, as a wrong
        // rate would shift every result in pitch.
        double FirstPartial(int set, int k, bool stiff)
        {
            var d = lib.Note(set, k).Data!;
            return Partials.Measure(ClipFigures.Mono(d), d.SampleRate / 10, d.SampleRate, KeyTable.All[k].Frequency, stiff ? 1e-4 : 0, stiff).First;
        }
        // Distance from equal temperament, where a semitone is 100 cents; positive is sharp.
        double Cents(double hz, int k) => StretchTuning.CentsFromEqual(hz, k + 21);
        var grand = Enumerable.Range(84, 4).Select(k => Cents(FirstPartial(0, k, true), k)).ToArray();
        var top = Enumerable.Range(72, 16).Select(k => Cents(FirstPartial(0, k, true), k)).ToArray();
        // Largest jump between the 15 neighbouring pairs of deviations: +12 cents followed by +15
        // is a step of 3. A smooth stretch towards the treble gives small steps, while one
        // mistuned key stands out.
        double step = Enumerable.Range(1, top.Length - 1).Max(i => Math.Abs(top[i] - top[i - 1]));
        // Set 4 is the guitar, and keys 0 to 26 run from A0 to B2.
        var bass = Enumerable.Range(0, 27).Select(k => Cents(FirstPartial(4, k, true), k)).ToArray();
        string line = $"{label} tuning: grand A7 to C8 " + string.Join(" ", grand.Select(c => Signed(c))) + $" cents, largest step between neighbours from A6 up {step:F1}; guitar A0 to B2 first partial median {Signed(Median(bass))}, min {Signed(bass.Min())} cents";
        if (fluid != null && label == "soundfont")
        {
            // FluidSynth's partials are looked up by program and then by key, already in Hz, so
            // the same Cents conversion applies and the key ranges must match ours above.
            var fg = Enumerable.Range(84, 4).Select(k => Cents(fluid.FirstPartial[0][k], k)).ToArray();
            var ft = Enumerable.Range(72, 16).Select(k => Cents(fluid.FirstPartial[0][k], k)).ToArray();
            var fb = Enumerable.Range(0, 27).Select(k => Cents(fluid.FirstPartial[25][k], k)).ToArray();
            line += $"; FluidSynth grand A7 to C8 " + string.Join(" ", fg.Select(c => Signed(c))) + $", largest step {Enumerable.Range(1, 15).Max(i => Math.Abs(ft[i] - ft[i - 1])):F1}, guitar bass median {Signed(Median(fb))}, min {Signed(fb.Min())}";
        }
        Console.WriteLine(line);
    }
}
