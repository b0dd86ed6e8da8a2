/*
 * Measures rendered piano, electric piano and guitar clips and prints figures for judging them by
 * ear and by number. Run renders the built-in bank, and a SoundFont bank when a file is found,
 * then passes each finished library to Instrument and PlayingFigures and ends with Hall.
 * Instrument reads the 88 clips of one instrument and compares them with a tuning curve. Hall
 * needs no library: it feeds its own reverb an impulse for the acoustic figures and then noise
 * blocks for the cost.
 */
using System.Diagnostics;
using Tessaro.Engine.Audio;
using Tessaro.Notes;
using Tessaro.Sound;
using Tessaro.Sound.Analysis;
using Tessaro.Sound.Synth;
using Tessaro.Takes;
using static Tessaro.Bench.Signs;

namespace Tessaro.Bench;

/// <summary>
/// The sound as a musician hears it: renders every clip of both banks and prints, per instrument,
/// the spread of perceived loudness, the tuning against the bank's stretch curve, the octave beats
/// of the top, the first and last samples against the peak, the attack's treble, the spectrum by
/// register and the memory; then the hall's reverberation time, density, smoothness and cost.
/// </summary>
internal static class SoundBench
{
    /// <summary>
    /// Indexed by the instrument number 0 to 2 that Run counts through, so the order must follow
    /// the library's instruments.
    /// </summary>
    private static readonly string[] InstrumentNames = { "grand", "electric piano", "guitar" };

    public static void Run()
    {
        Console.WriteLine("== sound");
        // The built-in bank is measured on any machine. The label is more than print: "soundfont"
        // is compared again below to choose the piano curve, so both places must change together.
        var banks = new List<(string Label, AppConfig Config)> { ("built-in", new AppConfig()) };
        // Null when none of the default paths exists; then there is no second bank, and the
        // FluidSynth reference stays null too.
        var sf = SoundFontLocator.DefaultPaths.FirstOrDefault(File.Exists);
        if (sf != null)
            banks.Add(("soundfont", new AppConfig { SoundFontPath = sf }));
        var clockFluid = Stopwatch.StartNew();
        var fluid = sf != null ? FluidReference.TryMeasure(sf, new[] { 0, 4, 25 }) : null;
        if (fluid != null)
            Console.WriteLine($"FluidSynth {sf}: every key of programs 0, 4 and 25 held and rendered in {clockFluid.Elapsed.TotalSeconds:F0} s");
        foreach (var (label, config) in banks)
        {
            var clock = Stopwatch.StartNew();
            var lib = SoundLibrary.Start(config, 0, Console.Error, null, Array.Empty<string>());
            // The clips are read straight after this, so rendering has to be finished first; the
            // clock therefore covers the start and the whole render.
            lib.WaitForCompletion(TimeSpan.FromMinutes(10));
            Console.WriteLine($"{label} ({lib.BankDescription}): rendered in {clock.Elapsed.TotalSeconds:F2} s on {Environment.ProcessorCount} cores, {lib.MemoryBytes / 1048576.0:F1} MB for all three instruments");
            // The curve the bank tunes its piano to: the synthesizer's own stretch, or the one measured from the file.
            var pianoCurve = sf != null && label == "soundfont" ? SoundFontBank.Load(sf).PianoCurve : PianoSynth.Tuning.Value;
            // Only the piano, instrument 0, is held against a stretched curve. The other two get
            // the plain frequencies of notes 0 to 127, so both kinds of curve are indexed by MIDI
            // note.
            for (int inst = 0; inst < 3; inst++)
                Instrument(label, lib, inst, inst == 0 ? pianoCurve : Enumerable.Range(0, 128).Select(Instruments.Frequency).ToArray());
            PlayingFigures.Run(label, lib, fluid);
        }
        // Comes before Hall, whose timing would otherwise share the cores with any rendering still
        // going.
        SoundLibrary.StopRendering();
        Hall();
    }

