using MeltySynth;
using Tessaro.Engine.Audio;
using Tessaro.Engine.Storage;

namespace Tessaro.Sound;

/// <summary>
/// The bank rendered from a General MIDI SoundFont with MeltySynth: program 0 for the grand piano,
/// 4 for the electric piano, 25 for the steel-string guitar and 120 (guitar fret noise) for the
/// string noises. Each note is held and rendered until it has died away or reached its register's
/// cap, released shortly before the cap so the SoundFont's own release ends it.
/// </summary>
internal sealed class SoundFontBank : ISoundBank
{
    private const int Velocity = 100;
    private const int Channel = 0;

    // Peak levels the renders are scaled to, so the instruments sit together with the click and the noises.
    private static readonly float[] TargetPeak = { 0.34f, 0.3f, 0.34f };
    private const float NoiseTargetPeak = 0.1f;

    private readonly SoundFont soundFont;
    private readonly float[] programGain = new float[4];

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
        // Level each program from a test note; a program that renders silence is as good as missing.
        using var renderer = new Renderer(bank, Array.Empty<float>());
        for (int i = 0; i < programs.Length; i++)
        {
            float peak = renderer.TestPeak(programs[i], 60);
            if (!(peak > 1e-5f))
                throw new InvalidDataException($"its program {programs[i]} ({ProgramName(programs[i])}) makes no sound");
            bank.programGain[i] = (i < 3 ? TargetPeak[i] : NoiseTargetPeak) / peak;
        }
        return bank;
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
        private const int Rate = Instruments.SampleRate;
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
            Render(Instruments.Programs[instrument], midi, Instruments.CapSeconds(midi), gains[instrument]);

        public ClipData RenderNoise(int index) =>
            Render(Instruments.FretNoiseProgram, Instruments.NoiseKeys[index % Instruments.NoiseKeys.Length], 2.0, gains[3] * (0.8f + 0.08f * index));

        public ClipData RenderClick() => BuiltInBank.Instance.CreateRenderer().RenderClick();

        public float TestPeak(int program, int midi)
        {
            Begin(program, midi);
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

        private void Begin(int program, int midi)
        {
            synth.Reset();
            synth.ProcessMidiMessage(Channel, 0xC0, program, 0);
            synth.NoteOn(Channel, midi, Velocity);
        }

        private ClipData Render(int program, int midi, double capSeconds, float gain)
        {
            Begin(program, midi);
            int block = synth.BlockSize;
            int cap = (int)(capSeconds * Rate) / block * block;
            int releaseAt = Math.Max(block, cap - (int)(0.8 * Rate));
            Ensure(cap);
            float peak = 0;
            int lastLoud = 0;
            int pos = 0;
            bool released = false;
            while (pos + block <= cap)
            {
                if (!released && pos >= releaseAt)
                {
                    synth.NoteOff(Channel, midi);
                    released = true;
                }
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
