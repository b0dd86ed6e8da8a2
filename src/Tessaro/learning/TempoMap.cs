namespace Tessaro.Learning;

/// <summary>
/// A piece's tempo changes: converts between the file's ticks, quarter notes and seconds of the
/// piece at 100 % speed. A file without a tempo plays at 120 quarter notes a minute, as the
/// standard says.
/// </summary>
public sealed class TempoMap
{
    /// <summary>The length of a quarter note when a file sets no tempo (120 a minute).</summary>
    public const double DefaultQuarterSeconds = 0.5;

    private readonly TempoChange[] changes;

    /// <summary>
    /// Builds the map from tempo changes as (tick, microseconds per quarter note), in any order;
    /// of several at the same tick the last given holds.
    /// </summary>
    public TempoMap(int ticksPerQuarter, IEnumerable<(long Tick, int MicrosecondsPerQuarter)> tempos)
    {
        if (ticksPerQuarter <= 0)
            throw new ArgumentOutOfRangeException(nameof(ticksPerQuarter), ticksPerQuarter, "A file counts at least one tick per quarter note.");
        TicksPerQuarter = ticksPerQuarter;
        var sorted = tempos.Where(t => t.MicrosecondsPerQuarter > 0 && t.Tick >= 0)
            .Select((t, order) => (t.Tick, t.MicrosecondsPerQuarter, order))
            .OrderBy(t => t.Tick).ThenBy(t => t.order).ToList();
        var tickList = new List<long> { 0 };
        var changeList = new List<TempoChange> { new(0.0, 0.0, DefaultQuarterSeconds) };
        foreach (var (tick, micros, _) in sorted)
        {
            double quarter = micros / 1e6;
            var last = changeList[^1];
            if (tick == tickList[^1])
            {
                changeList[^1] = last with { QuarterSeconds = quarter };
                continue;
            }
            double beat = (double)tick / ticksPerQuarter;
            double seconds = last.Start + (beat - last.StartBeat) * last.QuarterSeconds;
            tickList.Add(tick);
            changeList.Add(new TempoChange(seconds, beat, quarter));
        }
        changes = changeList.ToArray();
    }

    /// <summary>The file's ticks per quarter note.</summary>
    public int TicksPerQuarter { get; }

    /// <summary>The tempo changes in time order; the first starts at 0.</summary>
    public ReadOnlySpan<TempoChange> Changes => changes;

    /// <summary>The time of a tick, in seconds.</summary>
    public double SecondsAt(long tick) => SecondsAtBeat((double)tick / TicksPerQuarter);

    /// <summary>The time of a point given in quarter notes, in seconds.</summary>
    public double SecondsAtBeat(double beat)
    {
        var c = changes[IndexAtBeat(beat)];
        return c.Start + (beat - c.StartBeat) * c.QuarterSeconds;
    }

    /// <summary>The point at <paramref name="seconds"/>, in quarter notes.</summary>
    public double BeatAt(double seconds)
    {
        int lo = 0, hi = changes.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (changes[mid].Start <= seconds)
                lo = mid;
            else
                hi = mid - 1;
        }
        var c = changes[lo];
        return c.StartBeat + (seconds - c.Start) / c.QuarterSeconds;
    }

    /// <summary>The tempo that holds at <paramref name="seconds"/>.</summary>
    public TempoChange TempoAt(double seconds) => changes[IndexAtBeat(BeatAt(seconds))];

    private int IndexAtBeat(double beat)
    {
        int lo = 0, hi = changes.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (changes[mid].StartBeat <= beat)
                lo = mid;
            else
                hi = mid - 1;
        }
        return lo;
    }
}
