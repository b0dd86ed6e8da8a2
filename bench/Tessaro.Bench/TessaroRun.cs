using System.ComponentModel;
using System.Diagnostics;

namespace Tessaro.Bench;

/// <summary>
/// Runs the real app (its Release build, from its own output folder) on the bench's display and
/// sink with a fresh data folder whose preferences have the privacy notice accepted and the rate
/// prompt and interstitials off, and measures it as a player meets it: start to window, splash to
/// a playable keyboard, presses and short taps heard, CPU and memory.
/// </summary>
internal sealed class TessaroRun
{
    /// <summary>Key centres in the 1280x720 scene: the white keys below the black ones, and the black keys.</summary>
    internal static readonly (int X, int Y)[] Keys =
    {
        (80, 620), (192, 620), (320, 620), (448, 620), (576, 620), (704, 620), (832, 620), (960, 620), (1088, 620), (1200, 620),
        (148, 400), (368, 400), (527, 400), (748, 400), (896, 400), (1044, 400),
    };

    private readonly BenchStage stage;
    private readonly string app;

    private TessaroRun(BenchStage stage, string app)
    {
        this.stage = stage;
        this.app = app;
    }

    /// <summary>
    /// The app's built executable (its apphost, else its dll run by dotnet); null when it is not
    /// built. <c>TESSARO_BENCH_APP</c> names another build to measure (a published folder's apphost).
    /// </summary>
    public static string? FindApp()
    {
        if (Environment.GetEnvironmentVariable("TESSARO_BENCH_APP") is { Length: > 0 } asked)
            return File.Exists(asked) ? Path.GetFullPath(asked) : null;
        return DotnetRunBuild();
    }

    /// <summary>
    /// The builds the start section compares, each with its label: the self-contained folder
    /// packaging/publish.sh writes, the Release build that <c>dotnet run -c Release</c> makes, and
    /// the one <c>TESSARO_BENCH_APP</c> names. A build that is not there is named with a null path.
    /// </summary>
    public static List<(string Label, string? App)> Builds()
    {
        var builds = new List<(string, string?)>();
        string arch = System.Runtime.InteropServices.RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();
        string? published = RepoRoot() is { } root ? Path.Combine(root, "out", "publish", "linux-" + arch, "Tessaro.Desktop") : null;
        builds.Add(($"Tessaro, published (out/publish/linux-{arch})", published != null && File.Exists(published) ? published : null));
        builds.Add(("Tessaro, the dotnet run build (bin/Release/net10.0)", DotnetRunBuild()));
        if (Environment.GetEnvironmentVariable("TESSARO_BENCH_APP") is { Length: > 0 } asked)
            builds.Add(("Tessaro, " + asked, File.Exists(asked) ? Path.GetFullPath(asked) : null));
        return builds;
    }

