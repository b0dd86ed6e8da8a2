/*
 * Measures the CPU cost of drawing while notes are played, for the app and two peer programs.
 * Measure runs the programs one after another on the same stage, so they do not compete for the
 * processor, and lets each fill its part of one DrawingFigures. The app is started twice; Playing
 * surrounds each stretch of input with thread readings and picks the frames of that stretch out of
 * the stderr lines. Whatever cannot be measured stays null and is printed as a dash.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tessaro.Bench;

/// <summary>
/// The cost of drawing: the real app in a 1920x1080 window on the bench's display, played at a
/// fixed pace with real X input and through its MIDI FIFO, its threads' CPU read from /proc and its
/// drawn frames counted from its frame trace (<c>TESSARO_TRACE_FRAMES=1</c>); a second start draws
/// every frame whole (<c>TESSARO_DRAW=full</c>). Beside it, FluidSynth at the same note rates and
/// VMPK clicked at the same pace.
/// </summary>
internal static class DrawingRun
{
    private const string Size = "1920x1080";
    private static readonly TimeSpan PressSpan = TimeSpan.FromSeconds(20);

    /// <summary>Measures the app and its peers on <paramref name="stage"/>.</summary>
    public static DrawingFigures Measure(BenchStage stage, string app, string? soundFont)
    {
        var figures = new DrawingFigures();
        Tessaro(stage, app, figures, whole: false);
        Tessaro(stage, app, figures, whole: true);
        Synth(stage, soundFont, figures);
        Keyboard(stage, figures);
        return figures;
    }

    /// <summary>
    /// One start of the app, from launch to clean-up. The normal run measures clicks and then MIDI;
    /// the whole-window run measures clicks only, for half as long, and keeps only the cost per
    /// frame.
    /// </summary>
    private static void Tessaro(BenchStage stage, string app, DrawingFigures figures, bool whole)
    {
        string dir = Directory.CreateTempSubdirectory("tessaro-bench-data-").FullName;
        // Null in the whole-window run, and also when the feed cannot be created. The app is then
        // started without a MIDI path, and the click figures can still be taken.
        using var midi = whole ? null : MidiFeed.TryCreate(out _);
        var psi = TessaroRun.StartInfo(stage, app, dir, Size, midi?.Path);
        psi.Environment["TESSARO_TRACE_FRAMES"] = "1";
        if (whole)
            psi.Environment["TESSARO_DRAW"] = "full";
        var lines = new List<string>();
        // Taken before the launch, so the app's window cannot have been mapped earlier than this.
        long t0 = Stopwatch.GetTimestamp();
        using var p = BenchStage.Launch(psi, lines);
        try
        {
            var map = stage.Maps.WaitFor(stage.X, "Tessaro", t0, TimeSpan.FromSeconds(30));
            if (map is not { } m)
            {
                figures.Notes.Add("the window never mapped");
                return;
            }
            var g = stage.X.Geometry(m.Window);
            var place = new ScenePlacement(g.X, g.Y, g.Width, g.Height);
            // Clicks before the keyboard is on screen would hit nothing and give figures for the
            // wrong picture. The early returns here still pass through the finally block.
            if (!KeyboardShown(stage, place))
            {
                figures.Notes.Add("the keyboard was never seen on screen");
                return;
            }
            // Parks the pointer in the corner and lets start-up work die down before the resting
            // pace is read.
            stage.X.MoveTo(2, 2);
            Thread.Sleep(2000);

            // At rest, the loop's own pace; it is taken off the playing figures' drawing threads.
            var r0 = ThreadGauge.Read(p.Id);
            var wall = Stopwatch.StartNew();
            Thread.Sleep(5000);
            var rest = ThreadGauge.Read(p.Id).Since(r0).Per(wall.Elapsed.TotalSeconds);

            var (cores, frames, perFrame) = Playing(p.Id, lines, rest, () => Presses(stage, place, whole ? PressSpan / 2 : PressSpan));
            if (whole)
            {
                figures.FullFrameMs = perFrame;
                return;
            }
            figures.PressCores = cores;
            figures.KeyFrameMs = perFrame;
            figures.KeyFrames = frames;
            stage.X.MoveTo(2, 2);
            Thread.Sleep(1000);
            // The click figures are already stored at this point, so a failed connection costs
            // only the MIDI ones.
            if (midi == null || !midi.Connect(TimeSpan.FromSeconds(5)))
            {
                figures.Notes.Add("the app never opened its MIDI FIFO");
                return;
            }
            var span = Stopwatch.StartNew();
            var (midiCores, midiFrames, midiPerFrame) = Playing(p.Id, lines, rest, () => midi.Stream(50, PressSpan));
            figures.MidiCores = midiCores;
            // The clock also covers the 300 ms that Playing waits after the stream, so the rate is
            // over about 20.3 s, the same stretch in which the frames were counted.
            figures.MidiFramesPerSecond = midiFrames.Drawn / span.Elapsed.TotalSeconds;
            figures.MidiFrameMs = midiPerFrame;
        }
        finally
        {
            // The process ends before its data directory is deleted from under it, and before its
            // remaining output is read. The lock is needed because stderr lines are added from
            // another thread.
            BenchStage.End(p, TimeSpan.FromSeconds(20));
            Directory.Delete(dir, true);
            lock (lines)
                figures.Notes.AddRange(lines.Where(l => !l.StartsWith("Tessaro: frame ", StringComparison.Ordinal)).Distinct().Select(e => "app said: " + e));
        }
    }

    // Runs the playing, and gives the process's cores over it, the frames drawn (all, and of the
    // whole window), and the drawing threads' CPU per drawn frame beyond their pace at rest, in ms.
    private static (ThreadGauge Cores, (int Drawn, int Whole) Frames, double PerFrameMs) Playing(int pid, List<string> lines, ThreadGauge rest, Action play)
    {
        // Marks where the list stands now, so that frames traced before this stretch are skipped
        // when counting.
        int first;
        lock (lines)
            first = lines.Count;
        var g0 = ThreadGauge.Read(pid);
        var wall = Stopwatch.StartNew();
        play();
        // Gives the last input time to be drawn and its trace lines time to arrive. The pause is
        // part of seconds, so its resting cost is taken off too.
        Thread.Sleep(300);
        double seconds = wall.Elapsed.TotalSeconds;
        var used = ThreadGauge.Read(pid).Since(g0);
        string[] frames;
        lock (lines)
            frames = lines.Skip(first).Where(l => l.StartsWith("Tessaro: frame ", StringComparison.Ordinal)
                && (l.Contains(": whole window,", StringComparison.Ordinal) || l.Contains(": regions,", StringComparison.Ordinal))).ToArray();
        int whole = frames.Count(l => l.Contains(": whole window,", StringComparison.Ordinal));
        // rest is in cores, so multiplied by seconds it gives the CPU time the threads would have
        // used anyway. With 6 s used in 20 s, 0.05 cores at rest and 1000 frames: (6 - 1) / 1000 *
        // 1000 = 5 ms. No frames gives NaN, which the table shows as a dash.
        double perFrame = frames.Length == 0 ? double.NaN : (used.Drawing - rest.Drawing * seconds) / frames.Length * 1000;
        return (used.Per(seconds), (frames.Length, whole), perFrame);
    }

    // Eight presses a second, each held 60 ms, on keys across the keyboard.
    private static void Presses(BenchStage stage, ScenePlacement place, TimeSpan span)
    {
        // The fixed seed gives both starts of the app the same sequence of keys, of which the
        // shorter run plays the first half.
        var rng = new Random(31);
        long step = Stopwatch.Frequency / 8;
        long start = Stopwatch.GetTimestamp();
        long end = start + (long)(span.TotalSeconds * Stopwatch.Frequency);
        // Press times are counted from the start in steps of 125 ms, 160 in 20 s, so delays do not
        // add up. The pointer moves to the key ahead of the wait, leaving only the button for the
        // due moment.
        for (long next = start; next < end; next += step)
        {
            var k = TessaroRun.Keys[rng.Next(TessaroRun.Keys.Length)];
            var (x, y) = place.ToScreen(k.X, k.Y);
            stage.X.MoveTo(x, y);
            while (Stopwatch.GetTimestamp() < next)
                Thread.Sleep(1);
            long down = stage.X.Button(true);
            while (Stopwatch.GetElapsedTime(down) < TimeSpan.FromMilliseconds(60))
                Thread.Sleep(1);
            stage.X.Button(false);
        }
    }

    /// <summary>
    /// Polls one point on a key every 50 ms, for up to a minute, until it is nearly white. The
    /// pixel holds red, green and blue in its low 24 bits: 0xF5F0E0 is 245, 240, 224 and passes,
    /// the limit for blue being a little lower.
    /// </summary>
    private static bool KeyboardShown(BenchStage stage, ScenePlacement place)
    {
        var wait = Stopwatch.StartNew();
        var (kx, ky) = place.ToScreen(TessaroRun.Keys[1].X, TessaroRun.Keys[1].Y);
        while (wait.Elapsed < TimeSpan.FromSeconds(60))
        {
            uint key = stage.X.Pixel(kx, ky);
            if (((key >> 16) & 0xFF) > 200 && ((key >> 8) & 0xFF) > 200 && (key & 0xFF) > 190)
                return true;
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>
    /// FluidSynth takes its notes as text commands on standard input. When it is not installed or
    /// there is no SoundFont, both its figures stay null.
    /// </summary>
    private static void Synth(BenchStage stage, string? soundFont, DrawingFigures figures)
    {
        if (!BenchStage.Installed("fluidsynth") || soundFont == null)
            return;
        var errors = new List<string>();
        using var p = BenchStage.Launch(stage.Program("fluidsynth", new[] { "-a", "pulseaudio", "-n", "-q", soundFont }), errors);
        try
        {
            var shell = p.StandardInput;
            // Without this the short note lines would collect in the writer's buffer and reach the
            // synth in bursts, not at the pace being measured.
            shell.AutoFlush = true;
            Thread.Sleep(3000); // loads the SoundFont and starts its stream
            figures.SynthPressCores = ProcessGauge.Cores(p.Id, PressSpan, stop => Notes(shell, 8, stop));
            figures.SynthMidiCores = ProcessGauge.Cores(p.Id, PressSpan, stop => Notes(shell, 50, stop));
        }
        finally
        {
            BenchStage.End(p, TimeSpan.FromSeconds(5));
        }
    }

    // Note-on lines at a steady rate, each note ended 60 ms later, until stopped.
    private static void Notes(StreamWriter shell, int perSecond, CancellationToken stop)
    {
        var rng = new Random(37);
        var held = new Queue<(int Key, long Off)>();
        long step = Stopwatch.Frequency / perSecond;
        for (long next = Stopwatch.GetTimestamp(); !stop.IsCancellationRequested; next += step)
        {
            // The wait for the next note also sends the note-offs that have come due. All notes
            // are held equally long, so the queue's head is the first to end. At 50 notes a
            // second, 20 ms apart, about three are held at once; at 8 a second one ends before the
            // next starts.
            while (Stopwatch.GetTimestamp() < next)
            {
                while (held.Count > 0 && held.Peek().Off <= Stopwatch.GetTimestamp())
                    shell.Write(string.Create(CultureInfo.InvariantCulture, $"noteoff 0 {held.Dequeue().Key}\n"));
                Thread.Sleep(1);
            }
            int key = 48 + rng.Next(37);
            shell.Write(string.Create(CultureInfo.InvariantCulture, $"noteon 0 {key} 100\n"));
            held.Enqueue((key, next + Stopwatch.Frequency * 60 / 1000));
        }
        // Ends what is still held, so no note rings on into the measurement that follows on the
        // same process.
        while (held.Count > 0)
            shell.Write(string.Create(CultureInfo.InvariantCulture, $"noteoff 0 {held.Dequeue().Key}\n"));
    }

    // The virtual keyboard clicked at the same pace on its keys, along the bottom of its window.
    private static void Keyboard(BenchStage stage, DrawingFigures figures)
    {
        if (!BenchStage.Installed("vmpk"))
            return;
        // A home directory of its own makes the program start from default settings and keeps the
        // user's from being read or changed.
        string home = Directory.CreateTempSubdirectory("tessaro-bench-vmpk-").FullName;
        var psi = stage.Program("vmpk", Array.Empty<string>());
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
        var errors = new List<string>();
        long t0 = Stopwatch.GetTimestamp();
        using var p = BenchStage.Launch(psi, errors);
        try
        {
            // The window is recognised by its title. If it does not appear in 30 s the figure
            // stays null, and the finally block still ends the process and removes the directory.
            if (stage.Maps.WaitFor(stage.X, "Virtual MIDI Piano Keyboard", t0, TimeSpan.FromSeconds(30)) is not { } m)
                return;
            Thread.Sleep(2000);
            var g = stage.X.Geometry(m.Window);
            var rng = new Random(41);
            figures.KeyboardPressCores = ProcessGauge.Cores(p.Id, PressSpan, stop =>
            {
                long step = Stopwatch.Frequency / 8;
                for (long next = Stopwatch.GetTimestamp(); !stop.IsCancellationRequested; next += step)
                {
                    // A random point 18 pixels above the bottom edge, at least 10 pixels in from
                    // the sides: a window at x 100, 600 wide, gives 110 to 689. Math.Max keeps the
                    // range valid for a window narrower than the margins.
                    stage.X.MoveTo(g.X + 10 + rng.Next(Math.Max(1, g.Width - 20)), g.Y + g.Height - 18);
                    while (Stopwatch.GetTimestamp() < next)
                        Thread.Sleep(1);
                    long down = stage.X.Button(true);
                    while (Stopwatch.GetElapsedTime(down) < TimeSpan.FromMilliseconds(60))
                        Thread.Sleep(1);
                    stage.X.Button(false);
                }
            });
        }
        finally
        {
            BenchStage.End(p, TimeSpan.FromSeconds(5));
            Directory.Delete(home, true);
        }
    }
}
