using MeltySynth;
using Tessaro.Engine.Audio;
using Tessaro.Sound.Analysis;
using Tessaro.Engine.Storage;

namespace Tessaro.Sound;

/// <summary>
/// The bank rendered from a General MIDI SoundFont with MeltySynth: program 0 for the grand piano,
/// 4 for the electric piano, 25 for the steel-string guitar and 120 (guitar fret noise) for the
/// string noises. Each note is held and rendered until it has died away or reached its register's
/// cap (where the shaper bends its tail down). When the file is loaded every key of every
/// instrument is measured from its partials: the piano's stiffness gives the bank's stretched
/// tuning (in the top two octaves each octave beatless against the measured second partial of
/// the key below), the other instruments stay equal-tempered, and each key is rendered with the
/// pitch bend that puts its first partial on that curve. Every note is levelled by perceived loudness.
/// </summary>
internal sealed class SoundFontBank : ISoundBank
{
    private const int Velocity = 100;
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
    /// strings, and in the top two octaves each key on the second partial of the key an octave
    /// below as that key will sound, the beatless octave a tuner sets by ear.
    /// </summary>
    public double[] PianoCurve { get; private set; } = Array.Empty<double>();

    /// <summary>The lowest key tuned by its octave below rather than by the smooth stretch (A6).</summary>
    internal const int AuralOctavesFrom = 93;

    // How far an octave may pull a key from the smooth stretch; farther, the lower key's second
    // partial was misread (a sample's stray peak) and the stretch is kept.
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
            measured[inst, j % 88] = Partials.Measure(probe, start, Renderer.Rate, Instruments.Frequency(midi), inst == 0 ? 1e-4 : 0, stiff: inst == 0);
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
        // The top two octaves, upwards: a pitch bend moves every partial of a key alike, so the
        // lower key's second partial as it will sound is its measured one moved by its own bend.
        for (int m = AuralOctavesFrom; m <= 108; m++)
        {
            var lower = measured[0, m - 12 - 21];
            // Only a second partial that is clearly there (within 40 dB of the key's strongest) is tuned to.
            double second = lower.Frequencies.Length > 1 && lower.Levels[1] > lower.Levels.Max() * 1e-4 ? lower.Frequencies[1] : double.NaN;
            double heard = second * Math.Pow(2, bendCents[0, m - 12] / 1200);
            if (double.IsFinite(heard) && Math.Abs(1200 * Math.Log2(heard / curve[m])) < MaxOctavePullCents)
            {
                curve[m] = heard;
                bendCents[0, m] = BendOnto(heard, measured[0, m - 21]);
            }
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
            Render(Instruments.Programs[instrument], midi, Instruments.CapSeconds(midi), 1f, bank.bendCents[instrument, midi], Instruments.TargetLoudness(instrument, midi));

        public ClipData RenderNoise(int index) =>
            Render(Instruments.FretNoiseProgram, Instruments.NoiseKeys[index % Instruments.NoiseKeys.Length], 2.0, gains[3] * (0.8f + 0.08f * index), 0, double.NaN);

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
            int bend = Math.Clamp(8192 + (int)Math.Round(cents / BendRangeCents * 8192), 0, 16383);
            synth.ProcessMidiMessage(Channel, 0xE0, bend & 0x7F, bend >> 7);
            synth.NoteOn(Channel, midi, Velocity);
        }

        // Holds the note (a key left to ring) until it has died away or reached the cap; the
        // shaper bends a tail still sounding at the cap down to silence.
        private ClipData Render(int program, int midi, double capSeconds, float gain, double cents, double targetLufs)
        {
            Begin(program, midi, cents);
            int block = synth.BlockSize;
            int cap = (int)(capSeconds * Rate) / block * block;
            Ensure(cap);
            float peak = 0;
            int lastLoud = 0;
            int pos = 0;
            while (pos + block <= cap)
            {
                synth.Render(left.AsSpan(pos, block), right.AsSpan(pos, block));
                for (int i = pos; i < pos + block; i++)
                {
                    float a = MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i]));
                    if (a > peak)
                        peak = a;
                    if (a > peak * ClipShaper.EndLevel)
                        lastLoud = i;
                }
                pos += block;
                // Done once the sound has stayed 60 dB down for a fifth of a second.
                if (pos - lastLoud > Rate / 5 && pos > Rate / 10)
                    break;
            }
            for (int i = 0; i < pos; i++)
            {
                left[i] *= gain;
                right[i] *= gain;
            }
            if (!double.IsNaN(targetLufs))
                ClipShaper.Level(left, right, pos, Rate, targetLufs, Instruments.MaxPeak);
            return ClipShaper.Stereo(left, right, pos, Rate, capSeconds);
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
