using System.Diagnostics;
using Tessaro.Desktop.Audio;
using Tessaro.Engine.Audio;

namespace Tessaro.Tests.Sound;

/// <summary>A theory that needs a PulseAudio server; it is skipped, not passed, where <c>pactl info</c> fails.</summary>
public sealed class PulseTheoryAttribute : TheoryAttribute
{
    public PulseTheoryAttribute() => Skip = Needs.SoundServer;
}

/// <summary>A fact that needs a PulseAudio server; it is skipped, not passed, where <c>pactl info</c> fails.</summary>
public sealed class PulseFactAttribute : FactAttribute
{
    public PulseFactAttribute() => Skip = Needs.SoundServer;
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
[Collection(WindowCollection.Name)]
public sealed class DesktopAudioTests
{
    // The path Open picks by itself (the asynchronous stream, where a server answers) and the fallbacks.
    [PulseTheory]
    [InlineData(null, DesktopAudio.PulseBackend)]
    [InlineData("simple", DesktopAudio.PulseSimpleBackend)]
    [InlineData("raylib", DesktopAudio.RaylibBackend)]
    public void AClipPlayedThroughTheDeviceIsHeardAtItsPitchAndLevel(string? choice, string backend)
    {
        using var recording = new SinkRecording();
        string debug = "";
        var clock = Stopwatch.StartNew();
        Thread.Sleep(300);
        var errors = new StringWriter();
        var sound = DesktopAudio.Open(errors, choice);
        var output = sound.Output;
        debug += $"opened at {clock.ElapsedMilliseconds} ms; ";
        var mixer = Assert.IsType<Mixer>(output);
        Assert.Equal("", errors.ToString());
        Assert.True(sound.IsOpen);
        Assert.Equal(backend, sound.Backend);

        Assert.True(sound.WaitUntilPlaying(TimeSpan.FromSeconds(5)), "the device never started playing");
        debug += $"first callback {clock.ElapsedMilliseconds} ms; ";
        var tone = Enumerable.Range(0, 48000).Select(i => 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / 48000f)).ToArray();
        mixer.Play(new AudioClip("tone", tone, 1, 48000), 1f);
        Thread.Sleep(1500);
        debug += $"closing at {clock.ElapsedMilliseconds} ms after {sound.Stats.Callbacks} callbacks";
        sound.Dispose();
        Assert.False(sound.IsOpen);
        Assert.Equal(DesktopAudio.NoBackend, sound.Backend);
        Assert.True(sound.Stats.Callbacks > 10, "the device never asked the mixer for sound");


        var samples = recording.Stop();
        int loud = Array.FindIndex(samples, x => Math.Abs(x) > 0.2f);
        Assert.True(loud >= 0, $"nothing was heard in {samples.Length} recorded samples");
        string envelope = string.Join(" ", Enumerable.Range(0, samples.Length / 4800).Select(k => samples.AsSpan(k * 4800, 4800).ToArray().Max(Math.Abs).ToString("F2")));
        Assert.True(samples.Length >= loud + 28800, $"the recording stops {samples.Length - loud} samples into the tone; {debug}; envelope per 0.1 s: {envelope}");
        // The tone's tenths of a second from 0.1 s in, as far as the recording goes: the level of
        // what was heard of each, and its pitch. On a starved machine the server runs dry now and
        // then, and the sink mixes exact zeros for the stream meanwhile: those gaps are left out
        // of the level, and a tenth that is mostly gap is left out altogether.
        var tenths = Enumerable.Range(0, 8)
            .Where(k => loud + 4800 + (k + 1) * 4800 <= samples.Length)
            .Select(k => samples.AsSpan(loud + 4800 + k * 4800, 4800).ToArray())
            .Select(t => (Samples: t, Heard: Heard(t)))
            .Where(t => t.Heard.Length >= t.Samples.Length / 2)
            .ToArray();
        Assert.True(tenths.Length >= 3, $"only {tenths.Length} tenths of the tone were mostly heard; {debug}; envelope per 0.1 s: {envelope}");
        double rms = Median(tenths.Select(t => Math.Sqrt(t.Heard.Average(x => (double)x * x))));
        Assert.InRange(rms, 0.5 / Math.Sqrt(2) * 0.9, 0.5 / Math.Sqrt(2) * 1.1); // within 1 dB
        double cents = Median(tenths.Select(t => Pitch.Cents(Pitch.Detect(t.Samples, 48000, 440), 69)));
        Assert.InRange(cents, -10, 10);
    }

    [PulseFact]
    public void TheServerGrantsTheShortBufferAndTheStreamKeepsUpWithIt()
    {
        var sound = DesktopAudio.Open(new StringWriter(), null);
        var output = sound.Output;
        try
        {
            Assert.IsType<Mixer>(output);
            Assert.Equal(DesktopAudio.PulseBackend, sound.Backend);
            Assert.True(sound.WaitUntilPlaying(TimeSpan.FromSeconds(5)), "the device never started playing");
            var (target, request, prebuf) = sound.Granted;
            // The server may round up, but not back to the long buffers of the fallback paths; the
            // stream starts a few periods up and comes down once it runs clean, never beyond the most.
            int most = DesktopAudio.MostBufferPeriods * DesktopAudio.PeriodFrames + DesktopAudio.PeriodFrames / 2;
            Assert.InRange(request, DesktopAudio.PeriodFrames / 2, 2 * DesktopAudio.PeriodFrames);
            Assert.InRange(target, request, most);
            Assert.InRange(prebuf, 1, target);
            Thread.Sleep(500);
            var (callbacks, frames, largest) = sound.Stats;
            Assert.True(callbacks > 50, $"only {callbacks} requests in half a second");
            // No request is larger than the most the stream ever asks the server to hold.
            Assert.InRange(largest, 1, most);
            Assert.InRange(sound.Granted.TargetFrames, request, most);
            long us = sound.ServerLatencyMicroseconds;
            Assert.InRange(us, 0, 1_000_000L * most / DesktopAudio.DeviceRate + 20_000);
        }
        finally
        {
            sound.Dispose();
        }
    }

