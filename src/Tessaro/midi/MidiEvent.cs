namespace Tessaro.Midi;

/// <summary>One event from a MIDI keyboard, on any of the 16 channels.</summary>
/// <param name="Kind">What happened.</param>
/// <param name="Channel">The channel, 0 to 15.</param>
/// <param name="Note">The note number for note events (60 is middle C), else 0.</param>
/// <param name="Value">The velocity of a note-on, the release velocity of a note-off, the pedal's position, else 0.</param>
public readonly record struct MidiEvent(MidiEventKind Kind, int Channel, int Note, int Value)
{
    /// <summary>The lowest note of the 88 keys, A0.</summary>
    public const int LowestNote = 21;

    /// <summary>The highest note of the 88 keys, C8.</summary>
    public const int HighestNote = 108;
}
