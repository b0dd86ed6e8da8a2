using MeltySynth;
using Tessaro.Engine.Audio;
using Tessaro.Sound.Analysis;
using Tessaro.Engine.Storage;

namespace Tessaro.Sound;

/// <summary>
/// The bank rendered from a General MIDI SoundFont with MeltySynth: program 0 for the grand piano,
/// 4 for the electric piano, 25 for the steel-string guitar and 120 (guitar fret noise) for the
/// string noises. Each note is held and rendered until it has died away by its own decay (brought
/// onto the decay FluidSynth gives the file), its stereo made safe for a mono sum. When the file
/// is loaded every key of every instrument is measured from its partials: the piano's stiffness
/// gives the bank's stretched tuning (its top two octaves balanced between beatless octaves and a
/// smooth curve), the other instruments stay equal-tempered (the guitar by its first partial),
/// and each key is rendered with the pitch bend that puts its first partial on that curve. Every
/// note is levelled by perceived loudness.
/// </summary>
internal sealed class SoundFontBank : ISoundBank
{
    // Notes are rendered at full velocity and channel volume (levelled by loudness afterwards):
    // MeltySynth ends a voice once its gain falls under a fixed level, so the louder a note is
    // rendered, the further down its tail it is heard to its end.
    private const int Velocity = 127;
    private const int Channel = 0;

    // The peak level the string noises are scaled to, so they sit under the notes (the notes are levelled by loudness).
    private const float NoiseTargetPeak = 0.1f;

    // MeltySynth's default pitch-bend range: two semitones either way over the 14-bit value.
    private const double BendRangeCents = 200;

    private readonly SoundFont soundFont;
    private readonly float[] programGain = new float[4];
    private readonly double[,] bendCents = new double[Instruments.Count, 128];

    private SoundFontBank(string path, SoundFont soundFont, string cacheKey)
    {
        Path = path;
        this.soundFont = soundFont;
        CacheKey = cacheKey;
    }

    public string Path { get; }

    public string Description => "SoundFont " + Path;

    public string CacheKey { get; }

    /// <summary>The largest SoundFont read: the format's own limit of 2 GiB for its sample data.</summary>
    public const long MaxFileBytes = int.MaxValue;

    /// <summary>The cache key of a file without parsing it: its path, size and time of change, and the renderer's version.</summary>
    public static string CacheKeyOf(string path)
    {
        var info = new FileInfo(path);
        return $"soundfont|{info.FullName}|{info.Length}|{info.LastWriteTimeUtc.Ticks}|{SoundLibrary.RendererVersion}";
    }

    /// <summary>
    /// Reads and checks a SoundFont. Throws <see cref="InvalidDataException"/> or an I/O exception
    /// with a sentence saying what is wrong with the file.
    /// </summary>
    public static SoundFontBank Load(string path)
    {
        string key = CacheKeyOf(path);
        SoundFont sf;
        FileStream stream;
        try
        {
            stream = RegularFile.OpenRead(path, MaxFileBytes);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException("it " + e.Message, e);
        }
        try
        {
            using (stream)
                sf = new SoundFont(stream);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException("it is not a readable SoundFont 2 file (it ends before its last chunk)", e);
        }
        catch (Exception e) when (e is not IOException and not UnauthorizedAccessException)
        {
            // MeltySynth reports a damaged file with whatever exception its parser meets.
            throw new InvalidDataException($"it is not a readable SoundFont 2 file ({e.Message.TrimEnd('.')})", e);
        }
        var bank = new SoundFontBank(path, sf, key);
        int[] programs = { Instruments.Programs[0], Instruments.Programs[1], Instruments.Programs[2], Instruments.FretNoiseProgram };
        foreach (int program in programs)
        {
            if (!sf.Presets.Any(p => p.BankNumber == 0 && p.PatchNumber == program))
                throw new InvalidDataException($"it has no General MIDI program {program} ({ProgramName(program)})");
        }
        // A program that renders silence is as good as missing; the noise is levelled from its test note.
        using var renderer = new Renderer(bank, Array.Empty<float>());
        for (int i = 0; i < programs.Length; i++)
        {
            float peak = renderer.TestPeak(programs[i], 60);
            if (!(peak > 1e-5f))
                throw new InvalidDataException($"its program {programs[i]} ({ProgramName(programs[i])}) makes no sound");
            bank.programGain[i] = i < 3 ? 1f : NoiseTargetPeak / peak;
        }
        bank.MeasureTuning();
        return bank;
    }

