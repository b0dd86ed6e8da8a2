namespace Tessaro.Learning.BuiltIn;

/// <summary>
/// A piece that comes with the app, entered as note data in <see cref="PieceNotation"/>: each hand
/// as one or more voices. The notes of the public-domain compositions are the works' own; the
/// arrangements (the accompaniments, the hands, the lengths) are this app's.
/// </summary>
/// <param name="FileName">The MIDI file it is written to, which also keys its results.</param>
/// <param name="Title">Its title, as the list shows it.</param>
/// <param name="Source">Where its notes come from.</param>
/// <param name="Level">How hard it is, 1 (first steps) to 4.</param>
/// <param name="Tempo">Quarter notes a minute.</param>
/// <param name="Numerator">The time signature's upper figure.</param>
/// <param name="Denominator">The time signature's lower figure.</param>
/// <param name="Right">The right hand's voices (none for a piece for the left hand).</param>
/// <param name="Left">The left hand's voices (none for a piece for the right hand).</param>
public sealed record BuiltInPiece(string FileName, string Title, string Source, int Level, int Tempo, int Numerator, int Denominator, string[] Right, string[] Left);
