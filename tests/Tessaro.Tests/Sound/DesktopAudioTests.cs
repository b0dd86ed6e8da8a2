using System.Diagnostics;
using Tessaro.Desktop.Audio;
using Tessaro.Engine.Audio;

namespace Tessaro.Tests.Sound;

/// <summary>A theory that needs a PulseAudio server; it is skipped, not passed, where <c>pactl info</c> fails.</summary>
public sealed class PulseTheoryAttribute : TheoryAttribute
{
    public PulseTheoryAttribute() => Skip = Needs.SoundServer;
}

internal static class Tool
{
    public static int Run(string file, string args, int timeoutMs)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            if (!p.WaitForExit(timeoutMs))
            {
                p.Kill();
                return -1;
            }
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}

// One sink for every test that plays to it or records it: none may hear another's notes.
[Collection("Window")]
public sealed class DesktopAudioTests
{
    // The path Open picks by itself (the direct stream, where a server answers) and the fallback.
    [PulseTheory]
    [InlineData(null, DesktopAudio.PulseBackend)]
    [InlineData("raylib", DesktopAudio.RaylibBackend)]
    public void AClipPlayedThroughTheDeviceIsHeardAtItsPitchAndLevel(string? choice, string backend)
    {
        using var recording = new SinkRecording();
        string debug = "";
        var clock = Stopwatch.StartNew();
        Thread.Sleep(300);
        var errors = new StringWriter();
        var output = DesktopAudio.Open(errors, choice);
        debug += $"opened at {clock.ElapsedMilliseconds} ms; ";
        var mixer = Assert.IsType<Mixer>(output);
        Assert.Equal("", errors.ToString());
        Assert.True(DesktopAudio.IsOpen);
        Assert.Equal(backend, DesktopAudio.Backend);

        Assert.True(DesktopAudio.WaitUntilPlaying(TimeSpan.FromSeconds(5)), "the device never started playing");
        debug += $"first callback {clock.ElapsedMilliseconds} ms; ";
        var tone = Enumerable.Range(0, 48000).Select(i => 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / 48000f)).ToArray();
        mixer.Play(new AudioClip("tone", tone, 1, 48000), 1f);
        Thread.Sleep(1500);
        debug += $"closing at {clock.ElapsedMilliseconds} ms after {DesktopAudio.Stats.Callbacks} callbacks";
        DesktopAudio.Close();
        Assert.False(DesktopAudio.IsOpen);
        Assert.Equal(DesktopAudio.NoBackend, DesktopAudio.Backend);
        Assert.True(DesktopAudio.Stats.Callbacks > 10, "the device never asked the mixer for sound");


        var samples = recording.Stop();
        int loud = Array.FindIndex(samples, x => Math.Abs(x) > 0.2f);
        Assert.True(loud >= 0, $"nothing was heard in {samples.Length} recorded samples");
        string envelope = string.Join(" ", Enumerable.Range(0, samples.Length / 4800).Select(k => samples.AsSpan(k * 4800, 4800).ToArray().Max(Math.Abs).ToString("F2")));
        Assert.True(samples.Length >= loud + 28800, $"the recording stops {samples.Length - loud} samples into the tone; {debug}; envelope per 0.1 s: {envelope}");
        // Half a second well inside the tone: level and pitch.
        var middle = samples.AsSpan(loud + 4800, 24000);
        double rms = Math.Sqrt(middle.ToArray().Average(x => (double)x * x));
        Assert.InRange(rms, 0.5 / Math.Sqrt(2) * 0.9, 0.5 / Math.Sqrt(2) * 1.1); // within 1 dB
        double hz = Pitch.Detect(middle, 48000, 440);
        Assert.InRange(Pitch.Cents(hz, 69), -10, 10);
    }
}
