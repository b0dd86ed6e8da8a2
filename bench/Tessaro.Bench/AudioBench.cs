/*
 * Measures the sound side of the bench and prints it to the console. Run takes each available bank
 * through a cold start, a start from its cache and MixerCost at three voice counts, then times
 * note calls with Latency and ends with the real device. The first two mixer tests render in
 * memory at the device's block size, so they need no sound server. Device opens real outputs and,
 * when a recorder could be started, hands the live mixer to EndToEnd, which locates played clicks
 * in the recording. The steps run one after another, so that one measurement does not load the
 * cores during the next.
 */
using System.Diagnostics;
using Tessaro.Desktop.Audio;
using Tessaro.Engine.Audio;
using Tessaro.Sound;

namespace Tessaro.Bench;

/// <summary>Sound figures: bank render time and memory, mixer cost, note latency.</summary>
internal static class AudioBench
{
    private const int Rate = 48000;
    /// <summary>
    /// Frames in a rendered block, taken from the desktop output so the bench works in the same
    /// block size. The render buffers hold Period * 2 floats, one for each of two channels per
    /// frame.
    /// </summary>
    private const int Period = DesktopAudio.PeriodFrames;

    public static void Run()
    {
        Console.WriteLine("== audio");
        var banks = new List<(string Label, AppConfig Config, string[] Defaults)>
        {
            ("built-in", new AppConfig(), Array.Empty<string>()),
        };
        // The first SoundFont that exists is used. Without one the second bank is left out and the
        // rest of the run goes on.
        var sf = SoundFontLocator.DefaultPaths.FirstOrDefault(File.Exists);
        if (sf != null)
            banks.Add(("soundfont", new AppConfig { SoundFontPath = sf }, Array.Empty<string>()));
        else
            Console.WriteLine("soundfont bank: no SoundFont installed, skipped");

        foreach (var (label, config, defaults) in banks)
        {
            // A new directory name for each bank means the first start finds no cache and has to
            // render, which is the time wanted here. The second start must get the same directory.
            string cache = Path.Combine(Path.GetTempPath(), "tessaro-bench-" + Guid.NewGuid().ToString("N"));
            var lib = SoundLibrary.Start(config with { CacheDir = cache }, 0, Console.Error, null, defaults);
            lib.WaitForCompletion(TimeSpan.FromMinutes(10));
            Console.WriteLine($"{label} bank ({lib.BankDescription}): 528 clips (264 distinct renders; each hall clip shares its dry twin's samples) "
                + $"in {lib.PreparationTime.TotalSeconds:F2} s wall on {Environment.ProcessorCount} cores, "
                + $"{lib.MemoryBytes / 1048576.0:F1} MB of samples for all six sets (target <= 200 MB), complete={lib.IsComplete}");
            // Same settings and directory as before, now that the first start has completed, so
            // this one can load what that one stored. LoadedFromCache is printed to show whether
            // it really did.
            var cached = SoundLibrary.Start(config with { CacheDir = cache }, 0, Console.Error, null, defaults);
            cached.WaitForCompletion(TimeSpan.FromMinutes(10));
            long cacheBytes = Directory.GetFiles(cache).Sum(f => new FileInfo(f).Length);
            Console.WriteLine($"{label} bank from its cache: {cached.PreparationTime.TotalSeconds:F2} s (cache file {cacheBytes / 1048576.0:F1} MB), from cache={cached.LoadedFromCache}");
            Directory.Delete(cache, recursive: true);
            foreach (int voices in new[] { 16, 64, 256 })
            {
                // lib is still in use here although its cache directory is already deleted, so a
                // completed library must play from memory.
                double share = MixerCost(lib, voices);
                Console.WriteLine($"{label} mixer, {voices,3} voices: {share:F2} % of one core (target for 256: < 10 %)");
            }
        }
        SoundLibrary.StopRendering();

        var (mean, p99, max) = Latency();
        // One period in ms. With 240 frames, for example, it would be 240 * 1000 / 48000 = 5 ms,
        // and the printed target 7 ms.
        double periodMs = Period * 1000.0 / Rate;
        Console.WriteLine($"mixer latency, note call to first sample out, {Period}-frame periods: mean {mean:F2} ms, p99 {p99:F2} ms, max {max:F2} ms "
            + $"(target <= one period + 2 ms = {periodMs + 2:F2} ms)");
        Device();
    }

