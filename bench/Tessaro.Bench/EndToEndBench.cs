using Tessaro.Sound;

namespace Tessaro.Bench;

/// <summary>
/// The app as a player meets it, beside its desktop peers: starts a private Xvfb display and a
/// private PulseAudio server with a null sink, runs the real app's Release build there, plays it
/// with real X input (XTest), listens on the sink's monitor, and does the same with FluidSynth and
/// VMPK where they are installed.
/// </summary>
internal static class EndToEndBench
{
    private const int Launches = 5;

    /// <summary>Only the memory runs: each bank fresh and from the cache.</summary>
    public static void RunMemory()
    {
        Console.WriteLine("== memory (real app, each bank fresh and cached, private Xvfb display and PulseAudio null sink)");
        string? app = TessaroRun.FindApp();
        using var stage = app == null ? null : BenchStage.TryStart();
        if (app == null || stage == null)
        {
            Console.WriteLine("memory: skipped, " + (app == null ? "the app is not built" : "no display"));
            return;
        }
        var mine = new PeerFigures { Name = "Tessaro" };
        mine.Memory.AddRange(MemoryRuns.Measure(stage, app, SoundFontLocator.DefaultPaths.FirstOrDefault(File.Exists), mine.Notes));
        FigureTable.Print(mine, null, null);
    }

    public static void Run()
    {
        Console.WriteLine("== end to end (real app, private Xvfb display and PulseAudio null sink, XTest input)");
        string? app = TessaroRun.FindApp();
        if (app == null)
        {
            Console.WriteLine("e2e: skipped, the app is not built (dotnet build -c Release src/Tessaro.Desktop)");
            return;
        }
        using var stage = BenchStage.TryStart();
        if (stage == null)
            return;
        Console.WriteLine($"e2e: display {stage.Display.Name}, app {app}");

        var errors = TimingCheck.Run(stage, 20, out string? why);
        if (errors == null)
            Console.WriteLine("e2e: timing check failed: " + why);
        else
            Console.WriteLine($"timing check, a tone from the bench's own stream at a known time: measured − expected mean {errors.Average():+0.00;-0.00} ms, "
                + $"largest error {errors.Max(Math.Abs):F2} ms over {errors.Length} tones");

        Console.WriteLine(FormattableString.Invariant($"e2e: machine load {MachineLoad.Now():F1} (one-minute average) at the start; chord runs at a load of at least {MachineLoad.Target}"));
        string? soundFont = SoundFontLocator.DefaultPaths.FirstOrDefault(File.Exists);
        bool chords = Environment.GetEnvironmentVariable("TESSARO_BENCH_SKIP_CHORDS") != "1";
        var mine = TessaroRun.Measure(stage, app, Launches);
        if (chords)
            TessaroRun.Chords(stage, app, mine);
        if (Environment.GetEnvironmentVariable("TESSARO_BENCH_SKIP_MEMORY") != "1")
            mine.Memory.AddRange(MemoryRuns.Measure(stage, app, soundFont, mine.Notes));
        var synth = FluidSynthRun.Measure(stage, soundFont, null, chords);
        var synth128 = FluidSynthRun.Measure(stage, soundFont, 128, chords);
        var keyboard = VmpkRun.Measure(stage, Launches);
        Console.WriteLine(FormattableString.Invariant($"e2e: machine load {MachineLoad.Now():F1} (one-minute average) at the end"));
        FigureTable.Print(mine, synth, keyboard, synth128);
        DrawingRun.Measure(stage, app, soundFont).Print();
    }

    /// <summary>Only the drawing figures: CPU per drawn frame and at a fixed pace of presses and MIDI notes, beside the peers.</summary>
    public static void RunDrawing()
    {
        Console.WriteLine("== drawing (real app, 1920x1080, private Xvfb display and PulseAudio null sink, XTest input)");
        string? app = TessaroRun.FindApp();
        using var stage = app == null ? null : BenchStage.TryStart();
        if (app == null || stage == null)
        {
            Console.WriteLine("drawing: skipped, " + (app == null ? "the app is not built" : "no display"));
            return;
        }
        DrawingRun.Measure(stage, app, SoundFontLocator.DefaultPaths.FirstOrDefault(File.Exists)).Print();
    }
}