    /// <summary>
    /// The first partial every MIDI note of the piano is tuned to: the smooth stretch of the file's
    /// strings, and in the top two octaves a balance of near-beatless octaves (each key against the
    /// second partial of the key an octave below as that key will sound) and a smooth curve.
    /// </summary>
    public double[] PianoCurve { get; private set; } = Array.Empty<double>();

    // How far a key's second partial may stand from where the stretch puts it; farther, it was
    // misread (a sample's stray peak) and the stretch's own stands in.
    private const double MaxOctavePullCents = 25;

    // Renders a short probe of every key of the three instruments, over the cores, and reads its partials.
    private void MeasureTuning()
    {
        var measured = new Partials[Instruments.Count, 88];
        using var renderers = new ThreadLocal<Renderer>(() => new Renderer(this, programGain), trackAllValues: true);
        Parallel.For(0, Instruments.Count * 88, j =>
        {
            int inst = j / 88, midi = j % 88 + 21;
            var (probe, start) = renderers.Value!.Probe(Instruments.Programs[inst], midi);
            // Strings are stiff, so their upper partials run sharp: the piano and the guitar are read
            // with a stiff string's fit and tuned by their first partial, not by a harmonic fit
            // that the upper partials would pull sharp (which would leave the first partial flat).
            bool strings = inst != 1;
            measured[inst, j % 88] = Partials.Measure(probe, start, Renderer.Rate, Instruments.Frequency(midi), strings ? 1e-4 : 0, stiff: strings);
        });
        foreach (var r in renderers.Values)
            r.Dispose();
        var piano = Enumerable.Range(0, 88).Select(k => measured[0, k]).ToArray();
        var curve = StretchTuning.FirstPartials(KeyboardTuning.SmoothStiffness(piano));
        for (int inst = 0; inst < Instruments.Count; inst++)
        {
            for (int k = 0; k < 88; k++)
            {
                double target = inst == 0 ? curve[k + 21] : Instruments.Frequency(k + 21);
                bendCents[inst, k + 21] = BendOnto(target, measured[inst, k]);
            }
        }
        // The top two octaves, balanced: each octave near beatless against the lower key's second
        // partial (a pitch bend moves every partial of a key alike, so that partial's distance
        // from twice the first is the key's own), the curve smooth from key to key.
        var stretchCents = Enumerable.Range(0, 128).Select(m => StretchTuning.CentsFromEqual(curve[m], m)).ToArray();
        var second = new double[128];
        Array.Fill(second, double.NaN);
        for (int m = TopTuning.From - 12; m <= 108 - 12; m++)
        {
            var lower = measured[0, m - 21];
            // Only a second partial that is clearly there (within 40 dB of the key's strongest) counts.
            if (lower.Frequencies.Length > 1 && lower.Levels[1] > lower.Levels.Max() * 1e-4)
            {
                double cents = 1200 * Math.Log2(lower.Frequencies[1] / (2 * lower.First));
                if (double.IsFinite(cents) && Math.Abs(cents - (stretchCents[m + 12] - stretchCents[m])) < MaxOctavePullCents)
                    second[m] = cents;
            }
        }
        var top = TopTuning.Balance(stretchCents, second);
        for (int m = TopTuning.From; m <= 108; m++)
        {
            curve[m] = Instruments.Frequency(m) * Math.Pow(2, top[m - TopTuning.From] / 1200);
            bendCents[0, m] = BendOnto(curve[m], measured[0, m - 21]);
        }
        PianoCurve = curve;
    }

