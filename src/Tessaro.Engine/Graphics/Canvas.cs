namespace Tessaro.Engine;

/// <summary>
/// A flat, opaque field over its object's rectangle, with what moves on it given as lists its
/// owner fills again every frame: rules across the field, solid boxes on two planes (a box of the
/// upper plane lies over the boxes of the lower one), and short labels, each on its box. Positions
/// are world units, clipped to the field. Nothing of it has rounded corners, gradients or
/// transparency, so a window that keeps its last frame redraws of it only the pixels that changed:
/// the rows a box moved over, the rows of a rule that moved. A label is drawn only where it fits
/// wholly inside its box as the field shows it.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The field's colour (opaque).</summary>
    public Color Background { get; set; } = Color.Black;

    /// <summary>The rules, drawn over the background and under every box, in order.</summary>
    public List<CanvasRule> Rules { get; } = new();

    /// <summary>The boxes, in drawing order within their plane.</summary>
    public List<CanvasBox> Boxes { get; } = new();

    /// <summary>The labels, drawn over every box.</summary>
    public List<CanvasLabel> Labels { get; } = new();

    /// <summary>Empties the three lists (keeping their room, so refilling them allocates nothing).</summary>
    public void Clear()
    {
        Rules.Clear();
        Boxes.Clear();
        Labels.Clear();
    }
}