    private static string? RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tessaro.slnx")))
                return dir.FullName;
        }
        return null;
    }

    private static string? DotnetRunBuild()
    {
        if (RepoRoot() is { } root)
        {
            string output = Path.Combine(root, "src", "Tessaro.Desktop", "bin", "Release", "net10.0");
            foreach (var candidate in new[] { "Tessaro.Desktop", "Tessaro.Desktop.dll" })
            {
                if (File.Exists(Path.Combine(output, candidate)))
                    return Path.Combine(output, candidate);
            }
        }
        string beside = Path.Combine(AppContext.BaseDirectory, "Tessaro.Desktop.dll");
        return File.Exists(beside) ? beside : null;
    }

    /// <summary>Measures the app; <paramref name="launches"/> extra starts time the window alone.</summary>
    public static PeerFigures Measure(BenchStage stage, string app, int launches)
    {
        var run = new TessaroRun(stage, app);
        var figures = new PeerFigures { Name = "Tessaro" };
        // A first start renders or loads the sound cache and warms the disk; the bank is then cached for the rest.
        run.WarmUp(figures);
        for (int i = 0; i < launches; i++)
            run.TimeWindow(figures);
        run.Play(figures);
        return figures;
    }

    /// <summary>
    /// After a warm-up start: <paramref name="launches"/> starts timed to the window's map, then
    /// <paramref name="playable"/> starts timed to the first press that sounds (when there is a
    /// recording of the sink).
    /// </summary>
    public static PeerFigures MeasureStart(BenchStage stage, string app, string name, int launches, SinkTimeline? timeline, int playable)
    {
        var run = new TessaroRun(stage, app);
        var figures = new PeerFigures { Name = name };
        run.WarmUp(figures);
        for (int i = 0; i < launches; i++)
            run.TimeWindow(figures);
        for (int i = 0; timeline != null && i < playable; i++)
            run.TimePlayable(figures, timeline);
        return figures;
    }

    private ProcessStartInfo Start(string dataDir, string? midiIn = null, bool trace = false) => StartInfo(stage, app, dataDir, "1280x720", midiIn, trace);

    /// <summary>
    /// The start of the app on the bench's display and sink with a window of <paramref name="size"/>
    /// ("WxH") and preferences in <paramref name="dataDir"/>: the privacy notice accepted, the rate
    /// prompt off, no interstitial step, so the keyboard is the first thing shown; with
    /// <paramref name="trace"/>, the app's latency trace on.
    /// </summary>
    public static ProcessStartInfo StartInfo(BenchStage stage, string app, string dataDir, string size, string? midiIn = null, bool trace = false)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "preferences.json"), "{\"Privacyfirst\":1,\"Pianorateoff\":1,\"Allkeyslock\":1}");
        var args = new List<string> { "--data-dir", dataDir, "--offline", "--size", size };
        if (midiIn != null)
            args.AddRange(new[] { "--midi-in", midiIn });
        var psi = app.EndsWith(".dll", StringComparison.Ordinal) ? stage.Program("dotnet", args.Prepend(app)) : stage.Program(app, args);
        if (trace)
            psi.Environment[AppTrace.Variable] = "1";
        return psi;
    }

    // The app's remarks, without its trace lines.
    private static IEnumerable<string> Remarks(List<string> errors)
    {
        lock (errors)
            return errors.Where(e => !AppTrace.IsTrace(e)).Distinct().Select(e => "app said: " + e).ToList();
    }

    private static string FreshDir() => Directory.CreateTempSubdirectory("tessaro-bench-data-").FullName;

    private void WarmUp(PeerFigures figures)
    {
        string dir = FreshDir();
        var errors = new List<string>();
        using var p = BenchStage.Launch(Start(dir), errors);
        string cache = Path.Combine(Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } c ? c : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache"), "tessaro");
        // The cache is done when its folder has stopped changing for two seconds (a fresh render takes a minute or more).
        var wait = Stopwatch.StartNew();
        long last = -1;
        var still = Stopwatch.StartNew();
        while (wait.Elapsed < TimeSpan.FromMinutes(5) && !p.HasExited)
        {
            long now = Directory.Exists(cache) ? Directory.GetFiles(cache).Sum(f => new FileInfo(f).Length) : 0;
            if (now != last)
            {
                last = now;
                still.Restart();
            }
            if (still.Elapsed > TimeSpan.FromSeconds(2) && wait.Elapsed > TimeSpan.FromSeconds(5))
                break;
            Thread.Sleep(200);
        }
        BenchStage.End(p, TimeSpan.FromSeconds(20));
        Directory.Delete(dir, true);
        figures.Notes.AddRange(Remarks(errors));
    }

    private void TimeWindow(PeerFigures figures)
    {
        string dir = FreshDir();
        var errors = new List<string>();
        long t0 = Stopwatch.GetTimestamp();
        using var p = BenchStage.Launch(Start(dir), errors);
        var map = stage.Maps.WaitFor(stage.X, "Tessaro", t0, TimeSpan.FromSeconds(30));
        if (map is { } m)
            figures.Mapped.Add(SinkTimeline.Seconds(m.At - t0));
        BenchStage.End(p, TimeSpan.FromSeconds(20));
        Directory.Delete(dir, true);
    }

    private void TimePlayable(PeerFigures figures, SinkTimeline timeline)
    {
        string dir = FreshDir();
        var errors = new List<string>();
        long t0 = Stopwatch.GetTimestamp();
        using var p = BenchStage.Launch(Start(dir), errors);
        try
        {
            if (stage.Maps.WaitFor(stage.X, "Tessaro", t0, TimeSpan.FromSeconds(30)) is not { } m)
            {
                figures.Notes.Add("the window never mapped");
                return;
            }
            var first = FirstSound.Find(stage, timeline, n =>
            {
                var k = Keys[n % 2 == 0 ? 1 : 8];
                return Placement(m.Window).ToScreen(k.X, k.Y);
            }, TimeSpan.FromSeconds(60), out string? why);
            if (first is { } f)
                figures.FirstPlayable.Add(SinkTimeline.Seconds(f - t0));
            else
                figures.Notes.Add(why!);
        }
        finally
        {
            BenchStage.End(p, TimeSpan.FromSeconds(20));
            Directory.Delete(dir, true);
            lock (errors)
                figures.Notes.AddRange(errors.Distinct().Select(e => "app said: " + e));
        }
    }

    private void Play(PeerFigures figures)
    {
        using var timeline = SinkTimeline.TryStart(stage.Sound.Address, "out", out string? why);
        if (timeline == null)
        {
            figures.Notes.Add("no recording: " + why);
            return;
        }
        timeline.WaitUntilSettled();
        string dir = FreshDir();
        var errors = new List<string>();
        using var midi = MidiFeed.TryCreate(out string? noFifo);
        if (midi == null)
            figures.Notes.Add("no MIDI figure: " + noFifo);
        long t0 = Stopwatch.GetTimestamp();
        Action<double, AppTrace.Press?>? probes = null;
        double shortest = 0;
        using var p = BenchStage.Launch(Start(dir, midi?.Path, trace: true), errors);
        try
        {
            var map = stage.Maps.WaitFor(stage.X, "Tessaro", t0, TimeSpan.FromSeconds(30));
            if (map is not { } m)
            {
                figures.Notes.Add("the window never mapped");
                return;
            }
            figures.Mapped.Add(SinkTimeline.Seconds(m.At - t0));
            probes = SplashToPlayable(m.Window, timeline, figures);
            var place = Placement(m.Window);

            // At rest on the main scene, the pointer off the window.
            stage.X.MoveTo(2, 2);
            Thread.Sleep(2000);
            figures.RestCores = ProcessGauge.Cores(p.Id, TimeSpan.FromSeconds(10));

            var presses = new List<long>();
            figures.PlayingCores = ProcessGauge.Cores(p.Id, TimeSpan.FromSeconds(24), stop => Presses(place, presses, stop));
            var heard = HeardPresses.Latencies(timeline, presses);
            figures.Latency = Spread.Of(heard.Where(h => h != null).Select(h => h!.Value));
            int lost = heard.Count(h => h == null);
            if (lost > 0)
                figures.Notes.Add($"{lost} of {presses.Count} 60 ms presses were not heard");
            shortest = heard.Where(h => h != null).Select(h => h!.Value).DefaultIfEmpty(0).Min();

            Taps(place, timeline, figures);
            if (midi != null)
            {
                MidiNotes(midi, timeline, figures);
                MidiBesideClicks(midi, place, timeline, figures);
            }
            while (Stopwatch.GetElapsedTime(t0) < TimeSpan.FromSeconds(30))
                Thread.Sleep(50);
            figures.SteadyMb = ProcessGauge.StatusMegabytes(p.Id, "VmRSS");
            figures.PeakMb = ProcessGauge.StatusMegabytes(p.Id, "VmHWM");
        }
        finally
        {
            BenchStage.End(p, TimeSpan.FromSeconds(20));
            Directory.Delete(dir, true);
            figures.Notes.AddRange(Remarks(errors));
        }
        AppTrace trace;
        lock (errors)
            trace = AppTrace.Parse(errors);
        probes?.Invoke(shortest, trace.Presses.Count > 0 ? trace.Presses[0] : null);
        if (trace.Presses.Count == 0)
        {
            figures.Notes.Add("the app wrote no latency trace");
            return;
        }
        figures.EventToCall = Spread.Of(trace.Presses.Select(x => x.EventToCall).Where(double.IsFinite));
        figures.CallToBlock = Spread.Of(trace.Presses.Select(x => x.CallToBlock));
        figures.ServerQueue = Spread.Of(trace.Presses.Select(x => x.Queue).Where(q => q >= 0));
        // The first line is the first press that sounded: the one after the splash.
        figures.FirstPressHandledMs = trace.Presses[0].EventToCall;
        figures.StartUnderruns = trace.Presses[0].Underruns;
        if (trace.Underruns is { } all)
            figures.PlayUnderruns = all - trace.Presses[0].Underruns;
    }

    /// <summary>
    /// The chord run: a fresh start with the MIDI FIFO, chords through it for a minute at the
    /// machine load asked for, the monitor recorded; dropouts heard and the app's own underruns.
    /// </summary>
    public static void Chords(BenchStage stage, string app, PeerFigures figures)
    {
        var run = new TessaroRun(stage, app);
        using var timeline = SinkTimeline.TryStart(stage.Sound.Address, "out", out string? why);
        using var midi = MidiFeed.TryCreate(out string? noFifo);
        if (timeline == null || midi == null)
        {
            figures.Notes.Add("no chord run: " + (why ?? noFifo));
            return;
        }
        timeline.WaitUntilSettled();
        string dir = FreshDir();
        var errors = new List<string>();
        using var p = BenchStage.Launch(run.Start(dir, midi.Path, trace: true), errors);
        try
        {
            if (!midi.Connect(TimeSpan.FromSeconds(30)))
            {
                figures.Notes.Add("no chord run: the app never opened its MIDI FIFO");
                return;
            }
            // The keys play once the main scene is up: a note every half second until one is heard.
            int from = timeline.Count;
            var wait = Stopwatch.StartNew();
            while (timeline.PeakFrom(from) < 0.02f && wait.Elapsed < TimeSpan.FromSeconds(60))
            {
                midi.Write(new byte[] { 0x90, 60, 100 });
                Thread.Sleep(200);
                midi.Write(new byte[] { 0x80, 60, 0 });
                Thread.Sleep(300);
            }
            Thread.Sleep(3000);
            using var load = MachineLoad.Raise(ChordScript.Length);
            int start = timeline.Count;
            var (first, last) = ChordScript.Play(new MidiChords(midi));
            Thread.Sleep(1000);
            double loadAvg = MachineLoad.Now();
            var s = timeline.Snapshot();
            int a = (int)timeline.IndexAt(first);
            int b = (int)timeline.IndexAt(last) + SinkTimeline.Rate / 2;
            figures.Chords = new ChordFigures(Dropouts.Count(s, Math.Max(a, start), b, SinkTimeline.Rate), null, loadAvg, load.Workers);
        }
        finally
        {
            BenchStage.End(p, TimeSpan.FromSeconds(20));
            Directory.Delete(dir, true);
            figures.Notes.AddRange(Remarks(errors));
        }
        AppTrace trace;
        lock (errors)
            trace = AppTrace.Parse(errors);
        // Underruns from the first chord's line to the run's end.
        if (figures.Chords is { } c && trace.Underruns is { } total)
        {
            long before = trace.Presses.Count > 1 ? trace.Presses[1].Underruns : total;
            figures.Chords = c with { Underruns = total - before };
        }
    }

    private sealed class MidiChords : ChordScript.ISink
    {
        private readonly MidiFeed midi;

        public MidiChords(MidiFeed midi) => this.midi = midi;

        public void Pedal(bool down) => midi.Write(new byte[] { 0xB0, 64, (byte)(down ? 127 : 0) });

        public void Notes(IReadOnlyList<int> notes, bool on)
        {
            var bytes = new byte[notes.Count * 3];
            for (int i = 0; i < notes.Count; i++)
            {
                bytes[3 * i] = (byte)(on ? 0x90 : 0x80);
                bytes[3 * i + 1] = (byte)notes[i];
                bytes[3 * i + 2] = (byte)(on ? 100 : 0);
            }
            midi.Write(bytes);
        }
    }

    // From the window's map on: watches the screen for the splash's bar reaching its end and for
    // the keyboard's first frame, and meanwhile sends a 30 ms press every 50 ms (alternating
    // keys) until one is heard. Returns the step that, given the shortest press-to-sound time
    // measured later, names the press that first sounded.
    private Action<double, AppTrace.Press?>? SplashToPlayable(nint window, SinkTimeline timeline, PeerFigures figures)
    {
        long? barEnd = null, drawn = null;
        var probes = new List<long>();
        int startIndex = timeline.Count;
        var wait = Stopwatch.StartNew();
        bool held = false;
        long next = Stopwatch.GetTimestamp();
        long release = 0;
        while (wait.Elapsed < TimeSpan.FromSeconds(60))
        {
            // The window may still be moved into place after it is mapped.
            var place = Placement(window);
            var (kx, ky) = place.ToScreen(Keys[1].X, Keys[1].Y);
            var (bx, by) = place.ToScreen(1235, 615);
            long now = Stopwatch.GetTimestamp();
            if (drawn == null)
            {
                uint key = stage.X.Pixel(kx, ky);
                if (Channel(key, 16) > 200 && Channel(key, 8) > 200 && Channel(key, 0) > 190)
                    drawn = now;
                uint bar = stage.X.Pixel(bx, by);
                if (barEnd == null && Channel(bar, 16) > 180 && Channel(bar, 8) > 130 && Channel(bar, 16) - Channel(bar, 0) > 60)
                    barEnd = now;
            }
            if (held && now >= release)
            {
                stage.X.Button(false);
                held = false;
            }
            if (!held && now >= next)
            {
                var k = Keys[probes.Count % 2 == 0 ? 1 : 8];
                var (x, y) = place.ToScreen(k.X, k.Y);
                stage.X.MoveTo(x, y);
                probes.Add(stage.X.Button(true));
                held = true;
                release = probes[^1] + Stopwatch.Frequency * 30 / 1000;
                next = probes[^1] + Stopwatch.Frequency * 50 / 1000;
            }
            if (timeline.PeakFrom(startIndex) > 0.02f)
                break;
            Thread.Sleep(1);
        }
        if (held)
            stage.X.Button(false);
        Thread.Sleep(300);
        if (drawn == null)
        {
            figures.Notes.Add("the keyboard was never seen on screen");
            return null;
        }
        long splashEnd = barEnd ?? drawn.Value;
        if (barEnd == null)
            figures.Notes.Add("the splash's bar was not seen at its end; splash figures count from the keyboard's first frame");
        figures.SplashToDrawnMs = SinkTimeline.Seconds(drawn.Value - splashEnd) * 1000;
        var s = timeline.Snapshot();
        int? onset = Onsets.Find(s, startIndex + 1, s.Length, SinkTimeline.Rate);
        if (onset == null)
        {
            figures.Notes.Add("no press sounded after the splash");
            return null;
        }
        double heardAt = timeline.SecondsOf(onset.Value, probes[^1]);
        return (shortest, traced) =>
        {
            // The press that sounded is the last one sent before the app stamped its event, where
            // the app's trace tells (both read the same monotonic clock); else the last one sent
            // at least the shortest press-to-sound time before the sound.
            long? first = traced is { EventAt: var at } && double.IsFinite(at)
                ? probes.LastOrDefault(t => SinkTimeline.Seconds(t) <= at)
                : probes.LastOrDefault(t => SinkTimeline.Seconds(t) <= heardAt - shortest / 1000);
            if (first is not > 0)
                return;
            figures.SplashToPlayableMs = SinkTimeline.Seconds(first.Value - splashEnd) * 1000;
            figures.FirstPressHeardMs = (heardAt - SinkTimeline.Seconds(first.Value)) * 1000;
            figures.FirstPressSentAfterDrawnMs = SinkTimeline.Seconds(first.Value - drawn.Value) * 1000;
            figures.LostAfterSplash = probes.Count(t => t > drawn.Value && t < first.Value);
        };
    }

    private ScenePlacement Placement(nint window)
    {
        var g = stage.X.Geometry(window);
        return new ScenePlacement(g.X, g.Y, g.Width, g.Height);
    }

    private static int Channel(uint rgb, int shift) => (int)((rgb >> shift) & 0xFF);

    // Presses of 60 ms on keys across the keyboard, 350 to 450 ms apart, until stopped.
    private void Presses(ScenePlacement place, List<long> presses, CancellationToken stop)
    {
        var rng = new Random(11);
        while (!stop.IsCancellationRequested)
        {
            var k = Keys[rng.Next(Keys.Length)];
            var (x, y) = place.ToScreen(k.X, k.Y);
            stage.X.MoveTo(x, y);
            Thread.Sleep(20);
            presses.Add(stage.X.Button(true));
            Thread.Sleep(60);
            stage.X.Button(false);
            Thread.Sleep(rng.Next(270, 370));
        }
    }

    // MIDI notes through the FIFO, timed as the presses are.
    // Clicks and MIDI notes in turn, 200 ms apart, on keys of the same octaves: each MIDI note's
    // time to sound against the click's just before it, so the buffer the stream holds at the
    // time (it follows the machine's load) is the same for both.
    private void MidiBesideClicks(MidiFeed midi, ScenePlacement place, SinkTimeline timeline, PeerFigures figures)
    {
        var clicks = new List<long>();
        var notes = new List<long>();
        var rng = new Random(31);
        byte[] keys = { 52, 55, 60, 64, 67, 72 };
        for (int i = 0; i < 24; i++)
        {
            var k = Keys[rng.Next(Keys.Length)];
            var (x, y) = place.ToScreen(k.X, k.Y);
            stage.X.MoveTo(x, y);
            Thread.Sleep(20);
            clicks.Add(stage.X.Button(true));
            Thread.Sleep(60);
            stage.X.Button(false);
            Thread.Sleep(140);
            byte note = keys[rng.Next(keys.Length)];
            midi.Write(new byte[] { 0x90, note, 127 });
            notes.Add(Stopwatch.GetTimestamp());
            Thread.Sleep(60);
            midi.Write(new byte[] { 0x80, note, 0 });
            Thread.Sleep(rng.Next(200, 280));
        }
        Thread.Sleep(400);
        var c = HeardPresses.Latencies(timeline, clicks);
        var m = HeardPresses.Latencies(timeline, notes);
        figures.MidiMinusClick = Spread.Of(Enumerable.Range(0, clicks.Count).Where(i => c[i] != null && m[i] != null).Select(i => m[i]!.Value - c[i]!.Value));
    }

    private static void MidiNotes(MidiFeed midi, SinkTimeline timeline, PeerFigures figures)
    {
        if (!midi.Connect(TimeSpan.FromSeconds(5)))
        {
            figures.Notes.Add("the app never opened its MIDI FIFO");
            return;
        }
        var sent = midi.Play(40);
        Thread.Sleep(400);
        var heard = HeardPresses.Latencies(timeline, sent.Select(s => s.At).ToArray());
        figures.MidiLatency = Spread.Of(heard.Where(h => h != null).Select(h => h!.Value));
        var lost = Enumerable.Range(0, sent.Count).Where(i => heard[i] == null).Select(i => sent[i].Note).ToArray();
        if (lost.Length > 0)
            figures.Notes.Add($"{lost.Length} of {sent.Count} MIDI notes were not heard (notes {string.Join(", ", lost)})");
    }

    // Taps held exactly 2, 10, 20 and 40 ms (spinning, not sleeping), twelve of each, interleaved.
    private void Taps(ScenePlacement place, SinkTimeline timeline, PeerFigures figures)
    {
        int[] lengths = { 2, 10, 20, 40 };
        var taps = new List<(int Length, long At, int Key)>();
        var rng = new Random(17);
        for (int n = 0; n < 12 * lengths.Length; n++)
        {
            int index = rng.Next(Keys.Length);
            var k = Keys[index];
            var (x, y) = place.ToScreen(k.X, k.Y);
            stage.X.MoveTo(x, y);
            Thread.Sleep(30);
            int length = lengths[n % lengths.Length];
            long at = stage.X.Button(true);
            while (Stopwatch.GetElapsedTime(at).TotalMilliseconds < length)
                Thread.SpinWait(50);
            stage.X.Button(false);
            taps.Add((length, at, index));
            Thread.Sleep(rng.Next(250, 320));
        }
        Thread.Sleep(400);
        var heard = HeardPresses.Latencies(timeline, taps.Select(t => t.At).ToArray());
        foreach (int length in lengths)
        {
            var mine = Enumerable.Range(0, taps.Count).Where(i => taps[i].Length == length).ToArray();
            figures.Taps[length] = (mine.Count(i => heard[i] != null), mine.Length);
        }
        var lost = Enumerable.Range(0, taps.Count).Where(i => heard[i] == null).Select(i => $"{taps[i].Length} ms on key {taps[i].Key}").ToArray();
        if (lost.Length > 0)
            figures.Notes.Add("taps not heard: " + string.Join(", ", lost) + " (keys numbered as in the bench's key table)");
    }
}