    // The bend in cents that puts a key's first partial on the target; a probe that found no clear
    // pitch leaves its key as the file has it.
    private static double BendOnto(double target, Partials key)
    {
        double cents = 1200 * Math.Log2(target / key.First);
        return double.IsFinite(cents) && Math.Abs(cents) < 60 ? cents : 0;
    }

    public IClipRenderer CreateRenderer() => new Renderer(this, programGain);

    private static string ProgramName(int program) => program switch
    {
        0 => "acoustic grand piano",
        4 => "electric piano",
        25 => "steel-string acoustic guitar",
        120 => "guitar fret noise",
        _ => "program " + program,
    };

    private sealed class Renderer : IClipRenderer
    {
        public const int Rate = Instruments.SampleRate;
        private readonly SoundFontBank bank;
        private readonly float[] gains;
        private readonly Synthesizer synth;
        private float[] left = Array.Empty<float>();
        private float[] right = Array.Empty<float>();

        public Renderer(SoundFontBank bank, float[] gains)
        {
            this.bank = bank;
            this.gains = gains;
            synth = new Synthesizer(bank.soundFont, new SynthesizerSettings(Rate)
            {
                // The hall comes from the mixer's own reverberation; the dry clips stay dry.
                EnableReverbAndChorus = false,
                MaximumPolyphony = 32,
            });
        }

        public ClipData RenderNote(int instrument, int midi) =>
            Render(Instruments.Programs[instrument], midi, Instruments.LongestSeconds, 1f, bank.bendCents[instrument, midi], Instruments.TargetLoudness(instrument, midi));

        public ClipData RenderNoise(int index) =>
            Render(Instruments.FretNoiseProgram, Instruments.NoiseKeys[index % Instruments.NoiseKeys.Length], 2.0, gains[3] * (0.8f + 0.08f * index), 0, double.NaN,
                Instruments.NoiseSeconds(index));

        /// <summary>A mono probe of a key, long enough for its partials to be read, and the frame its steady part starts at.</summary>
        public (float[] Signal, int Start) Probe(int program, int midi)
        {
            int start = Rate / 10;
            int frames = start + Partials.WindowFrames(Instruments.Frequency(midi), Rate);
            Begin(program, midi, 0);
            int block = synth.BlockSize;
            frames = (frames + block - 1) / block * block;
            Ensure(frames);
            for (int pos = 0; pos < frames; pos += block)
                synth.Render(left.AsSpan(pos, block), right.AsSpan(pos, block));
            // Read as the clip will sound: a pair in anti-phase cancels in a plain mono sum.
            ClipShaper.MonoSafe(left, right, frames);
            var mono = new float[frames];
            for (int i = 0; i < frames; i++)
                mono[i] = 0.5f * (left[i] + right[i]);
            return (mono, start);
        }

        public ClipData RenderClick() => BuiltInBank.Instance.CreateRenderer().RenderClick();

