namespace Tessaro.Engine.Graphics;

/// <summary>Horizontal placement of a <see cref="Text"/> inside its object's rectangle.</summary>
public enum TextAlign
{
    /// <summary>Against the left edge.</summary>
    Left,

    /// <summary>Centred.</summary>
    Center,

    /// <summary>Against the right edge.</summary>
    Right,
}
