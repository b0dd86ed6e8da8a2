namespace Tessaro.Takes;

/// <summary>
/// A recorded performance: every press and release with its velocity, the sustain pedal, and the
/// instrument and reverberation it was played with, in time order.
/// </summary>
public sealed class Take
{
    /// <summary>The instrument numbers of the three instruments as General MIDI programs, in the app's order.</summary>
    public static readonly int[] Programs = { 0, 4, 25 };

    /// <summary>
    /// The longest wait between two events (or before the first) that a take is played and exported
    /// with, in seconds. Every note has died away long before (the longest rings 8.5 s, the hall's
    /// tail 2.5 s more), so a longer wait is silence only: a file with a rest of days would otherwise
    /// play and export as days long.
    /// </summary>
    public const double LongestSilence = 30.0;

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

    /// <summary>
    /// This take as it is heard: every wait longer than <see cref="LongestSilence"/> shortened to
    /// that, the events otherwise as they are. The take itself when it has no such wait.
    /// </summary>
    public Take WithSilencesShortened()
    {
        double last = 0.0;
        bool any = false;
        foreach (var e in Events)
        {
            any |= e.Seconds - last > LongestSilence;
            last = e.Seconds;
        }
        if (!any)
            return this;
        var events = new TakeEvent[Events.Count];
        double cut = 0.0;
        last = 0.0;
        for (int i = 0; i < events.Length; i++)
        {
            var e = Events[i];
            if (e.Seconds - last > LongestSilence)
                cut += e.Seconds - last - LongestSilence;
            last = e.Seconds;
            events[i] = e with { Seconds = e.Seconds - cut };
        }
        return new Take(Name, events, Instrument, Hall);
    }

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