    /// <summary>
    /// Keys count from 0 (A0) to 87 (C8), while bankCurve is indexed by MIDI note, which is the key
    /// plus 21: A0 is 21, C4 is key 39 and note 60, C8 is 108.
    /// </summary>
    private static void Instrument(string label, SoundLibrary lib, int inst, double[] bankCurve)
    {
        // The library's note bank is twice the instrument number, so 0, 2 and 4 are read. Data
        // must already be there, which Run ensures by waiting for the render.
        var clips = KeyTable.All.Select(k => lib.Note(inst * 2, k.Index).Data!).ToArray();
        var monos = clips.Select(ClipFigures.Mono).ToArray();
        string Key(int k) => KeyTable.All[k].PitchName;
        string head = $"{label} {InstrumentNames[inst]}:";
        long bytes = clips.Sum(c => c.SizeBytes);
        Console.WriteLine($"{head} {bytes / 1048576.0:F1} MB for 88 clips ({clips.Count(c => c.Channels == 2)} stereo), longest {clips.Max(c => c.Frames / (double)c.SampleRate):F1} s");

        var lufs = clips.Select(ClipFigures.Loudness).ToArray();
        // A key is judged against the keys around it, so a slow change of loudness along the
        // keyboard weighs less than one key that sticks out.
        var dev = ClipFigures.DeviationFromNeighbours(lufs);
        // Ranked by magnitude, so keys that are too quiet count as much as those too loud; the
        // sign is printed with each.
        var worst = Enumerable.Range(0, 88).OrderByDescending(k => Math.Abs(dev[k])).Take(4);
        Console.WriteLine($"  loudness {lufs.Min():F1} to {lufs.Max():F1} LUFS (A0 {lufs[0]:F1}, C4 {lufs[39]:F1}, C8 {lufs[87]:F1}); from neighbours' curve max {dev.Max(Math.Abs):F1} dB, keys outside +-3 dB: {dev.Count(d => Math.Abs(d) > 3)}; worst "
            + string.Join(", ", worst.Select(k => $"{Key(k)} {Signed(dev[k])}")));

        // Strings (piano and guitar) are read with a stiff string's fit: their first partial is their pitch.
        var tuning = KeyboardTuning.Measure(k => (monos[k], clips[k].SampleRate / 10, clips[k].SampleRate), stiff: inst != 1);
        var cents = Enumerable.Range(0, 88).Select(k => tuning.CentsFrom(bankCurve, k)).ToArray();
        var off = Enumerable.Range(0, 88).OrderByDescending(k => Math.Abs(cents[k])).Take(4);
        Console.WriteLine($"  tuning from the bank's curve: median {Median(cents.Select(Math.Abs)):F1} max {cents.Max(Math.Abs):F1} cents (absolute); worst "
            + string.Join(", ", off.Select(k => $"{Key(k)} {Signed(cents[k])}"))
            + $"; curve at A0 {Signed(StretchTuning.CentsFromEqual(bankCurve[21], 21))}, C8 {Signed(StretchTuning.CentsFromEqual(bankCurve[108], 108))} cents");
        // Against a smooth stretch fitted here to the measured stiffness: how far the tuning strays from a smooth curve.
        var smooth = Enumerable.Range(0, 88).Select(tuning.CentsFromCurve).ToArray();
        // Gives 87 steps for 88 keys. One key off by 5 cents between two true ones shows as two
        // steps of 5, even if the overall curve fits well.
        var steps = Enumerable.Range(1, 87).Select(k => Math.Abs(smooth[k] - smooth[k - 1])).ToArray();
        // Key 72 is A6 (72 + 21 = 93), so Take(72) ends at G#6 and Skip(72) starts at A6.
        Console.WriteLine($"  tuning from a smooth stretch of the measured partials: max {smooth.Take(72).Max(Math.Abs):F1} cents below A6, {smooth.Skip(72).Max(Math.Abs):F1} from A6 up, largest step between neighbours {steps.Max():F1}; "
            + $"curve at A0 {Signed(StretchTuning.CentsFromEqual(tuning.Curve[21], 21))}, C8 {Signed(StretchTuning.CentsFromEqual(tuning.Curve[108], 108))} cents");
        // An octave needs a partner 12 keys up. The last lower note is key 75, whose partner is
        // 87, the top key, so the range cannot grow upwards.
        var beats = Enumerable.Range(60, 16).Select(tuning.OctaveBeat).ToArray(); // lower notes A5 to C7
        Console.WriteLine($"  octave beats, lower note A5 to C7: median {Median(beats):F1} Hz, max {beats.Max():F1} Hz");

        var first = clips.Select(ClipFigures.FirstSampleDb).ToArray();
        var ends = clips.Select(ClipFigures.EndLevelDb).ToArray();
        var loudEnd = Enumerable.Range(0, 88).OrderByDescending(k => ends[k]).Take(3);
        Console.WriteLine($"  first sample re peak: median {Median(first):F1} dB, max {first.Max():F1} dB ({Key(Array.IndexOf(first, first.Max()))}); from A5 up max {first.Skip(48).Max():F1} dB");
        Console.WriteLine($"  end level re peak: max {ends.Max():F1} dB, keys above -60 dB: {ends.Count(e => e > -60)}; loudest "
            + string.Join(", ", loudEnd.Select(k => $"{Key(k)} {ends[k]:F1}")));
        var treble = Enumerable.Range(0, 88).Select(k => ClipFigures.AttackTrebleDb(monos[k], clips[k].SampleRate)).ToArray();
        Console.WriteLine($"  power above 8 kHz, first 5 ms over sustain: median {Signed(Median(treble))} dB, max {Signed(treble.Max())} dB");
        var parts = new List<string>();
        // Steps of 12 keys from A0 pick the A of each octave up to A7, so the registers are
        // compared on the same note name.
        foreach (int k in new[] { 0, 12, 24, 36, 48, 60, 72, 84 })
        {
            // The centroid is printed as a multiple of the key's fundamental, which lets low and
            // high keys be compared; the share is a fraction, hence the factor of 100.
            var (c, hi) = ClipFigures.Spectrum(monos[k], clips[k].SampleRate, KeyTable.All[k].Frequency);
            parts.Add($"{Key(k)} {c:F1}x/{hi * 100:F0}%");
        }
        Console.WriteLine("  centroid / f0 and share above 2 kHz: " + string.Join(", ", parts));
        // Keys 75 to 87, the 13 notes from C7 to C8.
        var t40 = Enumerable.Range(75, 13).Select(k => ClipFigures.TimeToDb(clips[k], -40)).ToArray();
        Console.WriteLine($"  time to -40 dB, C7 to C8: {t40.Min():F2} to {t40.Max():F2} s; duration A0 {clips[0].Frames / 48000.0:F1} s, C4 {clips[39].Frames / 48000.0:F1} s");
    }

