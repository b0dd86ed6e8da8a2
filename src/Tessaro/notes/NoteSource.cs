namespace Tessaro.Notes;

/// <summary>Where a note event comes from.</summary>
public enum NoteSource
{
    /// <summary>The mouse or a finger on a key control.</summary>
    Pointer,

    /// <summary>The computer keyboard: its letter rows, and the Space bar as the pedal.</summary>
    ComputerKeyboard,

    /// <summary>A MIDI keyboard or raw MIDI input.</summary>
    Midi,

    /// <summary>A take playing back on the keys.</summary>
    Take,
}
