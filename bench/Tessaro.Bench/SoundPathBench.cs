/*
 * Run prints two sets of figures: first the live stream under load, then the memory held by the
 * sound library. Stream opens the desktop output, reads what it was granted, then keeps about 64
 * voices sounding and compares counters taken before and after. Memory starts the library three
 * times, without a cache, with an empty one and with the filled one, so its order of starts
 * decides what each figure means. Both clean up in a finally block, so a skipped or failed run
 * still releases its devices and temporary folder.
 */
using System.Diagnostics;
using Tessaro.Desktop.Audio;
using Tessaro.Engine.Audio;
using Tessaro.Sound;

namespace Tessaro.Bench;

/// <summary>
/// The sound path's figures: what the server granted the asynchronous stream, the note call to
/// the sink's monitor, underruns over a minute of 64 voices, and the samples held with one
/// instrument resident against all of them.
/// </summary>
internal static class SoundPathBench
{
    private const int Rate = DesktopAudio.DeviceRate;

    public static void Run()
    {
        Console.WriteLine("== sound path");
        // Only the exact value "1" skips the minute-long stream run; unset or anything else runs
        // it.
        if (!(Environment.GetEnvironmentVariable("TESSARO_BENCH_SKIP_STREAM") == "1"))
            Stream(TimeSpan.FromSeconds(60), 64);
        Memory("built-in", new AppConfig());
        var sf = SoundFontLocator.DefaultPaths.FirstOrDefault(File.Exists);
        if (sf != null)
            Memory("soundfont", new AppConfig { SoundFontPath = sf });
    }

    private static void Stream(TimeSpan length, int voices)
    {
        // The recorder is optional: when it is null, only the note-to-monitor figure is left out.
        var recorder = MonitorRecorder.TryStart();
        DesktopAudio? sound = null;
        try
        {
            sound = DesktopAudio.Open(new StringWriter(), null);
            var output = sound.Output;
            // Both tests must pass: the figures below need the Mixer's own members and the
            // PulseAudio backend. The return still goes through the finally block.
            if (output is not Mixer mixer || sound.Backend != DesktopAudio.PulseBackend)
            {
                Console.WriteLine($"sound path: the asynchronous PulseAudio stream did not open (backend {sound.Backend}); skipped");
                return;
            }
            sound.WaitUntilPlaying(TimeSpan.FromSeconds(5));
            var (target, request, prebuf) = sound.Granted;
            Console.WriteLine($"sound path: asked for {DesktopAudio.PeriodFrames}-frame requests in a {2 * DesktopAudio.PeriodFrames}-frame buffer; "
                + $"granted target {target} frames ({target * 1000.0 / Rate:F2} ms), request {request} ({request * 1000.0 / Rate:F2} ms), start at {prebuf}");
            Thread.Sleep(1000);
            long us = sound.ServerLatencyMicroseconds;
            Console.WriteLine($"sound path: server-reported latency {us / 1000.0:F2} ms; limiter look-ahead {mixer.LimiterDelayFrames * 1000.0 / Rate:F2} ms");
            if (recorder != null)
                Console.WriteLine($"sound path: note call to its first sample at the sink's monitor: {AudioBench.EndToEnd(mixer, recorder)} (goal for the whole click to sound path: median <= 8 ms, p99 <= 14 ms)");

            // A minute of `voices` overlapping notes, half of them in the hall, kept topped up from the main thread.
            var clips = Enumerable.Range(0, 24).Select(i =>
            {
                // Each step is a sixth of an octave, two semitones: i = 0 gives 110 Hz, i = 6
                // gives 220 Hz and i = 23 about 1568 Hz.
                float hz = 110f * MathF.Pow(2f, i / 6f);
                // Three seconds of a decaying sine, down to e^-2 or about 14 % at its end. The
                // 0.02 peak keeps the sum low: 64 voices aligned at full level would reach 1.28
                // before any reverb.
                var tone = Enumerable.Range(0, 3 * Rate).Select(n => 0.02f * MathF.Sin(2 * MathF.PI * hz * n / Rate) * MathF.Exp(-n / (1.5f * Rate))).ToArray();
                return new AudioClip("tone" + i, tone, 1, Rate) { ReverbSend = i % 2 == 0 ? 0.45f : 0f };
            }).ToArray();
            // The baselines are taken after the latency measurements and clip building, so their
            // underruns, requests and processor time stay out of the result.
            long before = sound.Underruns;
            var (calls0, _, _) = sound.Stats;
            var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            int next = 0, peak = 0;
            while (clock.Elapsed < length)
            {
                // Notes are added in fours while a whole group still fits below the target: with
                // 64 voices, 59 sounding allows four more, 60 does not.
                while (mixer.ActiveVoices + 4 < voices)
                {
                    for (int i = 0; i < 4; i++)
                        mixer.Play(clips[next++ % clips.Length], 1f);
                    Thread.Sleep(3);
                }
                // The peak is sampled about every 10 ms, so it can miss a brief higher count.
                peak = Math.Max(peak, mixer.ActiveVoices);
                Thread.Sleep(10);
            }
            // Processor time of all threads over wall time, where 1.0 is one full core. It
            // includes this feeding loop and the recorder, and can pass 100 %.
            double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds / clock.Elapsed.TotalSeconds;
            var (calls, _, largest) = sound.Stats;
            // Granted is read again because the buffer may have grown since the stream opened.
            Console.WriteLine($"sound path: after the minute the server holds a {sound.Granted.TargetFrames}-frame buffer ({sound.Granted.TargetFrames * 1000.0 / Rate:F2} ms); it grows a period at each underrun, up to six");
            Console.WriteLine($"sound path: {length.TotalSeconds:F0} s with {voices} voices (up to {peak} sounding): {sound.Underruns - before} underruns "
                + $"(goal 0), {calls - calls0} requests, largest {largest} frames, {cpu * 100:F1} % of a core for the process");
        }
        finally
        {
            sound?.Dispose();
            recorder?.Dispose();
        }
    }

