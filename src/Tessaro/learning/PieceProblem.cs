namespace Tessaro.Learning;

/// <summary>Why a file could not be opened as a piece.</summary>
public enum PieceProblem
{
    /// <summary>There is no file at the path.</summary>
    Missing,

    /// <summary>The file could not be read (no permission, an I/O error).</summary>
    Unreadable,

    /// <summary>The path names a folder, a FIFO, a device or a socket.</summary>
    NotRegular,

    /// <summary>The file is larger than a piece can be.</summary>
    TooLarge,

    /// <summary>The file does not start as a MIDI file does.</summary>
    NotMidi,

    /// <summary>The file starts as a MIDI file but its contents cannot be read.</summary>
    Damaged,

    /// <summary>The file holds no note on the 88 keys.</summary>
    NoNotes,

    /// <summary>The file holds far more notes or bars than any piece.</summary>
    TooBig,
}
