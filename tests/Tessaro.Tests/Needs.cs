using Tessaro.Desktop;
using Tessaro.Tests.Sound;

namespace Tessaro.Tests;

/// <summary>
/// What some tests need from the machine, as the reason to skip them when it is missing (null when
/// present). Each is looked up once per test run.
/// </summary>
internal static class Needs
{
    private static readonly Lazy<string?> SoundServerReason = new(() => Tool.Run("pactl", "info", 5000) == 0
        ? null
        : "No PulseAudio server answers (pactl info failed); start one to include the audio-device tests.");

    // Asked once: the answer must not change between finding the tests and running them, or a
    // theory found as skipped would be run without its data.
    private static readonly Lazy<string?> DisplayReason = new(() => DesktopWindow.DisplayAvailable
        ? null
        : "No display answers (DISPLAY is not set or its server does not reply); run under xvfb-run to include window tests.");

    /// <summary>A display for real windows.</summary>
    public static string? Display => DisplayReason.Value;

    /// <summary>A PulseAudio server to play to and record from.</summary>
    public static string? SoundServer => SoundServerReason.Value;

    /// <summary>A TrueType face where the app looks for one.</summary>
    public static string? TrueTypeFont => Tessaro.Engine.Fonts.FontFiles.Find(Tessaro.Engine.Fonts.FontFiles.Regular) != null
        ? null
        : "No TrueType sans is installed (apt-get install fonts-dejavu-core).";

    /// <summary>FluidSynth, to render a SoundFont beside the app's bank.</summary>
    public static string? FluidSynth => Tessaro.Bench.FluidSynthOffline.Installed
        ? null
        : "FluidSynth is not installed (apt-get install fluidsynth).";

    /// <summary>The installed FluidR3 SoundFont.</summary>
    public static string? FluidSoundFont => Fluid.Present
        ? null
        : "FluidR3_GM.sf2 is not installed (apt-get install fluid-soundfont-gm).";
}
