using System.Globalization;

namespace Tessaro.Bench;

/// <summary>Prints the end-to-end figures as a table: figure | Tessaro | peer | ratio | goal.</summary>
internal static class FigureTable
{
    /// <summary>Prints the table for the app and whichever peers were measured.</summary>
    public static void Print(PeerFigures app, PeerFigures? synth, PeerFigures? keyboard)
    {
        var rows = new List<string[]>
        {
            new[] { "figure", "Tessaro", "peer", "ratio", "goal" },
            new[] { "---", "---", "---", "---", "---" },
        };
        void Row(string figure, string mine, string peer, string ratio, string goal) => rows.Add(new[] { figure, mine, peer, ratio, goal });

        Row("click → first sound at the sink's monitor, ms", Latency(app.Latency),
            synth?.Latency is { } sl ? "FluidSynth note-on: " + Latency(sl) : "—",
            Ratio(app.Latency?.Median, synth?.Latency?.Median), "median ≤ 8, p99 ≤ 14");
        Row("MIDI note-on bytes (FIFO on --midi-in) → first sound, ms", Latency(app.MidiLatency), "—",
            app.MidiLatency is { } ml && app.Latency is { } cl ? $"{ml.Median - cl.Median:+0.0;-0.0} ms median vs click" : "—", "within 1 ms of the click's");
        Row("short taps heard / sent", app.Taps.Count == 0 ? "—" : string.Join(", ", app.Taps.Select(t => $"{t.Key} ms {t.Value.Heard}/{t.Value.Sent}")),
            "—", "—", "all, down to 2 ms");
        Row("CPU at rest on the main scene, cores", F(app.RestCores, "F3"),
            Both("VMPK", keyboard?.RestCores, "FluidSynth", synth?.RestCores, "F3"), Ratio(app.RestCores, keyboard?.RestCores), "≤ 0.03");
        Row("CPU while playing (a press every ~0.4 s), cores", F(app.PlayingCores, "F3"),
            synth?.PlayingCores is { } sp ? "FluidSynth " + sp.ToString("F3", CultureInfo.InvariantCulture) : "—", Ratio(app.PlayingCores, synth?.PlayingCores), "≤ 1");
        double? pair = keyboard?.SteadyMb + synth?.SteadyMb;
        Row("resident memory after 30 s (VmRSS), MB", F(app.SteadyMb, "F0"),
            Both("VMPK", keyboard?.SteadyMb, "FluidSynth", synth?.SteadyMb, "F0") + (pair is { } p ? $", pair {p:F0}" : ""),
            Ratio(app.SteadyMb, pair ?? keyboard?.SteadyMb ?? synth?.SteadyMb), "≤ 200");
        Row("peak resident memory (VmHWM), MB", F(app.PeakMb, "F0"),
            Both("VMPK", keyboard?.PeakMb, "FluidSynth", synth?.PeakMb, "F0"), Ratio(app.PeakMb, keyboard?.PeakMb + synth?.PeakMb), "—");
        foreach (var m in app.Memory)
        {
            Row($"resident memory, {m.Bank} bank, " + (m.Fresh ? $"fresh render (cache written {m.RenderSeconds:F0} s after start) + 30 s" : "from the cache, 30 s after start") + " (VmRSS / VmHWM), MB",
                $"{m.SteadyMb:F0} / {m.PeakMb:F0}", "—", "—", "≤ 200 steady");
        }
        Row("process start → window mapped, s", Mapped(app.Mapped), keyboard is { Mapped.Count: > 0 } ? "VMPK " + Mapped(keyboard.Mapped) : "—",
            Ratio(Median(app.Mapped), keyboard == null ? null : Median(keyboard.Mapped)), "≤ VMPK's");
        Row("splash's end → keyboard on screen, ms", F(app.SplashToDrawnMs, "F0"), "—", "—", "—");
        Row("splash's end → keyboard playable, ms", F(app.SplashToPlayableMs, "F0") + (app.LostAfterSplash is { } l ? $" ({l} presses on the shown keyboard lost first)" : ""),
            "—", "—", "≤ 100");

        int[] widths = Enumerable.Range(0, 5).Select(c => rows.Max(r => r[c].Length)).ToArray();
        foreach (var r in rows)
            Console.WriteLine("| " + string.Join(" | ", r.Select((cell, c) => cell == "---" ? new string('-', widths[c]) : cell.PadRight(widths[c]))) + " |");
        foreach (var who in new[] { app, synth, keyboard })
        {
            if (who == null)
                continue;
            foreach (var note in who.Notes.Distinct())
                Console.WriteLine($"  {who.Name}: {note}");
        }
    }

    private static string Latency(Spread? s) => s is { } v ? $"median {v.Median:F1}, p90 {v.P90:F1}, p99 {v.P99:F1}, max {v.Max:F1} (n={v.Count})" : "—";

    private static string F(double? v, string format) => v is { } x && !double.IsNaN(x) ? x.ToString(format, CultureInfo.InvariantCulture) : "—";

    private static string Both(string a, double? va, string b, double? vb, string format)
    {
        var parts = new List<string>();
        if (va != null)
            parts.Add(a + " " + F(va, format));
        if (vb != null)
            parts.Add(b + " " + F(vb, format));
        return parts.Count == 0 ? "—" : string.Join(", ", parts);
    }

    private static string Ratio(double? mine, double? peer) =>
        mine is { } m && peer is { } p && p > 0 && !double.IsNaN(m) ? (m / p).ToString("F2", CultureInfo.InvariantCulture) : "—";

    private static double? Median(List<double> v) => v.Count == 0 ? null : v.OrderBy(x => x).ElementAt(v.Count / 2);

    private static string Mapped(List<double> v) =>
        v.Count == 0 ? "—" : $"median {Median(v):F3} ({v.Min():F3}–{v.Max():F3}, n={v.Count})";
}
