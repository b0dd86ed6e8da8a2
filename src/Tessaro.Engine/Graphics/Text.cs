namespace Tessaro.Engine.Graphics;

/// <summary>A line (or a few lines) of text drawn in its object's rectangle, vertically centred.</summary>
public sealed class Text : Component
{
    /// <summary>The string shown.</summary>
    public string Value { get; set; } = "";

    /// <summary>The colour of the glyphs.</summary>
    public Color Color { get; set; } = Color.Black;

    /// <summary>Glyph height in world units.</summary>
    public float FontSize { get; set; } = 0.3f;

    /// <summary>Horizontal placement.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Whether the bold face is used.</summary>
    public bool Bold { get; set; }
}
