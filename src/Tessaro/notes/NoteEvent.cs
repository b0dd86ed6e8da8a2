namespace Tessaro.Notes;

/// <summary>
/// One event of the note stream: a key going down or up, the sustain pedal, or every sound off.
/// </summary>
/// <param name="Kind">What happened.</param>
/// <param name="Key">The key, 0 (A0) to 87 (C8); -1 for the pedal and sound off.</param>
/// <param name="Velocity">How hard a key went down, 1 to 127; 0 for every other event.</param>
/// <param name="Source">The input it came from.</param>
/// <param name="Timestamp">When it happened, on the <see cref="System.Diagnostics.Stopwatch"/> clock.</param>
/// <param name="Slide">
/// True when a pointer slid onto or off the key instead of pressing or lifting it, and for keys let
/// go because their keyboard went: such a key going down earns no coin, and coming up makes no
/// string noise.
/// </param>
public readonly record struct NoteEvent(NoteEventKind Kind, int Key, int Velocity, NoteSource Source, long Timestamp, bool Slide)
{
    /// <summary>The MIDI note number of the key (21 is A0, 108 is C8).</summary>
    public int Midi => Key + 21;
}
