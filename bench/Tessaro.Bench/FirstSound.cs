using System.Diagnostics;

namespace Tessaro.Bench;

/// <summary>
/// Finds the first press a program sounds after its window appears: sends a 30 ms press every
/// 50 ms, alternating between two points, until the sink's monitor hears a sound; then plays eight
/// presses 300 ms apart to learn the program's shortest press-to-sound time. The press that first
/// sounded is the last one sent at least that long before the sound.
/// </summary>
internal static class FirstSound
{
    private const float Heard = 0.02f;

    /// <summary>
    /// The Stopwatch time of the first press that sounded, or null with the reason.
    /// <paramref name="point"/> gives the screen point of the n-th press, read afresh each time
    /// because a window may still be moved into place after it is mapped.
    /// </summary>
    public static long? Find(BenchStage stage, SinkTimeline timeline, Func<int, (int X, int Y)> point, TimeSpan timeout, out string? why)
    {
        why = null;
        var probes = new List<long>();
        int startIndex = timeline.Count;
        int scanned = startIndex;
        bool held = false, heard = false;
        long next = Stopwatch.GetTimestamp(), release = 0;
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed < timeout)
        {
            long now = Stopwatch.GetTimestamp();
            if (held && now >= release)
            {
                stage.X.Button(false);
                held = false;
            }
            if (!held && now >= next)
            {
                var (x, y) = point(probes.Count);
                stage.X.MoveTo(x, y);
                probes.Add(stage.X.Button(true));
                held = true;
                release = probes[^1] + Stopwatch.Frequency * 30 / 1000;
                next = probes[^1] + Stopwatch.Frequency * 50 / 1000;
            }
            int count = timeline.Count;
            if (timeline.PeakFrom(scanned) > Heard)
            {
                heard = true;
                break;
            }
            scanned = count;
            Thread.Sleep(1);
        }
        if (held)
            stage.X.Button(false);
        if (!heard)
        {
            why = $"no press sounded within {timeout.TotalSeconds:F0} s of the window's map";
            return null;
        }
        Thread.Sleep(300);
        var s = timeline.Snapshot();
        if (Onsets.Find(s, startIndex + 1, s.Length, SinkTimeline.Rate) is not int onset)
        {
            why = "a sound was heard but no attack was found in it";
            return null;
        }
        double heardAt = timeline.SecondsOf(onset, probes[^1]);

        var presses = new List<long>();
        for (int n = 0; n < 8; n++)
        {
            var (x, y) = point(n);
            stage.X.MoveTo(x, y);
            Thread.Sleep(20);
            presses.Add(stage.X.Button(true));
            Thread.Sleep(60);
            stage.X.Button(false);
            Thread.Sleep(300);
        }
        Thread.Sleep(300);
        var latencies = HeardPresses.Latencies(timeline, presses).Where(h => h != null).Select(h => h!.Value).ToArray();
        if (latencies.Length == 0)
        {
            why = "none of the presses after the first sound was heard";
            return null;
        }
        double shortest = latencies.Min();
        long first = probes.LastOrDefault(t => SinkTimeline.Seconds(t) <= heardAt - shortest / 1000);
        if (first == 0)
        {
            why = "the first sound came sooner after the first press than any press's sound did later";
            return null;
        }
        return first;
    }
}
