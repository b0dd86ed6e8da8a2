namespace Tessaro.Engine.Graphics;

/// <summary>The outline a <see cref="Sprite"/> fills.</summary>
public enum Shape
{
    /// <summary>The object's rectangle, with optional rounded corners.</summary>
    Rectangle,

    /// <summary>The ellipse inside the object's rectangle.</summary>
    Ellipse,

    /// <summary>A triangle pointing left, filling the rectangle.</summary>
    TriangleLeft,

    /// <summary>A triangle pointing right, filling the rectangle.</summary>
    TriangleRight,

    /// <summary>A triangle pointing up, filling the rectangle.</summary>
    TriangleUp,

    /// <summary>A triangle pointing down, filling the rectangle.</summary>
    TriangleDown,
}
