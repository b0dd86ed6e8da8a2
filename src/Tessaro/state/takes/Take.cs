namespace Tessaro.State.Takes;

/// <summary>
/// A recorded performance: every press and release with its velocity, the sustain pedal, and the
/// instrument and reverberation it was played with, in time order.
/// </summary>
public sealed class Take
{
    /// <summary>The instrument numbers of the three instruments as General MIDI programs, in the app's order.</summary>
    public static readonly int[] Programs = { 0, 4, 25 };

    /// <summary>Creates a take from events (sorted here by time, keeping the order of events at the same time).</summary>
    public Take(string name, IEnumerable<TakeEvent> events, int instrument = 0, int hall = 0)
    {
        Name = name;
        Events = events.OrderBy(e => e.Seconds).ToArray();
        Instrument = Math.Clamp(instrument, 0, Programs.Length - 1);
        Hall = hall == 0 ? 0 : 1;
    }

    /// <summary>The take's name (its track name).</summary>
    public string Name { get; }

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<TakeEvent> Events { get; }

    /// <summary>The instrument at the start: 0 grand piano, 1 electric piano, 2 guitar.</summary>
    public int Instrument { get; }

    /// <summary>The reverberation at the start: 0 dry, 1 hall.</summary>
    public int Hall { get; }

    /// <summary>The time of the last event, in seconds.</summary>
    public double Length => Events.Count == 0 ? 0.0 : Events[^1].Seconds;

    /// <summary>How many presses the take holds.</summary>
    public int Presses => Events.Count(e => e.Kind == TakeEventKind.Press);

    /// <summary>The instrument for a General MIDI program: the electric pianos play the electric piano, the guitars the guitar, everything else the grand.</summary>
    public static int InstrumentOf(int program) => program switch
    {
        4 or 5 => 1,
        >= 24 and <= 31 => 2,
        _ => 0,
    };
}
