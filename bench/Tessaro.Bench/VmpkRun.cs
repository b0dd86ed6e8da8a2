using System.Diagnostics;

namespace Tessaro.Bench;

/// <summary>
/// The virtual MIDI keyboard beside the app: start to window mapped, start to the first press that
/// sounds (through the synthesizer its output driver falls back on where there is no ALSA
/// sequencer), CPU at rest, memory; with a fresh home folder each start.
/// </summary>
internal static class VmpkRun
{
    private const string Title = "Virtual MIDI Piano Keyboard";

    /// <summary>Measures it; null (with a line) when it is not installed.</summary>
    public static PeerFigures? Measure(BenchStage stage, int launches, bool startOnly = false)
    {
        if (!BenchStage.Installed("vmpk"))
        {
            Console.WriteLine("e2e: VMPK is not installed; skipped");
            return null;
        }
        var figures = new PeerFigures { Name = "VMPK" };
        Start(stage, figures, warm: true);
        for (int i = 0; i < launches; i++)
            Start(stage, figures, warm: false);
        if (!startOnly)
            Start(stage, figures, warm: false, measure: true);
        return figures;
    }

    /// <summary>
    /// After a warm-up start: <paramref name="launches"/> starts timed to the window's map, then
    /// <paramref name="playable"/> starts timed to the first press that sounds; null (with a line)
    /// when it is not installed.
    /// </summary>
    public static PeerFigures? MeasureStart(BenchStage stage, int launches, SinkTimeline? timeline, int playable)
    {
        if (!BenchStage.Installed("vmpk"))
        {
            Console.WriteLine("start: VMPK is not installed; skipped");
            return null;
        }
        var figures = new PeerFigures { Name = "VMPK" };
        Start(stage, figures, warm: true);
        for (int i = 0; i < launches; i++)
            Start(stage, figures, warm: false);
        for (int i = 0; timeline != null && i < playable; i++)
            Start(stage, figures, warm: true, timeline: timeline);
        return figures;
    }

    private static void Start(BenchStage stage, PeerFigures figures, bool warm, bool measure = false, SinkTimeline? timeline = null)
    {
        string home = Directory.CreateTempSubdirectory("tessaro-bench-vmpk-").FullName;
        var psi = stage.Program("vmpk", Array.Empty<string>());
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
        var errors = new List<string>();
        long t0 = Stopwatch.GetTimestamp();
        using var p = BenchStage.Launch(psi, errors);
        try
        {
            var map = stage.Maps.WaitFor(stage.X, Title, t0, TimeSpan.FromSeconds(30));
            if (map is not { } m)
            {
                figures.Notes.Add("its window never mapped");
                return;
            }
            if (!warm)
                figures.Mapped.Add(SinkTimeline.Seconds(m.At - t0));
            if (timeline != null)
            {
                // Two white keys in the middle of the keyboard, which fills the window's bottom.
                var first = FirstSound.Find(stage, timeline, n =>
                {
                    var g = stage.X.Geometry(m.Window);
                    return (g.X + g.Width * (n % 2 == 0 ? 45 : 55) / 100, g.Y + g.Height * 85 / 100);
                }, TimeSpan.FromSeconds(30), out string? why);
                if (first is { } f)
                    figures.FirstPlayable.Add(SinkTimeline.Seconds(f - t0));
                else
                    figures.Notes.Add(why!);
            }
            if (!measure)
                return;
            stage.X.MoveTo(2, 2);
            Thread.Sleep(2000);
            figures.RestCores = ProcessGauge.Cores(p.Id, TimeSpan.FromSeconds(10));
            while (Stopwatch.GetElapsedTime(t0) < TimeSpan.FromSeconds(30))
                Thread.Sleep(50);
            figures.SteadyMb = ProcessGauge.StatusMegabytes(p.Id, "VmRSS");
            figures.PeakMb = ProcessGauge.StatusMegabytes(p.Id, "VmHWM");
        }
        finally
        {
            BenchStage.End(p, TimeSpan.FromSeconds(5));
            Directory.Delete(home, true);
        }
    }
}
