namespace Tessaro.Engine.Graphics;

/// <summary>
/// Draws its object's rectangle (<see cref="SceneObject.Size"/>, centred on the object's position):
/// a flat colour or a vertical gradient, optionally a texture, rounded corners and an outline.
/// </summary>
public sealed class Sprite : Component
{
    /// <summary>Fill colour; the top colour when <see cref="BottomColor"/> is set. Multiplies the texture.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>When set, the fill of an untextured rectangle runs from <see cref="Color"/> at the top to this at the bottom.</summary>
    public Color? BottomColor { get; set; }

    /// <summary>A picture stretched over the rectangle (rectangles only), tinted by <see cref="Color"/>.</summary>
    public Texture? Texture { get; set; }

    /// <summary>The outline filled.</summary>
    public Shape Shape { get; set; } = Shape.Rectangle;

    /// <summary>Corner radius in world units (rectangles only).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Outline colour; no outline when null.</summary>
    public Color? OutlineColor { get; set; }

    /// <summary>Outline width in world units.</summary>
    public float OutlineWidth { get; set; } = 0.02f;
}
