using System.Numerics;

namespace Tessaro.Engine;

/// <summary>An axis-aligned rectangle: (<see cref="X"/>, <see cref="Y"/>) is its lowest corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    /// <summary>Right edge.</summary>
    public float Right => X + Width;

    /// <summary>Top edge (world y grows upwards).</summary>
    public float Top => Y + Height;

    /// <summary>Centre point.</summary>
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    /// <summary>Whether the point lies inside; the left and bottom edges belong to the rectangle, the right and top edges do not.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Top;
}
