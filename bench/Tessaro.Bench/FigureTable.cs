/*
 * Turns the measured figures into rows of five text cells, then writes them to the console as one
 * aligned table. Print collects the rows before writing any, because a column's width depends on
 * its longest cell. A missing figure becomes "—" in its cell, mostly through the small formatting
 * helpers at the end, so a peer that was not measured leaves gaps rather than stopping the table.
 * The memory breakdowns and each program's notes follow below the table.
 */
using System.Globalization;

namespace Tessaro.Bench;

/// <summary>Prints the end-to-end figures as a table: figure | Tessaro | peer | ratio | goal.</summary>
internal static class FigureTable
{
    /// <summary>Prints the table for the app and whichever peers were measured.</summary>
    public static void Print(PeerFigures app, PeerFigures? synth, PeerFigures? keyboard, PeerFigures? synth128 = null)
    {
        // The "---" cells are markers, replaced when printing by dashes as wide as their column.
        var rows = new List<string[]>
        {
            new[] { "figure", "Tessaro", "peer", "ratio", "goal" },
            new[] { "---", "---", "---", "---", "---" },
        };
        void Row(string figure, string mine, string peer, string ratio, string goal) => rows.Add(new[] { figure, mine, peer, ratio, goal });

        // Applies one figure to both FluidSynth runs and joins the results with "; ". A run that
        // is null, or whose figure comes back null, is left out, so the callers' lambdas return
        // null for a missing figure rather than "—".
        string synths(Func<PeerFigures, string?> figure)
        {
            var parts = new List<string>();
            foreach (var peer in new[] { synth, synth128 })
            {
                if (peer != null && figure(peer) is { } f)
                    parts.Add(peer.Name + (peer == synth ? " (default period)" : " frames") + ": " + f);
            }
            return parts.Count == 0 ? "—" : string.Join("; ", parts);
        }
        // The ratio is taken against the default-period run alone; below 1 means the app is
        // quicker.
        Row("click → first sound at the sink's monitor, ms", Latency(app.Latency),
            synths(p => p.Latency is { } l ? "note-on " + Latency(l) : null),
            Ratio(app.Latency?.Median, synth?.Latency?.Median), "median ≤ 4, p99 ≤ 8");
        // The ratio column holds a difference of medians here: 5.2 ms against 4.9 ms prints "+0.3
        // ms median vs click".
        Row("MIDI note-on bytes (FIFO on --midi-in) → first sound, ms", Latency(app.MidiLatency), "—",
            app.MidiLatency is { } ml && app.Latency is { } cl ? $"{ml.Median - cl.Median:+0.0;-0.0} ms median vs click" : "—", "within 1 ms of the click's");
        // This median comes from a spread of its own, not from subtracting two medians as the row
        // above does.
        Row("MIDI note → sound minus click → sound, pairs in turn 200 ms apart, ms", app.MidiMinusClick is { } d ? $"median {d.Median:+0.0;-0.0}, p90 {d.P90:+0.0;-0.0} (n={d.Count})" : "—",
            "—", "—", "within ±1 ms");
        // EventToCall alone decides whether the row is filled; the other two parts fall back to
        // "—" separately through Short.
        Row("the app's own split of a press (its trace), ms", app.EventToCall == null ? "—"
            : $"event → note call {Short(app.EventToCall)}; note call → its block leaving the mixer {Short(app.CallToBlock)}; server queue behind the block {Short(app.ServerQueue)}",
            "—", "—", "—");
        Row("first press after the splash", app.FirstPressHandledMs == null ? "—"
            : FormattableString.Invariant($"handled {app.FirstPressHandledMs:F2} ms after its event; heard {app.FirstPressHeardMs:F1} ms after it was sent (the others' median {app.Latency?.Median:F1}); sent {app.FirstPressSentAfterDrawnMs:+0;-0} ms from the keyboard's first frame on screen"),
            "—", "—", "handled ≤ 1 ms, heard as every other");
        Row("underruns the app counted", app.StartUnderruns == null ? "—" : $"start (to the first press after the splash) {app.StartUnderruns}, presses' run {app.PlayUnderruns?.ToString(CultureInfo.InvariantCulture) ?? "—"}",
            "—", "—", "0");
        Row($"10-note chords with the pedal, {ChordScript.Length.TotalSeconds:F0} s, at a machine load ≥ {MachineLoad.Target}", Chords(app.Chords),
            synths(p => p.Chords is { } c ? Chords(c) : null), "—", "no underrun");
        Row("short taps heard / sent", app.Taps.Count == 0 ? "—" : string.Join(", ", app.Taps.Select(t => $"{t.Key} ms {t.Value.Heard}/{t.Value.Sent}")),
            "—", "—", "all, down to 2 ms");
        Row("CPU at rest on the main scene, cores", F(app.RestCores, "F3"),
            Both("VMPK", keyboard?.RestCores, "FluidSynth", synth?.RestCores, "F3"), Ratio(app.RestCores, keyboard?.RestCores), "≤ 0.03");
        Row("CPU while playing (a press every ~0.4 s), cores", F(app.PlayingCores, "F3"),
            synth?.PlayingCores is { } sp ? "FluidSynth " + sp.ToString("F3", CultureInfo.InvariantCulture) : "—", Ratio(app.PlayingCores, synth?.PlayingCores), "≤ 1");
        // Adding nullable values gives null when either is null, so the pair exists only if both
        // peers have a figure.
        double? pair = keyboard?.SteadyMb + synth?.SteadyMb;
        // The app is compared with both peers together, since it does the work of the two: 105 MB
        // against 80 + 60 MB gives 0.75. With one peer missing, the other alone is the base.
        Row("resident memory after 30 s (VmRSS), MB", F(app.SteadyMb, "F0"),
            Both("VMPK", keyboard?.SteadyMb, "FluidSynth", synth?.SteadyMb, "F0") + (pair is { } p ? $", pair {p:F0}" : ""),
            Ratio(app.SteadyMb, pair ?? keyboard?.SteadyMb ?? synth?.SteadyMb), "≤ 150");
        // Unlike the steady figure, the peak has no single-peer fallback: the ratio is "—" unless
        // both peers have one.
        Row("peak resident memory (VmHWM), MB", F(app.PeakMb, "F0"),
            Both("VMPK", keyboard?.PeakMb, "FluidSynth", synth?.PeakMb, "F0"), Ratio(app.PeakMb, keyboard?.PeakMb + synth?.PeakMb), "—");
        foreach (var m in app.Memory)
        {
            Row($"resident memory, {m.Bank} bank, " + (m.Fresh ? $"fresh render (cache written {m.RenderSeconds:F0} s after start) + 30 s" : "from the cache, 30 s after start") + " (VmRSS / VmHWM), MB",
                $"{m.SteadyMb:F0} / {m.PeakMb:F0}", "—", "—", "≤ 150 steady");
        }
        Row("process start → window mapped, s", Mapped(app.Mapped), keyboard is { Mapped.Count: > 0 } ? "VMPK " + Mapped(keyboard.Mapped) : "—",
            Ratio(Median(app.Mapped), keyboard == null ? null : Median(keyboard.Mapped)), "≤ VMPK's");
        Row("splash's end → keyboard on screen, ms", F(app.SplashToDrawnMs, "F0"), "—", "—", "—");
        // A count of zero lost presses is still shown; only null drops the bracket.
        Row("splash's end → keyboard playable, ms", F(app.SplashToPlayableMs, "F0") + (app.LostAfterSplash is { } l ? $" ({l} presses on the shown keyboard lost first)" : ""),
            "—", "—", "≤ 100");

        // Every row must have exactly five cells, or this indexing fails or drops the extra ones.
        int[] widths = Enumerable.Range(0, 5).Select(c => rows.Max(r => r[c].Length)).ToArray();
        foreach (var r in rows)
            Console.WriteLine("| " + string.Join(" | ", r.Select((cell, c) => cell == "---" ? new string('-', widths[c]) : cell.PadRight(widths[c]))) + " |");
        foreach (var m in app.Memory)
            Console.WriteLine($"  Tessaro: resident memory, {m.Bank} bank, {(m.Fresh ? "fresh render" : "from the cache")}, MB: {m.Parts}");
        // Distinct prints a note once per program even if several runs added it.
        foreach (var who in new[] { app, synth, synth128, keyboard })
        {
            if (who == null)
                continue;
            foreach (var note in who.Notes.Distinct())
                Console.WriteLine($"  {who.Name}: {note}");
        }
    }

