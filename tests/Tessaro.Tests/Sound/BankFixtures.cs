using Tessaro.Engine.Audio;
using Tessaro.Sound;

namespace Tessaro.Tests.Sound;

/// <summary>Where the installed General MIDI SoundFont lives; tests that need it skip without it.</summary>
internal static class Fluid
{
    public const string Path = "/usr/share/sounds/sf2/FluidR3_GM.sf2";

    public static bool Present => File.Exists(Path);
}

/// <summary>A theory that needs the installed FluidR3 SoundFont; it is skipped, not passed, without it.</summary>
public sealed class FluidTheoryAttribute : TheoryAttribute
{
    public FluidTheoryAttribute() => Skip = Needs.FluidSoundFont;
}

/// <summary>A fact that needs the installed FluidR3 SoundFont.</summary>
public sealed class FluidFactAttribute : FactAttribute
{
    public FluidFactAttribute() => Skip = Needs.FluidSoundFont;
}

/// <summary>Renders both banks once for all the tests of the bank collection (no cache).</summary>
public sealed class BanksFixture
{
    private readonly Lazy<SoundLibrary> builtIn;
    private readonly Lazy<SoundLibrary?> fluid;

    public BanksFixture()
    {
        builtIn = new(() => Render(new AppConfig()));
        fluid = new(() => Fluid.Present ? Render(new AppConfig { SoundFontPath = Fluid.Path }) : null);
    }

    public SoundLibrary BuiltIn => builtIn.Value;

    public SoundLibrary? FluidR3 => fluid.Value;

    public string Errors { get; private set; } = "";

    private SoundLibrary Render(AppConfig config)
    {
        var errors = new StringWriter();
        var library = SoundLibrary.Start(config, 0, errors, null, Array.Empty<string>());
        Assert.True(library.WaitForCompletion(TimeSpan.FromMinutes(5)), "the bank did not finish rendering");
        Errors += errors.ToString();
        Assert.True(library.IsComplete, errors.ToString());
        return library;
    }

    /// <summary>The sound of a clip as heard: dry clips sample by sample, hall clips through a mixer with its reverberation.</summary>
    public static float[] Heard(AudioClip clip, int frames)
    {
        var data = clip.Data!;
        var mono = new float[frames];
        if (clip.ReverbSend == 0)
        {
            for (int i = 0; i < Math.Min(frames, data.Frames); i++)
            {
                var (l, r) = data.FrameAt(i);
                mono[i] = 0.5f * (l + r);
            }
            return mono;
        }
        var mixer = new Mixer(data.SampleRate);
        mixer.Play(clip, 1f);
        int delay = mixer.LimiterDelayFrames;
        var output = new float[2 * (frames + delay + 512)];
        for (int pos = 0; pos < frames + delay; pos += 512)
            mixer.Render(output.AsSpan(2 * pos, 1024));
        for (int i = 0; i < frames; i++)
            mono[i] = 0.5f * (output[2 * (i + delay)] + output[2 * (i + delay) + 1]);
        return mono;
    }
}

/// <summary>
/// The tests that read the rendered banks share one render of each. A library started elsewhere
/// meanwhile would cancel the render (one renders at a time, on every core), so they run one at a
/// time, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BanksCollection : ICollectionFixture<BanksFixture>, ICollectionFixture<FluidSynthFixture>
{
    public const string Name = "Rendered banks";
}

/// <summary>
/// FluidSynth rendering every key of the grand, the electric piano and the guitar of the installed
/// FluidR3 SoundFont, held until each has died away: the reference a held note's decay is checked
/// against. Rendered once, when a test first asks.
/// </summary>
public sealed class FluidSynthFixture
{
    private readonly Lazy<Tessaro.Bench.FluidReference?> reference = new(() =>
        Fluid.Present ? Tessaro.Bench.FluidReference.TryMeasure(Fluid.Path, new[] { 0, 4, 25 }) : null);

    internal Tessaro.Bench.FluidReference Reference => reference.Value ?? throw new InvalidOperationException("FluidSynth or its SoundFont is missing");
}

/// <summary>A theory that needs FluidSynth and the FluidR3 SoundFont; skipped without them.</summary>
public sealed class FluidSynthTheoryAttribute : TheoryAttribute
{
    public FluidSynthTheoryAttribute() => Skip = Needs.FluidSoundFont ?? Needs.FluidSynth;
}
