namespace Tessaro.Learning;

/// <summary>
/// One note of a piece. Times are in seconds of the piece at its own tempo (100 % speed), counted
/// from the file's start; beats are quarter notes, the unit a MIDI file's tempo counts.
/// </summary>
/// <param name="Key">The key, 0 (A0) to 87 (C8).</param>
/// <param name="Start">When the key must be struck, in seconds.</param>
/// <param name="Length">How long it is held, in seconds (0 for a note released at once).</param>
/// <param name="StartBeat">When it is struck, in quarter notes.</param>
/// <param name="LengthBeats">How long it is held, in quarter notes.</param>
/// <param name="Velocity">How hard it is struck, 1 to 127.</param>
/// <param name="Hand">The hand that plays it.</param>
/// <param name="Track">The file's track it came from.</param>
public readonly record struct PieceNote(int Key, double Start, double Length, double StartBeat, double LengthBeats, int Velocity, Hand Hand, int Track)
{
    /// <summary>The MIDI note number, 21 to 108.</summary>
    public int Midi => Key + Piece.LowestMidi;

    /// <summary>When the key is released, in seconds.</summary>
    public double End => Start + Length;
}