    /// <summary>The hall alone: its reverberation time by band, density, smoothness, width and cost.</summary>
    public static void Hall()
    {
        // A single unit sample followed by silence makes the output the hall's impulse response,
        // four seconds long, from which the decay and reflection figures are read.
        const int rate = 48000;
        var hall = new HallReverb(rate);
        int frames = 4 * rate;
        var input = new float[frames];
        input[0] = 1;
        var left = new float[frames];
        var right = new float[frames];
        hall.Process(input, left, right);
        var mono = left.Zip(right, (l, r) => 0.5f * (l + r)).ToArray();
        Console.WriteLine("hall: RT60 by octave " + string.Join(", ", RoomFigures.Bands.Select(b => $"{b:0}: {RoomFigures.Rt60(mono, rate, b):F2} s"))
            + $"; 8 kHz over 500 Hz {RoomFigures.Rt60(mono, rate, 8000) / RoomFigures.Rt60(mono, rate, 500):F2}");
        var (excess, peakHz) = RoomFigures.TailPeak(left, rate);
        Console.WriteLine($"hall: first reflection {RoomFigures.FirstReflection(left, rate) * 1000:F1} ms, echo density at 50 ms {RoomFigures.EchoDensity(left, rate, 0.05):F2} "
            + $"(80 ms {RoomFigures.EchoDensity(left, rate, 0.08):F2}, 150 ms {RoomFigures.EchoDensity(left, rate, 0.15):F2}), tail peak excess {excess:F1} dB at {peakHz:F0} Hz (decaying noise reads about 11), "
            + $"left-right correlation {RoomFigures.Correlation(left, right, rate):F2}");
        // The cost is timed on noise rather than silence, in blocks of 128 frames with values from
        // -0.5 to 0.5. The fixed seed gives the same block on each run.
        var block = new float[128];
        var noise = new Random(1);
        for (int i = 0; i < block.Length; i++)
            block[i] = (float)(noise.NextDouble() - 0.5);
        var l = new float[128];
        var r = new float[128];
        // These blocks are not timed: they let the code be compiled and the hall fill with sound
        // before the measurement starts.
        for (int i = 0; i < 2000; i++)
            hall.Process(block, l, r);
        // Counts allocations of this thread only, which is the thread that calls Process.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        const int blocks = 20000;
        for (int i = 0; i < blocks; i++)
            hall.Process(block, l, r);
        double us = clock.Elapsed.TotalMilliseconds * 1000 / blocks;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A block lasts 128e6 / 48000, about 2667 µs, so a cost of 26.67 µs reads as 1 % of a
        // core.
        Console.WriteLine($"hall: {us:F2} us per 128-frame block ({us / (128e6 / rate) * 100:F2} % of one core), {allocated} bytes allocated in {blocks} blocks");
    }

    /// <summary>
    /// Takes the upper of the two middle values when the count is even, without averaging: 88
    /// values give the one at index 44. An empty input gives NaN instead of throwing.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var s = values.OrderBy(v => v).ToArray();
        return s.Length == 0 ? double.NaN : s[s.Length / 2];
    }
}
