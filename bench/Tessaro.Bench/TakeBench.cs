/*
 * Run prints three independent measurements in turn. Export builds a synthetic take and times its
 * rendering to memory, RecorderCalls times the calling thread's share of recording, and Tap
 * compares mixer blocks with and without a reader draining the output. Setup, warm-up and
 * refilling of voices are kept outside the timed spans, so moving a clock or counter changes what
 * a figure means.
 */
using System.Diagnostics;
using Tessaro.Engine.Audio;
using Tessaro.Sound;
using Tessaro.Takes;

namespace Tessaro.Bench;

/// <summary>
/// Takes: how fast a five-minute take is exported as WAV through the real bank, hall and limiter
/// (goal: under 5 s), and what recording costs while playing: the note player's call into the
/// recorder per press and release, and a mixer block with its output tapped for a WAV recording
/// against the same block untapped (goal: no frame or block measurably slower).
/// </summary>
internal static class TakeBench
{
    /// <summary>
    /// Export divides rendered frames by this to get seconds of sound, so it has to match the rate
    /// the renderer writes.
    /// </summary>
    private const int Rate = 48000;
    private const int Period = 256;

    public static void Run()
    {
        Console.WriteLine("== takes");
        Export();
        RecorderCalls();
        Tap();
    }

    private static void Export()
    {
        // The folder name is fixed, so a later run can reuse the cache. Loading is waited for here
        // and stays out of the export times.
        var library = SoundLibrary.Start(new AppConfig { CacheDir = Path.Combine(Path.GetTempPath(), "tessaro-bench-cache") }, 0, TextWriter.Null);
        library.WaitForCompletion(TimeSpan.FromMinutes(5));
        // Five minutes of playing: eight presses a second held a quarter second, the pedal every four seconds, in the hall.
        var rng = new Random(3);
        var events = new List<TakeEvent>();
        // 2400 presses, an eighth of a second apart. Each lasts a quarter second, so neighbouring
        // notes overlap.
        for (int i = 0; i < 5 * 60 * 8; i++)
        {
            double t = i / 8.0;
            // Keys run from 20 to 67 and the press strengths below from 40 to 127, since the upper
            // bound of Next is exclusive.
            int key = 20 + rng.Next(48);
            events.Add(TakeEvent.Press(t, key, 40 + rng.Next(88)));
            events.Add(TakeEvent.Release(t + 0.25, key));
            // Every 32nd press is four seconds on: the pedal goes down at 0 s, up at 4 s, down at
            // 8 s and so on.
            if (i % 32 == 0)
                events.Add(TakeEvent.Pedal(t, i % 64 == 0));
        }
        var renderer = new TakeRenderer(library.Note, library.StringNoises.ToArray(), library.StringNoisesReverb.ToArray(), dampers: true);
        foreach (var (instrument, hall) in new[] { (0, 1), (2, 0) })
        {
            var take = new Take("bench", events, instrument, hall);
            var sw = Stopwatch.StartNew();
            // Writing to memory keeps disk speed out of the figure.
            long frames = renderer.RenderWav(take, new MemoryStream());
            double seconds = sw.Elapsed.TotalSeconds;
            Console.WriteLine($"export of a {take.Length / 60:F0}-minute take ({Instruments(instrument)}, {(hall == 1 ? "hall" : "dry")}): {seconds:F2} s for {frames / (double)Rate:F0} s of sound, {frames / (double)Rate / seconds:F0}x real time (goal: < 5 s)");
        }
    }

    private static string Instruments(int i) => i switch { 0 => "grand", 1 => "electric piano", _ => "guitar" };

    private static void RecorderCalls()
    {
        string path = Path.Combine(Path.GetTempPath(), "tessaro-bench-take-" + Environment.ProcessId + ".mid");
        var recorder = TakeRecorder.Start(path, 0, 0, _ => { });
        const int n = 20_000;
        // Untimed presses first, so that one-time costs such as JIT compilation do not fall in the
        // measured loop.
        for (int i = 0; i < 1000; i++)
            recorder.Press(i % 88, 100, 0, 0);
        // This counter covers the current thread only, so allocations on other threads are not
        // charged to the calls.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++)
        {
            recorder.Press(i % 88, 100, 0, 0);
            recorder.Release(i % 88);
        }
        // Each pass makes two calls, so the total is shared among 40 000: 20 ms in all would give
        // 0.5 µs each.
        double micro = sw.Elapsed.TotalMilliseconds * 1000 / (2 * n);
        double allocated = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (2.0 * n);
        // The recorder is stopped and waited for before the delete, so the file is no longer being
        // written.
        recorder.Stop();
        recorder.WaitFinished(TimeSpan.FromSeconds(30));
        File.Delete(path);
        Console.WriteLine($"recording, on the main thread: {micro:F3} µs and {allocated:F1} B per press or release (a frame at 60 Hz is 16 667 µs)");
    }

    private static void Tap()
    {
        var data = new float[2 * Rate];
        for (int i = 0; i < data.Length; i++)
            data[i] = (float)(0.3 * Math.Sin(2 * Math.PI * 220 * i / Rate) * Math.Exp(-i / (double)Rate));
        var clip = new AudioClip("tone", data, 1, Rate);
        double plain = Block(clip, tapped: false);
        double tapped = Block(clip, tapped: true);
        Console.WriteLine($"mixer block of {Period} frames, 64 voices: {plain:F2} µs untapped, {tapped:F2} µs tapped for a WAV recording ({tapped - plain:+0.00;-0.00} µs; a block lasts {Period * 1e6 / Rate:F0} µs)");
    }

    /// <summary>
    /// Returns the mean microseconds per block of the fastest of five rounds, using a new mixer
    /// each time so no voices carry over.
    /// </summary>
    private static double Block(AudioClip clip, bool tapped)
    {
        var mixer = new Mixer(Rate);
        var tap = new AudioTap(4 * Rate * 2);
        using var done = new CancellationTokenSource();
        Thread? reader = null;
        if (tapped)
        {
            mixer.Tap = tap;
            // The reader empties the tap, then sleeps 20 ms, so the tapped case includes the
            // effect of a concurrent consumer.
            reader = new Thread(() =>
            {
                var into = new float[8192];
                while (!done.IsCancellationRequested)
                {
                    while (tap.Read(into) > 0)
                    {
                    }
                    Thread.Sleep(20);
                }
            });
            reader.Start();
        }
        var buffer = new float[Period * 2];
        var best = double.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            long total = 0;
            // Four seconds of sound, 750 blocks. The clip lasts two seconds, so voices end within
            // a round and must be replaced.
            int blocks = 4 * Rate / Period;
            for (int b = 0; b < blocks; b++)
            {
                // Topping up to 64 voices, with a render after each new one, happens before the
                // clock is read, so only full-load blocks count.
                while (mixer.ActiveVoices < 64)
                {
                    mixer.Play(clip, 0.02f);
                    mixer.Render(buffer);
                }
                long t0 = Stopwatch.GetTimestamp();
                mixer.Render(buffer);
                total += Stopwatch.GetTimestamp() - t0;
            }
            // The minimum discards rounds slowed by other work on the machine.
            best = Math.Min(best, total * 1e6 / Stopwatch.Frequency / blocks);
        }
        // The join must follow the cancel, or it would wait forever; it also ends the reader
        // before the token source is disposed.
        done.Cancel();
        reader?.Join();
        return best;
    }
}
