using Tessaro.Engine.Audio;
using Tessaro.Sound.Synth;

namespace Tessaro.Sound;

/// <summary>The bank synthesized in code, used when no SoundFont is found or the one found cannot be used.</summary>
internal sealed class BuiltInBank : ISoundBank
{
    /// <summary>Bump whenever a synthesized sound changes, so older caches are rendered again.</summary>
    public const string Version = "builtin-12";

    public static readonly BuiltInBank Instance = new();

    public string Description => "built-in synthesized bank";

    public string CacheKey => Version + "|" + SoundLibrary.RendererVersion;

    public IClipRenderer CreateRenderer() => new Renderer();

    /// <summary>Where a key sits in the stereo field: the bass to the player's left, the treble to the right.</summary>
    internal static float PanOf(int midi, float width) => width * (midi - 64.5f) / 43.5f;

    private sealed class Renderer : IClipRenderer
    {
        private const int Rate = Instruments.SampleRate;

        public ClipData RenderNote(int instrument, int midi)
        {
            if (instrument == 0)
                return Grand(midi);
            if (instrument == 1)
                return ElectricPiano(midi);
            if (instrument != 2)
                throw new ArgumentOutOfRangeException(nameof(instrument), instrument, "An instrument is 0, 1 or 2.");
            var samples = GuitarSynth.Render(midi, Rate, out int length);
            float pan = PanOf(midi, 0.15f);
            ClipShaper.Level(samples, null, length, Rate, Instruments.TargetLoudness(instrument, midi), Instruments.MaxPeak, pan);
            return ClipShaper.Mono(samples, length, Rate, Instruments.CapSeconds(midi), pan);
        }

        // The grand in stereo: its strings spread across the lid, heard through the soundboard on each side.
        private static ClipData Grand(int midi)
        {
            var (left, right) = PianoSynth.Render(midi, Rate, out int length);
            ClipShaper.MonoSafe(left, right, length);
            ClipShaper.Level(left, right, length, Rate, Instruments.TargetLoudness(0, midi), Instruments.MaxPeak);
            return ClipShaper.Stereo(left, right, length, Rate, Instruments.LongestSeconds);
        }

        // The electric piano struck at each of its strengths, levelled together by the hardest
        // strike and kept aligned sample for sample: the hardest is the clip, the others its layers.
        private static ClipData ElectricPiano(int midi)
        {
            var renders = NoteShaping.LayerDrives.Select(d => ElectricPianoSynth.Render(midi, Rate, out _, d).Select(x => (float)x).ToArray()).ToArray();
            int length = renders[0].Length;
            float pan = PanOf(midi, 0.25f);
            float gain = ClipShaper.LevelGain(renders[0], null, length, Rate, Instruments.TargetLoudness(1, midi), Instruments.MaxPeak, pan);
            var clips = renders.Select(r =>
            {
                ClipShaper.Scale(r, length, gain);
                return ClipShaper.Mono(r, length, Rate, Instruments.CapSeconds(midi), pan, fromStart: true);
            }).ToArray();
            return clips[0].WithLayers(clips[1], clips[2]);
        }

        public ClipData RenderNoise(int index)
        {
            var samples = StringNoiseSynth.Render(index, Rate, out int length);
            return ClipShaper.Mono(samples, length, Rate, 2, 0.15f * (index % 3 - 1));
        }

        public ClipData RenderClick()
        {
            var samples = ClickSynth.Render(Rate, out int length);
            return ClipShaper.Mono(samples, length, Rate, 1, 0f);
        }

        public void Dispose()
        {
        }
    }
}
