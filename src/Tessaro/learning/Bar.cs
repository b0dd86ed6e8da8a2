namespace Tessaro.Learning;

/// <summary>One bar of a piece, by its time signature: where it starts and how its beats fall.</summary>
/// <param name="Index">The bar's place, 0 for the first (shown to the player as 1).</param>
/// <param name="Start">When it starts, in seconds of the piece at 100 % speed.</param>
/// <param name="End">When the next bar starts, in seconds.</param>
/// <param name="StartBeat">When it starts, in quarter notes.</param>
/// <param name="Numerator">Beats in the bar (the time signature's upper figure).</param>
/// <param name="Denominator">The beat's note value (the lower figure: 4 a quarter, 8 an eighth).</param>
/// <param name="FirstBeat">The index of its first beat in <see cref="Piece.Beats"/>.</param>
public readonly record struct Bar(int Index, double Start, double End, double StartBeat, int Numerator, int Denominator, int FirstBeat);
