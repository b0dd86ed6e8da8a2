using System.Globalization;

namespace Tessaro.Bench;

/// <summary>
/// How fast the app starts as a player meets it, in each of its builds beside VMPK: process start
/// to the window mapped, and process start to the first press that sounds, on the bench's private
/// display and sound server. Each program has a warm-up start first (for the app, one that fills
/// the sound cache), so the figures are those of a warm disk and cache.
/// </summary>
internal static class StartBench
{
    /// <summary>Runs <paramref name="launches"/> starts to the window and <paramref name="playable"/> to the first sound, for each program.</summary>
    public static void Run(int launches, int playable)
    {
        Console.WriteLine("== start (process start to window mapped and to the first press that sounds, private Xvfb display and PulseAudio null sink)");
        using var stage = BenchStage.TryStart();
        if (stage == null)
            return;
        using var timeline = SinkTimeline.TryStart(stage.Sound.Address, "out", out string? why);
        if (timeline == null)
            Console.WriteLine("start: no recording of the sink, so no first-sound figures: " + why);
        timeline?.WaitUntilSettled();

        var measured = new List<PeerFigures>();
        foreach (var (label, app) in TessaroRun.Builds())
        {
            if (app == null)
            {
                Console.WriteLine($"start: {label}: not built" + (label.Contains("published", StringComparison.Ordinal) ? " (packaging/publish.sh)" : ""));
                continue;
            }
            Console.WriteLine($"start: {label}: {app}");
            measured.Add(TessaroRun.MeasureStart(stage, app, label, launches, timeline, playable));
        }
        if (VmpkRun.MeasureStart(stage, launches, timeline, playable) is { } vmpk)
            measured.Add(vmpk);
        Print(measured, measured.FirstOrDefault(m => m.Name == "VMPK"));
    }

    private static void Print(List<PeerFigures> measured, PeerFigures? peer)
    {
        var rows = new List<string[]>
        {
            new[] { "program", "start → window mapped, s", "ratio to VMPK", "start → first press that sounds, s", "ratio to VMPK" },
            new[] { "---", "---", "---", "---", "---" },
        };
        foreach (var m in measured)
        {
            rows.Add(new[]
            {
                m.Name, Figure(m.Mapped), Ratio(m.Mapped, peer?.Mapped), Figure(m.FirstPlayable), Ratio(m.FirstPlayable, peer?.FirstPlayable),
            });
        }
        int[] widths = Enumerable.Range(0, rows[0].Length).Select(c => rows.Max(r => r[c].Length)).ToArray();
        foreach (var r in rows)
            Console.WriteLine("| " + string.Join(" | ", r.Select((cell, c) => cell == "---" ? new string('-', widths[c]) : cell.PadRight(widths[c]))) + " |");
        foreach (var m in measured)
        {
            foreach (var note in m.Notes.Distinct())
                Console.WriteLine($"  {m.Name}: {note}");
        }
    }

    private static double? Median(List<double> v) => v.Count == 0 ? null : v.OrderBy(x => x).ElementAt(v.Count / 2);

    private static string Figure(List<double> v) =>
        v.Count == 0 ? "—" : string.Create(CultureInfo.InvariantCulture, $"median {Median(v):F3} ({v.Min():F3}–{v.Max():F3}, n={v.Count})");

    private static string Ratio(List<double> mine, List<double>? peer) =>
        Median(mine) is { } m && peer != null && Median(peer) is { } p && p > 0 && !ReferenceEquals(mine, peer)
            ? (m / p).ToString("F2", CultureInfo.InvariantCulture)
            : "—";
}