    /// <summary>
    /// The library is a local of this method, so Memory keeps no reference to it when it measures
    /// the heap later.
    /// </summary>
    private static long AllInMemory(AppConfig config)
    {
        var all = SoundLibrary.Start(config, 0, Console.Error, null, Array.Empty<string>());
        all.WaitForCompletion(TimeSpan.FromMinutes(10));
        return all.MemoryBytes;
    }

    // Samples held by the built-in bank: everything in memory (no cache) against one instrument read from the cache.
    private static void Memory(string label, AppConfig config)
    {
        // A new GUID gives an empty cache for each call, so the first start below cannot pick up
        // samples from an earlier run.
        string cache = Path.Combine(Path.GetTempPath(), "tessaro-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            long allBytes = AllInMemory(config);
            var fresh = SoundLibrary.Start(config with { CacheDir = cache }, 0, Console.Error, null, Array.Empty<string>());
            fresh.WaitForCompletion(TimeSpan.FromMinutes(10));
            // The forced collection comes first, so the heap figure leaves out garbage and the
            // committed figure below describes a heap just collected.
            long heapAfterRender = GC.GetTotalMemory(forceFullCollection: true);
            long rssAfterRender = Environment.WorkingSet;
            long committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
            var clock = Stopwatch.StartNew();
            // The same folder as the start before it, now filled, so this times loading from the
            // cache instead of rendering.
            var cached = SoundLibrary.Start(config with { CacheDir = cache }, 0, Console.Error, null, Array.Empty<string>());
            cached.WaitForCompletion(TimeSpan.FromMinutes(1));
            double startMs = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            cached.Choose(2);
            // Polling each millisecond limits the resolution to about that. After 30 seconds the
            // loop gives up and the elapsed time is printed as it stands.
            while (!cached.IsInstrumentReady(2) && clock.Elapsed < TimeSpan.FromSeconds(30))
                Thread.Sleep(1);
            double chooseMs = clock.Elapsed.TotalMilliseconds;
            Console.WriteLine($"sound path: {label} bank samples, all instruments in memory {allBytes / 1048576.0:F1} MB; "
                + $"one instrument from the mapped cache {cached.MemoryBytes / 1048576.0:F1} MB (ready {startMs:F0} ms after start; another instrument {chooseMs:F0} ms after it is chosen); "
                + $"managed heap after a fresh render and cache write {heapAfterRender / 1048576.0:F1} MB, process resident {rssAfterRender / 1048576.0:F0} MB, heap committed {committed / 1048576.0:F0} MB");
        }
        finally
        {
            // Rendering is stopped before the folder goes, so that no render is still writing into
            // it during the delete.
            SoundLibrary.StopRendering();
            Directory.Delete(cache, recursive: true);
        }
    }
}
