using NAudio.Midi;
using Tessaro.Desktop;
using Tessaro.Desktop.Audio;
using Tessaro.Desktop.Graphics;
using Tessaro.Desktop.Native;
using Tessaro.Tour;
using Tessaro.Engine;
using Tessaro.Engine.Audio;
using Tessaro.Learning;
using Tessaro.Scenes.Learn;

namespace Tessaro.Bench;

/// <summary>
/// The learning view's frame at 1920x1080 in a real window on the bench's own display, in the
/// bench's process: a dense piece keeps about 200 note bars on the field, the run's clock moves a
/// display period a frame, and each frame is measured as the window makes it: the game's update
/// (main thread CPU of the whole game step, the view's work included) and the drawing (CPU of every
/// thread, the software GL's included, from the items to the frame on screen, the GL work finished).
/// Once with the player's hands playing nothing (the notes fall, no key moves), once listening (the
/// app plays every note, so its keys go down and up as well).
/// </summary>
internal static class LearnViewBench
{
    private const int Width = 1920, Height = 1080, Frames = 600;

    public static void Run()
    {
        Console.WriteLine($"== learnview: the falling notes at {Width}x{Height}, per frame, {Frames} frames a run");
        using var display = VirtualDisplay.TryStart(out var why);
        if (display == null)
        {
            Console.WriteLine("learnview: skipped, " + why);
            return;
        }
        setenv("DISPLAY", display.Name, 1);
        using var window = new DesktopWindow(Width, Height, Console.Error, hidden: false, FrameMode.Regions);
        var shot = new TourShot("learn", Tessaro.Scenes.SceneNames.GamePiano, true, 1, p => p.SetInt(Tessaro.State.PrefKeys.Privacyfirst, 1));
        using var ads = TourRunner.Install(TourRunner.Config);
        var game = TourRunner.NewGame(shot, TourRunner.Config, window.TextMeasurer);
        // The window's own loop would quit the game at its end: the frames are run here instead.
        game.Resize(new System.Numerics.Vector2(Width, Height));
        for (int f = 0; f < 30; f++)
        {
            game.Frame(1f / 60f);
            window.Frames.Draw(game, Width, Height, exposed: false, always: true, drawn: null);
        }
        var piece = Dense();
        foreach (var (mode, hands, what) in new[]
        {
            (LearningMode.PlayAlong, Hands.Both, "notes falling, no key moving (play along, nothing struck)"),
            (LearningMode.Listen, Hands.Both, "listening: the app plays every note on the keys"),
        })
        {
            Measure(window, game, piece, mode, hands, what);
        }
        RealTime(window, game, piece);
        WaitStrikes(window, game, piece);
        game.Quit();
        AppHandTiming();
    }

    // The 60 s piece listened through on the host's clock, frames paced at 60 a second as the
    // display would: when each frame is on screen against the period it was due in, and the whole
    // process's CPU (every thread: the software GL's too) while the piece plays.
    private static void RealTime(DesktopWindow window, Game game, Piece piece)
    {
        var view = LearningView.Active!;
        view.Clock = AppHand.Now;
        view.Begin(piece, piece.Name, LearningMode.Listen, Hands.Both);
        var run = view.Run!;
        const double period = 1.0 / 60;
        var late = new List<double>();
        var update = new List<double>();
        double start = AppHand.Now(), due = start, lastShown = start, widest = 0;
        var cpu0 = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        while (!run.IsFinished && AppHand.Now() - start < 70)
        {
            while (AppHand.Now() < due - 0.0015)
                Thread.Sleep(1);
            while (AppHand.Now() < due)
            {
            }
            double t0 = ThreadCpu();
            game.Frame((float)period);
            update.Add((ThreadCpu() - t0) * 1000);
            window.Frames.Draw(game, Width, Height, exposed: false, always: false, drawn: null);
            double shown = AppHand.Now();
            late.Add((shown - due) * 1000);
            widest = Math.Max(widest, shown - lastShown);
            lastShown = shown;
            // A frame that ran past its period is followed at once, as a display's next period would take it.
            due = Math.Max(due + period, shown - period);
        }
        double wall = AppHand.Now() - start;
        double cores = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds / wall;
        view.Close();
        game.Frame(1f / 60f);
        window.Frames.Draw(game, Width, Height, exposed: false, always: false, drawn: null);
        var l = late.Order().ToArray();
        Console.WriteLine($"  the piece listened through on the host's clock, {wall:F1} s, {late.Count} frames paced at 60 a second:");
        Console.WriteLine($"    frame on screen after its period began: median {l[l.Length / 2]:F2} ms, p99 {l[(int)(l.Length * 0.99)]:F2} ms, max {l[^1]:F2} ms; "
            + $"{l.Count(x => x > 2000 * period)} frames later than two periods (goal 0); widest gap between frames {widest * 1000:F1} ms");
        Console.WriteLine($"    game update (main thread): mean {update.Average():F2} ms, max {update.Max():F2} ms (goal <= 1 ms)");
        Console.WriteLine($"    CPU of the whole process while the piece played: {cores:F3} cores (goal 0.3)");
    }

