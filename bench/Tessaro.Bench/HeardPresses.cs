namespace Tessaro.Bench;

/// <summary>Relates presses sent at known Stopwatch times to the attacks heard on the sink's monitor.</summary>
internal static class HeardPresses
{
    /// <summary>How long after a press its sound may start and still count as its sound.</summary>
    public static readonly TimeSpan Window = TimeSpan.FromMilliseconds(200);

    /// <summary>
    /// For each press, the time from the press to the first attack after it, in ms, or null when
    /// none came within <see cref="Window"/>. Each press is placed in the recording by the sink's
    /// timing near it; the search starts 1 ms before, so a small error of that placement shows
    /// as a figure, not as a lost press.
    /// </summary>
    public static double?[] Latencies(SinkTimeline timeline, IReadOnlyList<long> presses)
    {
        var s = timeline.Snapshot();
        int rate = SinkTimeline.Rate;
        var result = new double?[presses.Count];
        for (int n = 0; n < presses.Count; n++)
        {
            double at = timeline.IndexAt(presses[n]);
            int from = (int)at - rate / 1000;
            int to = from + (int)(Window.TotalSeconds * rate);
            if (from < 1 || to > s.Length)
                continue;
            if (Onsets.Find(s, from, to, rate) is int onset)
                result[n] = (timeline.SecondsOf(onset, presses[n]) - SinkTimeline.Seconds(presses[n])) * 1000;
        }
        return result;
    }
}
