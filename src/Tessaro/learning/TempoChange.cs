namespace Tessaro.Learning;

/// <summary>A tempo that holds from a point of a piece until the next change.</summary>
/// <param name="Start">When it starts, in seconds of the piece at 100 % speed.</param>
/// <param name="StartBeat">When it starts, in quarter notes.</param>
/// <param name="QuarterSeconds">The length of a quarter note, in seconds.</param>
public readonly record struct TempoChange(double Start, double StartBeat, double QuarterSeconds)
{
    /// <summary>The tempo in quarter notes per minute.</summary>
    public double BeatsPerMinute => 60.0 / QuarterSeconds;
}