    // Wait mode on the host's clock, frames paced at 60 a second: whenever the piece waits, its keys
    // are struck through the note stream (as MIDI in puts them there) at a random moment between two
    // frames; the figures are whether the next frame shows the piece going on, and the time from the
    // strike to that frame on screen.
    private static void WaitStrikes(DesktopWindow window, Game game, Piece piece)
    {
        var view = LearningView.Active!;
        view.Clock = AppHand.Now;
        view.Begin(piece, piece.Name, LearningMode.Wait, Hands.Both);
        var run = view.Run!;
        var midi = game.Services.Resolve<Tessaro.Midi.MidiKeys>();
        var rng = new Random(11);
        var after = new List<double>();
        const double period = 1.0 / 60;
        int frames = 0, sameFrame = 0;
        double start = AppHand.Now(), due = start;
        void Next()
        {
            due = Math.Max(due + period, AppHand.Now());
            while (AppHand.Now() < due)
                Thread.Sleep(0);
            game.Frame((float)period);
            window.Frames.Draw(game, Width, Height, exposed: false, always: false, drawn: null);
        }
        while (after.Count < 40 && AppHand.Now() - start < 60)
        {
            Next();
            if (!run.IsWaiting)
                continue;
            double waitedAt = run.Position;
            double strikeAt = due + rng.NextDouble() * period * 0.9;
            while (AppHand.Now() < strikeAt)
                Thread.Sleep(0);
            double struck = AppHand.Now();
            var keys = run.Due.ToArray();
            for (int k = 0; k < keys.Length; k++)
            {
                if (keys[k])
                {
                    midi.Press(k + 21, 90);
                    midi.Release(k + 21);
                }
            }
            // Frames until one shows the piece past the moment it waited at.
            int n = 0;
            do
            {
                Next();
                n++;
            }
            while (run.Position <= waitedAt && n < 10);
            after.Add((AppHand.Now() - struck) * 1000);
            frames += n;
            sameFrame += n == 1 ? 1 : 0;
        }
        view.Close();
        game.Frame(1f / 60f);
        window.Frames.Draw(game, Width, Height, exposed: false, always: false, drawn: null);
        var a = after.Order().ToArray();
        Console.WriteLine($"  wait mode, {a.Length} strikes of the waiting keys through the note stream: the first frame after the strike shows the piece going on in {sameFrame} of {a.Length} (goal: all); "
            + $"strike to that frame on screen median {a[a.Length / 2]:F1} ms, max {a[^1]:F1} ms (goal: within a period of 16.7 ms and that frame's drawing)");
    }

