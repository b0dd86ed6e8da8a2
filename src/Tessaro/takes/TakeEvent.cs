namespace Tessaro.Takes;

/// <summary>One moment of a take.</summary>
/// <param name="Seconds">When it happened, in seconds from the start of the take.</param>
/// <param name="Kind">What happened.</param>
/// <param name="Key">The key (0 is A0, 87 is C8) for a press or release; 0 otherwise.</param>
/// <param name="Value">The velocity of a press, the pedal's position (0 or 127), the instrument or the reverberation.</param>
public readonly record struct TakeEvent(double Seconds, TakeEventKind Kind, int Key = 0, int Value = 0)
{
    /// <summary>A key going down at <paramref name="velocity"/>.</summary>
    public static TakeEvent Press(double seconds, int key, int velocity) => new(seconds, TakeEventKind.Press, key, velocity);

    /// <summary>A key coming up.</summary>
    public static TakeEvent Release(double seconds, int key) => new(seconds, TakeEventKind.Release, key);

    /// <summary>The pedal going down or up.</summary>
    public static TakeEvent Pedal(double seconds, bool down) => new(seconds, TakeEventKind.Pedal, 0, down ? 127 : 0);

    /// <summary>The MIDI note number of the key (21 to 108).</summary>
    public int Note => Key + 21;
}
