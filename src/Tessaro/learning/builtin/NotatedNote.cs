namespace Tessaro.Learning.BuiltIn;

/// <summary>A note as the built-in pieces' notation gives it, in ticks of <see cref="PieceNotation.TicksPerQuarter"/> a quarter.</summary>
/// <param name="Tick">When it is struck.</param>
/// <param name="Length">How long it is held.</param>
/// <param name="Midi">The MIDI note.</param>
/// <param name="Velocity">How hard, 1 to 127.</param>
public readonly record struct NotatedNote(long Tick, long Length, int Midi, int Velocity);