    // The app's hand against the piece's timeline through the real sound path: a private sound
    // server's null sink, the desktop's PulseAudio stream and mixer, the run's cues taken a quarter
    // second ahead by a frame loop of uneven frames (12 to 30 ms) and scheduled in the audio clock;
    // each note's attack is found on the sink's monitor and set against its moment. The same notes
    // played by the frame loop when their moment has come are shown beside it.
    internal static void AppHandTiming()
    {
        Console.WriteLine("== learnview: the app's hand, its notes on the sink's monitor against their moments");
        using var sound = PrivateSoundServer.TryStart(out var why);
        if (sound == null)
        {
            Console.WriteLine("learnview: skipped, " + why);
            return;
        }
        setenv("PULSE_SERVER", sound.Address, 1);
        setenv("XDG_RUNTIME_DIR", sound.RuntimeDir, 1);
        Environment.SetEnvironmentVariable("PULSE_SERVER", sound.Address);
        Environment.SetEnvironmentVariable("XDG_RUNTIME_DIR", sound.RuntimeDir);
        using var timeline = SinkTimeline.TryStart(sound.Address, "out", out why);
        if (timeline == null)
        {
            Console.WriteLine("learnview: skipped, " + why);
            return;
        }
        using var device = DesktopAudio.Open(new StringWriter());
        try
        {
            if (device.Output is not Mixer mixer || device.Backend != DesktopAudio.PulseBackend)
            {
                Console.WriteLine($"learnview: the PulseAudio stream did not open (backend {device.Backend}); skipped");
                return;
            }
            device.WaitUntilPlaying(TimeSpan.FromSeconds(5));
            timeline.WaitUntilSettled();
            Thread.Sleep(500);
            const int rate = 48000;
            var tone = Enumerable.Range(0, rate * 30 / 1000).Select(i => 0.5f * MathF.Cos(2 * MathF.PI * 1000 * i / rate)).ToArray();
            var click = new AudioClip("click", tone, 1, rate);
            var piece = LeftHandEighths(48);
            foreach (bool scheduled in new[] { true, false })
            {
                long underruns = device.Underruns;
                var moments = Play(piece, mixer, click, scheduled);
                Thread.Sleep(600);
                var heard = HeardPresses.Latencies(timeline, moments).Where(h => h != null).Select(h => h!.Value).ToArray();
                if (heard.Length == 0)
                {
                    Console.WriteLine($"  {(scheduled ? "scheduled" : "frame loop")}: no attacks found");
                    continue;
                }
                var o = heard.Order().ToArray();
                if (Environment.GetEnvironmentVariable("TESSARO_BENCH_ALL") == "1")
                    Console.WriteLine("    each: " + string.Join(" ", heard.Select(h => h.ToString("F1"))));
                double median = o[o.Length / 2];
                var dev = heard.Select(h => Math.Abs(h - median)).Order().ToArray();
                Console.WriteLine($"  {(scheduled ? "scheduled in the audio clock (as the view does)" : "played by the frame loop at its moment (for comparison)")}: {heard.Length} of {moments.Count} notes heard; "
                    + $"moment to attack median {median:F2} ms (the stream's buffer), spread {o[0]:F2} to {o[^1]:F2} ms; off the median by p99 {dev[(int)(dev.Length * 0.99)]:F2} ms, max {dev[^1]:F2} ms (goal <= 2 ms); {device.Underruns - underruns} underruns meanwhile (each grows the stream's buffer)");
            }
        }
        finally
        {
            device.Dispose();
        }
    }

    // The run's cues for the app's left hand through a frame loop of uneven frames; returns the notes' moments (Stopwatch ticks).
    private static List<long> Play(Piece piece, Mixer mixer, AudioClip click, bool scheduled)
    {
        var run = new LearningTimeline(piece, LearningMode.PlayAlong, Hands.Right);
        var cues = new LearningCue[64];
        var moments = new List<long>();
        var pending = new Queue<long>();
        var rng = new Random(3);
        run.Restart(AppHand.Now());
        while (!run.IsFinished)
        {
            double now = AppHand.Now();
            run.Advance(now);
            int n;
            do
            {
                n = run.TakeCues(now + (scheduled ? AppHand.Ahead : 0.0), cues);
                for (int i = 0; i < n; i++)
                {
                    if (!cues[i].On)
                        continue;
                    long at = AppHand.Ticks(cues[i].RealTime);
                    moments.Add(at);
                    if (scheduled)
                        mixer.PlayAt(click, PlayOptions.Plain, at, 1);
                    else
                        pending.Enqueue(at);
                }
            }
            while (n == cues.Length);
            while (pending.Count > 0 && pending.Peek() <= System.Diagnostics.Stopwatch.GetTimestamp())
            {
                pending.Dequeue();
                mixer.Play(click, 1f);
            }
            Thread.Sleep(rng.Next(12, 31));
        }
        return moments;
    }

    // Eighths at 120 a minute, a quarter second apart, on keys of the left hand under middle C.
    private static Piece LeftHandEighths(int notes)
    {
        var events = new MidiEventCollection(1, 480);
        events.AddTrack().Add(new TempoEvent(500_000, 0));
        var track = events.AddTrack();
        for (int i = 0; i < notes; i++)
        {
            int key = 48 + i % 7;
            track.Add(new NoteEvent(i * 240, 1, MidiCommandCode.NoteOn, key, 90));
            track.Add(new NoteEvent(i * 240 + 200, 1, MidiCommandCode.NoteOff, key, 0));
        }
        for (int t = 0; t < events.Tracks; t++)
            events[t].Add(new MetaEvent(MetaEventType.EndTrack, 0, notes * 240));
        events.PrepareForExport();
        var stream = new MemoryStream();
        MidiFile.Export(stream, events);
        return Piece.Read(stream.ToArray(), "left-hand.mid");
    }