        public float TestPeak(int program, int midi)
        {
            Begin(program, midi, 0);
            int frames = Rate / 2;
            Ensure(frames);
            int block = synth.BlockSize;
            float peak = 0;
            for (int pos = 0; pos + block <= frames; pos += block)
            {
                synth.Render(left.AsSpan(pos, block), right.AsSpan(pos, block));
                for (int i = pos; i < pos + block; i++)
                    peak = MathF.Max(peak, MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
            }
            return peak;
        }

        public void Dispose()
        {
        }

        private void Begin(int program, int midi, double cents)
        {
            synth.Reset();
            synth.ProcessMidiMessage(Channel, 0xC0, program, 0);
            synth.ProcessMidiMessage(Channel, 0xB0, 7, 127);
            int bend = Math.Clamp(8192 + (int)Math.Round(cents / BendRangeCents * 8192), 0, 16383);
            synth.ProcessMidiMessage(Channel, 0xE0, bend & 0x7F, bend >> 7);
            synth.NoteOn(Channel, midi, Velocity);
        }

        // Holds the note (a key left to ring) until it has died away or reached the cap (which only
        // a sample that never fades meets; the shaper then bends its tail down to silence). The
        // decay is brought onto FluidSynth's and the stereo made safe for a mono sum.
        private ClipData Render(int program, int midi, double capSeconds, float gain, double cents, double targetLufs, double fadeBy = double.NaN)
        {
            Begin(program, midi, cents);
            int block = synth.BlockSize;
            int cap = (int)(capSeconds * Rate) / block * block;
            Ensure(cap);
            float peak = 0;
            int lastLoud = 0;
            int pos = 0;
            bool cut = false;
            while (pos + block <= cap)
            {
                synth.Render(left.AsSpan(pos, block), right.AsSpan(pos, block));
                float blockPeak = 0;
                for (int i = pos; i < pos + block; i++)
                {
                    float a = MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i]));
                    blockPeak = MathF.Max(blockPeak, a);
                    if (a > peak)
                        peak = a;
                    if (a > peak * ClipShaper.EndLevel)
                        lastLoud = i;
                }
                // A block of exact silence straight after sound: the synthesizer ended the voice.
                if (blockPeak == 0 && lastLoud >= pos - block && pos > Rate / 10)
                {
                    cut = true;
                    break;
                }
                pos += block;
                // Done once the sound has stayed 80 dB down for a fifth of a second.
                if (pos - lastLoud > Rate / 5 && pos > Rate / 10)
                    break;
            }
            if (cut)
                pos = CarryOn(pos, cap, Instruments.Frequency(midi) * Math.Pow(2, cents / 1200), peak);
            DecayMatch.Apply(DecayMatch.Of(bank.soundFont, program, midi, Velocity), left, right, pos, Rate);
            for (int i = 0; i < pos; i++)
            {
                left[i] *= gain;
                right[i] *= gain;
            }
            ClipShaper.MonoSafe(left, right, pos);
            if (!double.IsNaN(fadeBy))
                pos = ClipShaper.FadeOut(left, right, pos, Rate, fadeBy);
            if (!double.IsNaN(targetLufs))
                ClipShaper.Level(left, right, pos, Rate, targetLufs, Instruments.MaxPeak);
            return ClipShaper.Stereo(left, right, pos, Rate, capSeconds);
        }

        // MeltySynth ends a voice once its gain falls under a fixed level (60 dB under full scale),
        // which a note rendered at full velocity meets only in the low electric piano's long tail,
        // some 58 dB down. A looped sample is steady there but for its fall, so the note is carried
        // on from the voice's end: a span of whole periods just before it, repeated, each time
        // lower by the fall that span showed, until 30 dB further down (or the cap). Returns the new length.
        private int CarryOn(int end, int cap, double hz, float peak)
        {
            double period = Rate / hz;
            int span = 0;
            double best = double.MaxValue;
            for (int k = 1; k * period <= Rate / 10.0; k++)
            {
                double frames = k * period, miss = Math.Abs(frames - Math.Round(frames));
                if (frames >= Rate / 50.0 && miss < best)
                {
                    best = miss;
                    span = (int)Math.Round(frames);
                }
            }
            if (span == 0 || end < 2 * span)
                return end;
            double Power(int from)
            {
                double e = 0;
                for (int i = from; i < from + span; i++)
                    e += (double)left[i] * left[i] + (double)right[i] * right[i];
                return e;
            }
            double fall = Math.Sqrt(Power(end - span) / Math.Max(Power(end - 2 * span), 1e-30));
            if (!(fall < 1))
                return end;
            int reps = (int)Math.Ceiling(Math.Log(0.0316) / Math.Log(fall));
            int stop = Math.Min(cap, end + reps * span);
            for (int i = end; i < stop; i++)
            {
                int r = (i - end) / span + 1;
                float g = (float)Math.Pow(fall, r);
                int from = end - span + (i - end) % span;
                left[i] = left[from] * g;
                right[i] = right[from] * g;
            }
            return stop;
        }

        private void Ensure(int frames)
        {
            if (left.Length < frames)
            {
                left = new float[frames];
                right = new float[frames];
            }
        }
    }
}