    // Keeps `voices` playbacks sounding (half of them hall clips, so the reverberation runs) and
    // times the rendering of ten seconds of output in device-sized blocks.
    private static double MixerCost(SoundLibrary lib, int voices)
    {
        var mixer = new Mixer(Rate);
        // Index i runs over 528 notes: i / 88 is the set and i % 88 the key, so 100 gives set 1,
        // key 12. Clips of two seconds or less are dropped so that voices last and refills stay
        // rare. At least one clip must remain, because Fill takes an index modulo the count.
        var clips = Enumerable.Range(0, 6 * 88).Select(i => lib.Note(i / 88, i % 88)).Where(c => c.Duration > 2).ToArray();
        var buffer = new float[Period * 2];
        int blocks = 10 * Rate / Period;
        int next = 0;
        // Warm up (JIT, caches) before timing.
        for (int b = 0; b < 200; b++)
        {
            // Tops up only at blocks 0, 50, 100 and 150, repeating Fill until the mixer reports
            // the wanted number of voices.
            while (mixer.ActiveVoices < voices && b % 50 == 0)
                Fill();
            mixer.Render(buffer);
        }
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        TimeSpan inRender = TimeSpan.Zero;
        for (int b = 0; b < blocks; b++)
        {
            // Voices that ended are replaced before the timestamp is taken. Neither the Play calls
            // nor the extra render inside Fill count towards inRender.
            if (mixer.ActiveVoices < voices)
                Fill();
            long t0 = Stopwatch.GetTimestamp();
            mixer.Render(buffer);
            inRender += Stopwatch.GetElapsedTime(t0);
        }
        // Time spent rendering over the length of the audio produced, in percent: 0.5 s for 10 s
        // of sound is 5 %. The length comes from blocks, not from a flat ten seconds, because the
        // block count was rounded down.
        return inRender.TotalSeconds / (blocks * (double)Period / Rate) * 100;

        // Starts as many clips as are missing, then renders once. The shared index next carries on
        // from the previous call, so successive refills move through the whole clip list and wrap
        // at its end.
        void Fill()
        {
            int missing = voices - mixer.ActiveVoices;
            for (int i = 0; i < missing; i++)
                mixer.Play(clips[next++ % clips.Length], 0.05f);
            mixer.Render(buffer);
        }
    }

