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

    /// <summary>
    /// The app playing the hands the player leaves to it in the learning view: its sound was
    /// scheduled ahead in the audio clock, so on the stream it moves its keys and is recorded, and
    /// it earns nothing.
    /// </summary>
    Learning,
}
