namespace Tessaro.Notes;

/// <summary>What a note event says happened.</summary>
public enum NoteEventKind
{
    /// <summary>A key went down at a velocity.</summary>
    KeyDown,

    /// <summary>A key came up.</summary>
    KeyUp,

    /// <summary>The sustain pedal went down (the first source to hold it).</summary>
    PedalDown,

    /// <summary>The sustain pedal came up (the last source holding it let go).</summary>
    PedalUp,

    /// <summary>Every note is to fall silent at once (MIDI's all-sound-off).</summary>
    SoundOff,
}