    private static void Measure(DesktopWindow window, Game game, Piece piece, LearningMode mode, Hands hands, string what)
    {
        var view = LearningView.Active!;
        double now = 1000.0;
        view.Clock = () => now;
        view.Begin(piece, piece.Name, mode, hands);
        view.Run!.Seek(5.0, now);
        var update = new double[Frames];
        var draw = new double[Frames];
        var drawMain = new double[Frames];
        var bars = new int[Frames];
        long pixels = 0, pieces = 0;
        for (int f = -30; f < Frames; f++)
        {
            now += 1.0 / 60;
            double t0 = ThreadCpu();
            game.Frame(1f / 60f);
            double t1 = ThreadCpu();
            glFinish();
            double p0 = Cpu(), m0 = ThreadCpu();
            window.Frames.Draw(game, Width, Height, exposed: false, always: false, drawn: null);
            double m1 = ThreadCpu();
            glFinish();
            double p1 = Cpu();
            if (f < 0)
                continue;
            update[f] = (t1 - t0) * 1000;
            draw[f] = (p1 - p0) * 1000;
            drawMain[f] = (m1 - m0) * 1000;
            bars[f] = view.Canvas.Boxes.Count;
            pixels += window.Frames.LastPixels;
            pieces += window.Renderer.Canvases.PlannedPieces;
        }
        view.Close();
        game.Frame(1f / 60f);
        window.Frames.Draw(game, Width, Height, exposed: false, always: false, drawn: null);
        Console.WriteLine($"  {what}:");
        Console.WriteLine($"    note bars on the field: mean {bars.Average():F0}, least {bars.Min()}");
        Console.WriteLine($"    game update (main thread):  {Line(update)}");
        Console.WriteLine($"    drawing (every thread):     {Line(draw)}   ({pixels / Frames} px and {pieces / Frames} pieces a frame)");
        Console.WriteLine($"    of it the main thread:      {Line(drawMain)}");
        Console.WriteLine($"    CPU at 60 frames a second:  {(update.Average() + draw.Average()) * 60 / 1000:F3} cores (update and drawing; goal for the whole app: 0.3)");
    }

    private static string Line(double[] ms)
    {
        var s = ms.Order().ToArray();
        return $"median {s[s.Length / 2],5:F2} ms   p99 {s[(int)(s.Length * 0.99)],5:F2} ms   max {s[^1],5:F2} ms   mean {ms.Average():F2} ms";
    }

    // A minute of sixteenths at 120 a minute, four notes at a time in each hand within two octaves:
    // 64 notes a second, so the field's three seconds hold about 200 bars.
    internal static Piece Dense()
    {
        var events = new MidiEventCollection(1, 480);
        events.AddTrack().Add(new TempoEvent(500_000, 0));
        var rng = new Random(7);
        foreach (var (name, low) in new[] { ("Right hand", 60), ("Left hand", 36) })
        {
            var track = events.AddTrack();
            track.Add(new TextEvent(name, MetaEventType.SequenceTrackName, 0));
            for (int s = 0; s < 60 * 8; s++)
            {
                foreach (int n in Enumerable.Range(0, 24).OrderBy(_ => rng.Next()).Take(4))
                {
                    track.Add(new NoteEvent(s * 120, 1, MidiCommandCode.NoteOn, low + n, 80));
                    track.Add(new NoteEvent(s * 120 + 100, 1, MidiCommandCode.NoteOff, low + n, 0));
                }
            }
        }
        for (int t = 0; t < events.Tracks; t++)
            events[t].Add(new MetaEvent(MetaEventType.EndTrack, 0, 60 * 8 * 120));
        events.PrepareForExport();
        var stream = new MemoryStream();
        MidiFile.Export(stream, events);
        return Piece.Read(stream.ToArray(), "dense.mid");
    }

    private static double Cpu() => Clock(2);

    private static double ThreadCpu() => Clock(3);

    private static double Clock(int id)
    {
        Libc.ClockGetTime(id, out var ts);
        return ts.Seconds + ts.Nanoseconds * 1e-9;
    }

    private static void setenv(string name, string value, int overwrite) => Libc.SetEnv(name, value, overwrite);

    private static void glFinish() => LibGL.Finish();
}