    private static string Short(Spread? s) => s is { } v ? $"median {v.Median:F2}, p99 {v.P99:F2}" : "—";

    private static string Chords(ChordFigures? c) => c == null ? "—"
        : FormattableString.Invariant($"{c.Dropouts} dropouts heard") + (c.Underruns is { } u ? $", {u} underruns counted" : "")
            + FormattableString.Invariant($" (load {c.Load:F1}, {c.Workers} stress workers added)");

    private static string Latency(Spread? s) => s is { } v ? $"median {v.Median:F1}, p90 {v.P90:F1}, p99 {v.P99:F1}, max {v.Max:F1} (n={v.Count})" : "—";

    /// <summary>
    /// NaN counts as missing, like null.
    /// </summary>
    private static string F(double? v, string format) => v is { } x && !double.IsNaN(x) ? x.ToString(format, CultureInfo.InvariantCulture) : "—";

    /// <summary>
    /// Only null drops a name; a NaN value keeps it and prints as "VMPK —".
    /// </summary>
    private static string Both(string a, double? va, string b, double? vb, string format)
    {
        var parts = new List<string>();
        if (va != null)
            parts.Add(a + " " + F(va, format));
        if (vb != null)
            parts.Add(b + " " + F(vb, format));
        return parts.Count == 0 ? "—" : string.Join(", ", parts);
    }

    /// <summary>
    /// The test p &gt; 0 rules out division by zero and also a NaN peer, as comparisons with NaN
    /// are false.
    /// </summary>
    private static string Ratio(double? mine, double? peer) =>
        mine is { } m && peer is { } p && p > 0 && !double.IsNaN(m) ? (m / p).ToString("F2", CultureInfo.InvariantCulture) : "—";

    /// <summary>
    /// With an even count this takes the upper middle value, not the mean of the two: 1, 2, 3, 10
    /// gives 3. An empty list gives null, which Ratio shows as "—".
    /// </summary>
    private static double? Median(List<double> v) => v.Count == 0 ? null : v.OrderBy(x => x).ElementAt(v.Count / 2);

    private static string Mapped(List<double> v) =>
        v.Count == 0 ? "—" : $"median {Median(v):F3} ({v.Min():F3}–{v.Max():F3}, n={v.Count})";
}
