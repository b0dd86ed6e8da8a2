namespace Tessaro.Desktop.Graphics;

/// <summary>A rectangle of whole window pixels, x to the right and y down from the window's top-left corner.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>The rectangle of no pixels.</summary>
    public static readonly PixelRect Empty = new(0, 0, 0, 0);

    /// <summary>One past the last column.</summary>
    public int Right => X + Width;

    /// <summary>One past the last row.</summary>
    public int Bottom => Y + Height;

    /// <summary>True when it holds no pixel.</summary>
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>Pixels in it.</summary>
    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The pixels whose squares the rectangle from (<paramref name="left"/>, <paramref name="top"/>) to (<paramref name="right"/>, <paramref name="bottom"/>) touches at all.</summary>
    public static PixelRect Around(float left, float top, float right, float bottom)
    {
        if (!(right > left && bottom > top))
            return Empty;
        int x0 = (int)MathF.Floor(Math.Clamp(left, -1e6f, 1e6f)), y0 = (int)MathF.Floor(Math.Clamp(top, -1e6f, 1e6f));
        int x1 = (int)MathF.Ceiling(Math.Clamp(right, -1e6f, 1e6f)), y1 = (int)MathF.Ceiling(Math.Clamp(bottom, -1e6f, 1e6f));
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// The pixels whose centres lie inside the rectangle from (<paramref name="left"/>, <paramref name="top"/>)
    /// to (<paramref name="right"/>, <paramref name="bottom"/>) by a clear margin: a filled rectangle
    /// certainly covers them, whichever way the rasterizer rounds its edges.
    /// </summary>
    public static PixelRect Within(float left, float top, float right, float bottom)
    {
        const float margin = 0.05f;
        if (!(right - left > 1f && bottom - top > 1f))
            return Empty;
        int x0 = (int)MathF.Ceiling(Math.Clamp(left - 0.5f + margin, -1e6f, 1e6f)), y0 = (int)MathF.Ceiling(Math.Clamp(top - 0.5f + margin, -1e6f, 1e6f));
        int x1 = (int)MathF.Floor(Math.Clamp(right - 0.5f - margin, -1e6f, 1e6f)) + 1, y1 = (int)MathF.Floor(Math.Clamp(bottom - 0.5f - margin, -1e6f, 1e6f)) + 1;
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : Empty;
    }

    /// <summary>The rectangle grown by <paramref name="pixels"/> on every side.</summary>
    public PixelRect Grown(int pixels) => IsEmpty ? this : new PixelRect(X - pixels, Y - pixels, Width + 2 * pixels, Height + 2 * pixels);

    /// <summary>Whether the two share a pixel.</summary>
    public bool Intersects(PixelRect o) => !IsEmpty && !o.IsEmpty && X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    /// <summary>Whether every pixel of <paramref name="o"/> is in this one.</summary>
    public bool Contains(PixelRect o) => !IsEmpty && !o.IsEmpty && o.X >= X && o.Right <= Right && o.Y >= Y && o.Bottom <= Bottom;

    /// <summary>The pixels in both.</summary>
    public PixelRect Intersect(PixelRect o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y), x1 = Math.Min(Right, o.Right), y1 = Math.Min(Bottom, o.Bottom);
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : Empty;
    }

    /// <summary>The smallest rectangle holding both (an empty one adds nothing).</summary>
    public PixelRect Union(PixelRect o)
    {
        if (IsEmpty)
            return o;
        if (o.IsEmpty)
            return this;
        int x0 = Math.Min(X, o.X), y0 = Math.Min(Y, o.Y), x1 = Math.Max(Right, o.Right), y1 = Math.Max(Bottom, o.Bottom);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }
}
