namespace Tessaro.Takes;

/// <summary>
/// Turns a take's seconds into the ticks of the file written, through its tempo changes, the same
/// way a reader turns them back: from each tempo event's own tick on, a tick lasts that tempo's
/// microseconds per quarter note divided by the ticks per quarter. Times are handed in order.
/// </summary>
internal sealed class TickClock
{
    private readonly int ticksPerQuarter;
    private long fromTick;
    private double fromSeconds;
    private double ticksPerSecond;

    /// <summary>A clock at <paramref name="microsecondsPerQuarter"/> from the start, at <paramref name="ticksPerQuarter"/>.</summary>
    public TickClock(int ticksPerQuarter, int microsecondsPerQuarter)
    {
        this.ticksPerQuarter = ticksPerQuarter;
        ticksPerSecond = TicksPerSecond(microsecondsPerQuarter);
    }

    /// <summary>The tick nearest to <paramref name="seconds"/> (no earlier than the last tempo change's).</summary>
    public long Tick(double seconds) => fromTick + (long)Math.Round(Math.Max(0.0, seconds - fromSeconds) * ticksPerSecond);

    /// <summary>
    /// The tempo changes to <paramref name="microsecondsPerQuarter"/> at the tick nearest to
    /// <paramref name="seconds"/>; returns that tick. Later times count from there, as a reader
    /// counts them: from the tick's own time in the tempo before.
    /// </summary>
    public long Change(double seconds, int microsecondsPerQuarter)
    {
        long tick = Tick(seconds);
        fromSeconds += (tick - fromTick) / ticksPerSecond;
        fromTick = tick;
        ticksPerSecond = TicksPerSecond(microsecondsPerQuarter);
        return tick;
    }

    private double TicksPerSecond(int microsecondsPerQuarter) => ticksPerQuarter * 1_000_000.0 / microsecondsPerQuarter;
}
