namespace Tessaro.Engine;

/// <summary>A short text on a box of a <see cref="Canvas"/>, centred across it near its bottom edge.</summary>
/// <param name="Box">The <see cref="CanvasBox.Id"/> of its box.</param>
/// <param name="Value">The text; keep the same string object from frame to frame (a table of them), so nothing is made per frame.</param>
/// <param name="FontSize">Glyph height in world units.</param>
/// <param name="Color">The glyphs' colour.</param>
/// <param name="Inset">How far above the box's bottom edge the text's box starts, in world units.</param>
public readonly record struct CanvasLabel(int Box, string Value, float FontSize, Color Color, float Inset);
