using System.Globalization;

namespace Tessaro.Bench;

/// <summary>What the drawing runs measured: the CPU of a drawn frame and of playing at a fixed pace, for the app and its peers.</summary>
internal sealed class DrawingFigures
{
    /// <summary>CPU (main and GL threads) per drawn frame while keys are pressed one at a time, ms.</summary>
    public double? KeyFrameMs { get; set; }

    /// <summary>How many frames that figure is over, and how many of them were of the whole window.</summary>
    public (int Drawn, int Whole)? KeyFrames { get; set; }

    /// <summary>The same with every frame drawn whole (<c>TESSARO_DRAW=full</c>), ms.</summary>
    public double? FullFrameMs { get; set; }

    /// <summary>Cores at 8 presses a second.</summary>
    public ThreadGauge? PressCores { get; set; }

    /// <summary>Cores at MIDI in of 50 notes a second.</summary>
    public ThreadGauge? MidiCores { get; set; }

    /// <summary>Frames drawn a second at MIDI in of 50 notes a second.</summary>
    public double? MidiFramesPerSecond { get; set; }

    /// <summary>CPU per drawn frame at MIDI in of 50 notes a second, ms.</summary>
    public double? MidiFrameMs { get; set; }

    /// <summary>The keyboard program's cores at 8 presses a second (it draws, it makes no sound here).</summary>
    public double? KeyboardPressCores { get; set; }

    /// <summary>FluidSynth's cores at 8 notes a second.</summary>
    public double? SynthPressCores { get; set; }

    /// <summary>FluidSynth's cores at 50 notes a second.</summary>
    public double? SynthMidiCores { get; set; }

    /// <summary>Remarks printed under the table.</summary>
    public List<string> Notes { get; } = new();

    /// <summary>Prints the figures as a table: figure | Tessaro | peer | ratio | goal.</summary>
    public void Print()
    {
        var rows = new List<string[]>
        {
            new[] { "figure (window 1920x1080, software GL)", "Tessaro", "peer", "ratio", "goal" },
            new[] { "---", "---", "---", "---", "---" },
        };
        string frames = KeyFrames is { } k ? $" ({k.Drawn} frames, {k.Whole} of the whole window)" : "";
        rows.Add(new[] { "CPU per drawn frame, one key change (main + GL threads), ms", F(KeyFrameMs, "F2") + frames, "—", "—", "≤ 3" });
        rows.Add(new[] { "CPU per drawn frame, whole window drawn (TESSARO_DRAW=full), ms", F(FullFrameMs, "F2"), "—", "—", "≤ 8" });
        double? pair = KeyboardPressCores + SynthPressCores;
        rows.Add(new[] { "CPU at 8 presses a second for 20 s, cores", Split(PressCores),
            Peers(("VMPK", KeyboardPressCores), ("FluidSynth", SynthPressCores)) + (pair is { } p ? $", pair {p:F3}" : ""),
            Ratio(PressCores?.Total, pair ?? SynthPressCores), "≤ 0.15" });
        rows.Add(new[] { "CPU at MIDI in, 50 notes a second for 20 s, cores", Split(MidiCores)
            + (MidiFramesPerSecond is { } fps ? $"; {fps:F0} frames/s, {F(MidiFrameMs, "F2")} ms each" : ""),
            Peers(("FluidSynth", SynthMidiCores)), Ratio(MidiCores?.Total, SynthMidiCores), "≤ 0.4" });
        int[] widths = Enumerable.Range(0, 5).Select(c => rows.Max(r => r[c].Length)).ToArray();
        foreach (var r in rows)
            Console.WriteLine("| " + string.Join(" | ", r.Select((cell, c) => cell == "---" ? new string('-', widths[c]) : cell.PadRight(widths[c]))) + " |");
        foreach (var note in Notes.Distinct())
            Console.WriteLine("  drawing: " + note);
    }

    private static string Split(ThreadGauge? g) =>
        g is { } v ? $"{v.Total:F3} (main {v.Main:F3}, GL {v.Gl:F3}, other {v.Other:F3})" : "—";

    private static string Peers(params (string Name, double? Cores)[] peers)
    {
        var measured = peers.Where(p => p.Cores is { } c && !double.IsNaN(c)).Select(p => $"{p.Name} {p.Cores:F3}").ToArray();
        return measured.Length == 0 ? "—" : string.Join(", ", measured);
    }

    private static string F(double? v, string format) => v is { } x && !double.IsNaN(x) ? x.ToString(format, CultureInfo.InvariantCulture) : "—";

    private static string Ratio(double? mine, double? peer) =>
        mine is { } m && peer is { } p && p > 0 && !double.IsNaN(m) ? (m / p).ToString("F2", CultureInfo.InvariantCulture) : "—";
}
