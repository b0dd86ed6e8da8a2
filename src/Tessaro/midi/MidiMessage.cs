namespace Tessaro.Midi;

/// <summary>
/// One three-byte MIDI channel message as it goes out: a note-on, a note-off or a controller.
/// </summary>
/// <param name="Status">The status byte: the kind in the high nibble, the channel (0 to 15) in the low one.</param>
/// <param name="Data1">The note or the controller number, 0 to 127.</param>
/// <param name="Data2">The velocity or the controller's value, 0 to 127.</param>
public readonly record struct MidiMessage(byte Status, byte Data1, byte Data2)
{
    /// <summary>The high nibble of a note-off's status byte.</summary>
    public const byte NoteOffKind = 0x80;

    /// <summary>The high nibble of a note-on's status byte.</summary>
    public const byte NoteOnKind = 0x90;

    /// <summary>The high nibble of a controller's status byte.</summary>
    public const byte ControlKind = 0xB0;

    /// <summary>The sustain pedal's controller.</summary>
    public const byte Sustain = 64;

    /// <summary>The all-sound-off controller.</summary>
    public const byte AllSoundOff = 120;

    /// <summary>A note-on of <paramref name="note"/> at <paramref name="velocity"/> (1 to 127) on <paramref name="channel"/> (0 to 15).</summary>
    public static MidiMessage NoteOn(int channel, int note, int velocity) =>
        new((byte)(NoteOnKind | (channel & 15)), (byte)(note & 127), (byte)Math.Clamp(velocity, 1, 127));

    /// <summary>A note-off of <paramref name="note"/> on <paramref name="channel"/> (0 to 15), with a release velocity of 0.</summary>
    public static MidiMessage NoteOff(int channel, int note) => new((byte)(NoteOffKind | (channel & 15)), (byte)(note & 127), 0);

    /// <summary>Controller <paramref name="controller"/> set to <paramref name="value"/> on <paramref name="channel"/> (0 to 15).</summary>
    public static MidiMessage Control(int channel, int controller, int value) =>
        new((byte)(ControlKind | (channel & 15)), (byte)(controller & 127), (byte)Math.Clamp(value, 0, 127));

    /// <summary>The channel, 0 to 15.</summary>
    public int Channel => Status & 15;

    /// <summary>True for a note-on with a velocity (a note-on at velocity 0 is a note-off).</summary>
    public bool IsNoteOn => (Status & 0xF0) == NoteOnKind && Data2 > 0;

    /// <summary>True for a note-off, or a note-on at velocity 0.</summary>
    public bool IsNoteOff => (Status & 0xF0) == NoteOffKind || ((Status & 0xF0) == NoteOnKind && Data2 == 0);

    /// <summary>True for the sustain pedal's controller.</summary>
    public bool IsPedal => (Status & 0xF0) == ControlKind && Data1 == Sustain;

    /// <summary>Writes the three bytes to <paramref name="to"/>.</summary>
    public void CopyTo(Span<byte> to)
    {
        to[0] = Status;
        to[1] = Data1;
        to[2] = Data2;
    }
}
