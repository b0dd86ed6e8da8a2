using System.Diagnostics;
using System.Globalization;

namespace Tessaro.Bench;

/// <summary>
/// The SoundFont synthesizer beside the app: started on the bench's sink with the same General
/// MIDI SoundFont, at its default period or at a given one (<c>-z</c>), played by note-ons typed on
/// its shell; its press figure is note-on line written to the first sound at the monitor. Then the
/// same chord run as the app's, its dropouts heard at the monitor (it keeps no count of its own).
/// </summary>
internal static class FluidSynthRun
{
    /// <summary>Measures it; null (with a line) when it or the SoundFont is missing. <paramref name="period"/> null is its default.</summary>
    public static PeerFigures? Measure(BenchStage stage, string? soundFont, int? period, bool chords)
    {
        if (!BenchStage.Installed("fluidsynth") || soundFont == null)
        {
            Console.WriteLine("e2e: FluidSynth " + (soundFont == null ? "has no SoundFont to play" : "is not installed") + "; skipped");
            return null;
        }
        var figures = new PeerFigures { Name = period is { } f ? $"FluidSynth {f}" : "FluidSynth" };
        using var timeline = SinkTimeline.TryStart(stage.Sound.Address, "out", out string? why);
        if (timeline == null)
        {
            figures.Notes.Add("no recording: " + why);
            return figures;
        }
        timeline.WaitUntilSettled();
        var errors = new List<string>();
        long t0 = Stopwatch.GetTimestamp();
        var args = new List<string> { "-a", "pulseaudio", "-n", "-q" };
        if (period is { } frames)
            args.AddRange(new[] { "-z", frames.ToString(CultureInfo.InvariantCulture) });
        args.Add(soundFont);
        using var p = BenchStage.Launch(stage.Program("fluidsynth", args), errors);
        try
        {
            var shell = p.StandardInput;
            shell.AutoFlush = true;
            Thread.Sleep(3000); // loads the SoundFont and starts its stream
            figures.RestCores = ProcessGauge.Cores(p.Id, TimeSpan.FromSeconds(10));
            var notes = new List<long>();
            var rng = new Random(11);
            figures.PlayingCores = ProcessGauge.Cores(p.Id, TimeSpan.FromSeconds(24), stop =>
            {
                while (!stop.IsCancellationRequested)
                {
                    int key = 36 + rng.Next(61);
                    Thread.Sleep(20);
                    shell.Write($"noteon 0 {key} 100\n");
                    notes.Add(Stopwatch.GetTimestamp());
                    Thread.Sleep(60);
                    shell.Write($"noteoff 0 {key}\n");
                    Thread.Sleep(rng.Next(270, 370));
                }
            });
            Thread.Sleep(300);
            var heard = HeardPresses.Latencies(timeline, notes);
            figures.Latency = Spread.Of(heard.Where(h => h != null).Select(h => h!.Value));
            if (heard.Any(h => h == null))
                figures.Notes.Add($"{heard.Count(h => h == null)} of {notes.Count} note-ons were not heard");
            while (Stopwatch.GetElapsedTime(t0) < TimeSpan.FromSeconds(30))
                Thread.Sleep(50);
            figures.SteadyMb = ProcessGauge.StatusMegabytes(p.Id, "VmRSS");
            figures.PeakMb = ProcessGauge.StatusMegabytes(p.Id, "VmHWM");
            if (chords)
            {
                using var load = MachineLoad.Raise(ChordScript.Length);
                int start = timeline.Count;
                var (first, last) = ChordScript.Play(new ShellChords(shell));
                Thread.Sleep(1000);
                double loadAvg = MachineLoad.Now();
                var s = timeline.Snapshot();
                int a = Math.Max(start, (int)timeline.IndexAt(first));
                int b = (int)timeline.IndexAt(last) + SinkTimeline.Rate / 2;
                figures.Chords = new ChordFigures(Dropouts.Count(s, a, b, SinkTimeline.Rate), null, loadAvg, load.Workers);
            }
        }
        finally
        {
            BenchStage.End(p, TimeSpan.FromSeconds(5));
        }
        return figures;
    }

    private sealed class ShellChords : ChordScript.ISink
    {
        private readonly StreamWriter shell;

        public ShellChords(StreamWriter shell) => this.shell = shell;

        public void Pedal(bool down) => shell.Write($"cc 0 64 {(down ? 127 : 0)}\n");

        public void Notes(IReadOnlyList<int> notes, bool on) =>
            shell.Write(string.Concat(notes.Select(n => on ? $"noteon 0 {n} 100\n" : $"noteoff 0 {n}\n")));
    }
}