    // A device thread renders a period every period, on the clock; the main thread plays a clip at
    // random moments and reads when the block with its first sample left the mixer. The limiter's
    // look-ahead is part of the figure.
    private static (double Mean, double P99, double Max) Latency()
    {
        var mixer = new Mixer(Rate);
        // A tenth of a second, 4800 samples, of a quiet sine; 0.06 radians a sample is about 458
        // Hz at this rate.
        var clip = new AudioClip("beep", Enumerable.Range(0, Rate / 10).Select(i => 0.2f * MathF.Sin(i * 0.06f)).ToArray(), 1, Rate);
        bool stop = false;
        var device = new Thread(() =>
        {
            var buffer = new float[Period * 2];
            long periodTicks = Stopwatch.Frequency * Period / Rate;
            long due = Stopwatch.GetTimestamp();
            while (!Volatile.Read(ref stop))
            {
                mixer.Render(buffer);
                // The deadline moves on from the previous deadline, not from the present time. A
                // late block therefore does not shift the schedule: the next ones follow at once
                // until the thread has caught up.
                due += periodTicks;
                while (Stopwatch.GetTimestamp() < due)
                    Thread.SpinWait(20);
            }
        })
        { IsBackground = true, Priority = ThreadPriority.Highest };
        device.Start();
        var rng = new Random(3);
        var samples = new List<double>();
        double lookAheadMs = mixer.LimiterDelayFrames * 1000.0 / Rate;
        for (int i = 0; i < 300; i++)
        {
            // Pauses of 3 to 11 ms make the calls fall at varying points within a period, so the
            // mean covers short and long waits.
            Thread.Sleep(rng.Next(3, 12));
            // Must be read before Play: a start requested at or after this moment can only be this
            // note's, which is how the loop below tells it from the previous one. The wait is
            // capped at 200 ms.
            long before = Stopwatch.GetTimestamp();
            mixer.Play(clip, 1f);
            var wait = Stopwatch.StartNew();
            while (mixer.LastStart.Requested < before && wait.ElapsedMilliseconds < 200)
                Thread.SpinWait(10);
            (long req, long left) = mixer.LastStart;
            samples.Add((left - req) * 1000.0 / Stopwatch.Frequency + lookAheadMs);
        }
        // The render thread sees the flag at its next pass, and Join makes sure it has left the
        // mixer before the results are worked out.
        Volatile.Write(ref stop, true);
        device.Join();
        samples.Sort();
        // The list is sorted, so percentiles are read by index: for 300 samples, 300 * 0.99 - 1 =
        // 296, the 297th smallest.
        return (samples.Average(), samples[(int)(samples.Count * 0.99) - 1], samples[^1]);
    }

    // The real device, when a sound server answers, on the path Open picks and on the Raylib fallback.
    public static void Device()
    {
        foreach (string? choice in new[] { null, "simple", "raylib" })
            Device(choice);
    }

    private static void Device(string? choice)
    {
        var errors = new StringWriter();
        // Started before the output is opened, so it is already recording when the clicks are
        // played. Null means no recorder, and only the end-to-end figure is then left out.
        var recorder = MonitorRecorder.TryStart();
        DesktopAudio? sound = null;
        try
        {
            var clock = Stopwatch.StartNew();
            sound = DesktopAudio.Open(errors, choice);
            var output = sound.Output;
            string label = $"device ({(choice == null ? "default path" : "forced " + choice)}, {sound.Backend})";
            // Without a Mixer there is nothing to measure, so whatever Open wrote to errors is
            // printed as the reason. The finally block still disposes of both objects.
            if (output is not Mixer mixer)
            {
                Console.WriteLine($"{label}: " + errors.ToString().Trim());
                return;
            }
            bool playing = sound.WaitUntilPlaying(TimeSpan.FromSeconds(5));
            double startMs = clock.Elapsed.TotalMilliseconds;
            // Read once playback runs and subtracted a second later, so calls made during start-up
            // do not count. The largest block is printed as read, without subtraction.
            var (calls0, frames0, _) = sound.Stats;
            Thread.Sleep(1000);
            long serverUs = sound.ServerLatencyMicroseconds;
            var (calls, frames, largest) = sound.Stats;
            calls -= calls0;
            frames -= frames0;
            Console.WriteLine($"{label}: playing {startMs:F0} ms after opening (playing={playing}); then {calls} periods in 1 s, "
                + $"{(double)frames / Math.Max(1, calls):F0} frames each on average, largest {largest} (asked for: {Period} frames)");
            if (sound.Granted.TargetFrames > 0)
                Console.WriteLine($"{label}: server granted a {sound.Granted.TargetFrames}-frame buffer, {sound.Granted.RequestFrames}-frame requests; {sound.Underruns} underruns so far");
            if (serverUs >= 0)
                Console.WriteLine($"{label}: server-reported latency after a second of playing {serverUs} us = {serverUs / 1000.0:F2} ms; "
                    + $"+ one period = {serverUs / 1000.0 + Period * 1000.0 / Rate:F2} ms");
            if (recorder == null)
            {
                Console.WriteLine($"{label}: parec is not available; end-to-end latency not measured");
            }
            else
            {
                string heard = EndToEnd(mixer, recorder);
                Console.WriteLine($"{label}: note call on the main thread to its first sample recorded by parec from the sink's monitor: {heard}");
            }
        }
        finally
        {
            sound?.Dispose();
            recorder?.Dispose();
        }
    }

