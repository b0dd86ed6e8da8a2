using System.Diagnostics;

namespace Tessaro.Bench;

/// <summary>
/// The SoundFont synthesizer beside the app: started on the bench's sink with the same General
/// MIDI SoundFont, played by note-ons typed on its shell; its press figure is note-on line
/// written to the first sound at the monitor.
/// </summary>
internal static class FluidSynthRun
{
    /// <summary>Measures it; null (with a line) when it or the SoundFont is missing.</summary>
    public static PeerFigures? Measure(BenchStage stage, string? soundFont)
    {
        if (!BenchStage.Installed("fluidsynth") || soundFont == null)
        {
            Console.WriteLine("e2e: FluidSynth " + (soundFont == null ? "has no SoundFont to play" : "is not installed") + "; skipped");
            return null;
        }
        var figures = new PeerFigures { Name = "FluidSynth" };
        using var timeline = SinkTimeline.TryStart(stage.Sound.Address, "out", out string? why);
        if (timeline == null)
        {
            figures.Notes.Add("no recording: " + why);
            return figures;
        }
        timeline.WaitUntilSettled();
        var errors = new List<string>();
        long t0 = Stopwatch.GetTimestamp();
        using var p = BenchStage.Launch(stage.Program("fluidsynth", new[] { "-a", "pulseaudio", "-n", "-q", soundFont }), errors);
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
        }
        finally
        {
            BenchStage.End(p, TimeSpan.FromSeconds(5));
        }
        return figures;
    }
}