    [PulseFact]
    public void AStalledStreamIsCountedAsAnUnderrunAndPlaysOnAfterwards()
    {
        using var recording = new SinkRecording();
        Thread.Sleep(300);
        var sound = DesktopAudio.Open(new StringWriter(), null);
        var mixer = Assert.IsType<Mixer>(sound.Output);
        try
        {
            Assert.True(sound.WaitUntilPlaying(TimeSpan.FromSeconds(5)), "the device never started playing");
            Thread.Sleep(300);
            long before = sound.Underruns;
            Assert.True(sound.Stall(TimeSpan.FromMilliseconds(150)));
            var wait = Stopwatch.StartNew();
            while (sound.Underruns == before && wait.ElapsedMilliseconds < 2000)
                Thread.Sleep(5);
            Assert.True(sound.Underruns > before, "a stream left unanswered for 150 ms was not counted as an underrun");
            var tone = Enumerable.Range(0, 24000).Select(i => 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / 48000f)).ToArray();
            mixer.Play(new AudioClip("tone", tone, 1, 48000), 1f);
            Thread.Sleep(900);
        }
        finally
        {
            sound.Dispose();
        }
        Assert.True(sound.Underruns > 0, "the count is gone once the device is closed");
        var samples = recording.Stop();
        int loud = Array.FindIndex(samples, x => Math.Abs(x) > 0.2f);
        Assert.True(loud >= 0 && samples.Length >= loud + 14400, "the tone played after the stall was not heard");
        double hz = Pitch.Detect(samples.AsSpan(loud + 2400, 9600), 48000, 440);
        Assert.InRange(Pitch.Cents(hz, 69), -10, 10);
    }

    // Every mixing path the audio thread runs while notes start, sound and are damped: resampled,
    // filtered, released, sent to the hall, replaced.
    [PulseTheory]
    [InlineData(null)]
    [InlineData("simple")]
    public void TheAudioThreadAllocatesAndCompilesNothingWhileNotesPlay(string? choice)
    {
        var sound = DesktopAudio.Open(new StringWriter(), choice);
        var mixer = Assert.IsType<Mixer>(sound.Output);
        try
        {
            Assert.True(sound.WaitUntilPlaying(TimeSpan.FromSeconds(5)), "the device never started playing");
            var tone = Enumerable.Range(0, 24000).Select(i => 0.2f * MathF.Sin(2 * MathF.PI * 440 * i / 44100f)).ToArray();
            var dry = new AudioClip("dry", tone, 1, 44100);
            var hall = new AudioClip("hall", tone, 1, 48000) { ReverbSend = 0.5f };
            mixer.Play(dry, 0.5f);
            Thread.Sleep(200);
            long before = sound.AudioThreadAllocated;
            long compiled = sound.AudioThreadCompiled;
            long callbacks = sound.Stats.Callbacks;
            // Long enough for every loop of the mixing paths to run many thousand times, where a
            // loop first compiled quickly would be compiled again, on the spot.
            for (int i = 0; i < 60; i++)
            {
                mixer.Play(i % 2 == 0 ? dry : hall, new PlayOptions(0.5f, i % 4, 1500f + 100 * i, Replace: i % 3 == 0));
                if (i % 5 == 4)
                    mixer.Release(i % 4, 0.05f);
                Thread.Sleep(25);
            }
            Thread.Sleep(300);
            Assert.True(sound.Stats.Callbacks > callbacks + 20, "the audio thread hardly ran");
            Assert.Equal(before, sound.AudioThreadAllocated);
            Assert.True(compiled == sound.AudioThreadCompiled, $"the JIT compiled {sound.AudioThreadCompiled - compiled} methods on the audio thread while notes played");
        }
        finally
        {
            sound.Dispose();
        }
    }

    [PulseFact]
    public void TheStreamsFiguresAreReadWithoutWaitingForTheAudioThread()
    {
        var sound = DesktopAudio.Open(new StringWriter(), null);
        try
        {
            Assert.True(sound.WaitUntilPlaying(TimeSpan.FromSeconds(5)), "the device never started playing");
            using var held = new ManualResetEventSlim();
            var stall = Task.Run(() => sound.Stall(TimeSpan.FromMilliseconds(1500), held.Set));
            Assert.True(held.Wait(TimeSpan.FromSeconds(10)), "the stream was never held");
            // Each of these would wait until the stall ends if it took the audio thread's lock.
            _ = sound.IsOpen;
            _ = sound.ServerLatencyMicroseconds;
            _ = sound.Granted;
            _ = sound.Underruns;
            _ = sound.Stats;
            Assert.False(stall.IsCompleted, "reading the stream's figures waited for the held audio thread");
            stall.Wait();
        }
        finally
        {
            sound.Dispose();
        }
    }

    // The samples of a stretch of sound without its gaps: runs of exact zeros a quarter of a
    // millisecond or longer, where the stream ran dry (a tone never holds exact zero that long).
    private static float[] Heard(float[] stretch)
    {
        var heard = new List<float>(stretch.Length);
        int i = 0;
        while (i < stretch.Length)
        {
            int j = i;
            while (j < stretch.Length && stretch[j] == 0f)
                j++;
            if (j - i < 12)
                heard.AddRange(stretch.AsSpan(i, j - i));
            if (j < stretch.Length)
                heard.Add(stretch[j]);
            i = j + 1;
        }
        return heard.ToArray();
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }
}