    // Plays short tones at known moments and finds each onset in the monitor recording. The
    // recording's clock is tied to the Stopwatch by the chunk that arrived most promptly, so the
    // figure errs long by whatever the recorder itself adds (its own buffering, here 2 ms at most).
    internal static string EndToEnd(Mixer mixer, MonitorRecorder recorder)
    {
        const int notes = 20;
        // 30 ms (1440 samples) of 1 kHz. A cosine starts at its peak of 0.5, so the first sample
        // already passes the onset threshold of 0.1; a sine would start from zero and be found
        // late.
        var tone = Enumerable.Range(0, Rate * 30 / 1000).Select(i => 0.5f * MathF.Cos(2 * MathF.PI * 1000 * i / Rate)).ToArray();
        var clip = new AudioClip("click", tone, 1, Rate);
        var rng = new Random(5);
        var asked = new long[notes];
        long windowStart = Stopwatch.GetTimestamp();
        for (int n = 0; n < notes; n++)
        {
            // Calls are 150 to 189 ms apart and a tone lasts 30 ms, which leaves about 120 ms of
            // silence, well over the 50 ms the onset search needs.
            Thread.Sleep(150 + rng.Next(0, 40));
            asked[n] = Stopwatch.GetTimestamp();
            mixer.Play(clip, 1f);
        }
        Thread.Sleep(400);
        var (samples, chunks) = recorder.Snapshot();
        // Offset (in Stopwatch seconds) of recorded sample 0, from chunks received while the notes played.
        double offset = double.MaxValue;
        // Arrival time minus the length recorded so far estimates when sample 0 was taken. Delay
        // only makes the estimate later, so the smallest wins: 1920 samples by 10.050 s give
        // 10.010, 3840 by 10.095 s give 10.015, and 10.010 is kept.
        foreach (var (arrived, total) in chunks)
            if (arrived >= windowStart)
                offset = Math.Min(offset, (double)arrived / Stopwatch.Frequency - (double)total / Rate);
        var onsets = new List<int>();
        int quiet = 0;
        // An onset is a sample above 0.1 after at least 2400 samples (50 ms) below 0.01. The gap
        // between the thresholds and the required silence keep the later swings of the same tone
        // from counting again.
        for (int i = 0; i < samples.Length; i++)
        {
            float a = Math.Abs(samples[i]);
            if (a > 0.1f && quiet >= Rate / 20)
                onsets.Add(i);
            quiet = a < 0.01f ? quiet + 1 : 0;
        }
        double firstAsked = (double)asked[0] / Stopwatch.Frequency;
        onsets.RemoveAll(i => offset + (double)i / Rate < firstAsked);
        // Onsets and calls are paired by index, so one missing or extra onset would shift the
        // pairs after it; a wrong count gives no figure at all. The offset keeps its start value
        // when no chunk arrived in the window.
        if (onsets.Count != notes || offset == double.MaxValue)
            return $"not measured ({onsets.Count} onsets found for {notes} notes)";
        var ms = Enumerable.Range(0, notes).Select(n => (offset + (double)onsets[n] / Rate - (double)asked[n] / Stopwatch.Frequency) * 1000).OrderBy(x => x).ToArray();
        return $"mean {ms.Average():F2} ms, median {ms[notes / 2]:F2} ms, min {ms[0]:F2} ms, max {ms[^1]:F2} ms over {notes} notes";
    }
}
