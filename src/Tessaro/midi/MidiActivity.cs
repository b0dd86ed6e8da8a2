using System.Diagnostics;

namespace Tessaro.Midi;

/// <summary>
/// When MIDI last came in or went out, for the header's lamp: <see cref="Tick"/> from any thread at
/// each message, <see cref="Lit"/> on the main thread while one came within <see cref="FlashSeconds"/>.
/// </summary>
public sealed class MidiActivity
{
    /// <summary>How long the lamp stays lit after a message: long enough to be seen at a glance.</summary>
    public const double FlashSeconds = 0.15;

    private readonly Func<long> clock;
    private readonly long frequency;
    private long last;
    private bool any;

    /// <summary>Reads time from <paramref name="clock"/> in ticks of <paramref name="frequency"/> a second; by default the <see cref="Stopwatch"/>.</summary>
    public MidiActivity(Func<long>? clock = null, long frequency = 0)
    {
        this.clock = clock ?? Stopwatch.GetTimestamp;
        this.frequency = frequency > 0 ? frequency : Stopwatch.Frequency;
    }

    /// <summary>A message came in or went out now. Any thread.</summary>
    public void Tick()
    {
        Volatile.Write(ref last, clock());
        Volatile.Write(ref any, true);
    }

    /// <summary>True while the last message came less than <see cref="FlashSeconds"/> ago.</summary>
    public bool Lit => Volatile.Read(ref any) && clock() - Volatile.Read(ref last) < FlashSeconds * frequency;
}
