namespace Tessaro.Midi;

/// <summary>What a MIDI event asks of the keyboard.</summary>
public enum MidiEventKind
{
    /// <summary>A key went down: <see cref="MidiEvent.Note"/> with <see cref="MidiEvent.Value"/> as its velocity (1 to 127).</summary>
    NoteOn,

    /// <summary>A key came up (a note-off, or a note-on with velocity 0).</summary>
    NoteOff,

    /// <summary>The sustain pedal (controller 64) moved: <see cref="MidiEvent.Value"/> 0 to 127, down from 64 on.</summary>
    Sustain,

    /// <summary>Every held note is to be released (controllers 123 to 127).</summary>
    AllNotesOff,

    /// <summary>Every note is to be released and silenced at once (controller 120).</summary>
    AllSoundOff,
}
