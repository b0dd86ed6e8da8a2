using System.Numerics;

namespace Tessaro.Engine.Graphics;

/// <summary>
/// Maps world units (y up) to the window's pixels (y down). The screen is the whole window: the
/// scale is chosen so that the scenes' design area (<see cref="DesignSize"/>) fits the window, and
/// whatever the window has beyond it is more view, which the scenes fill by laying themselves out
/// (<see cref="ILayoutHandler"/>).
/// </summary>
public sealed class Camera
{
    /// <summary>The area every scene is designed to show, in world units: 12.8 by 7.2.</summary>
    public static readonly Vector2 DesignSize = new(12.8f, 7.2f);

    /// <summary>The screen (window) size in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    /// <summary>Fits the design area into a window of <paramref name="pixels"/>: the screen becomes the window.</summary>
    public void Fit(Vector2 pixels)
    {
        if (!(pixels.X >= 1f && pixels.Y >= 1f))
            return;
        ScreenSize = pixels;
        PixelsPerUnit = MathF.Min(pixels.X / DesignSize.X, pixels.Y / DesignSize.Y);
    }

    /// <summary>The view's size in world units.</summary>
    public Vector2 ViewSize => new(ViewWidth, ViewHeight);

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>The world point at the centre of the screen.</summary>
    public Vector2 Center { get; set; }

    /// <summary>Width of the view in world units.</summary>
    public float ViewWidth => ScreenSize.X / PixelsPerUnit;

    /// <summary>Height of the view in world units.</summary>
    public float ViewHeight => ScreenSize.Y / PixelsPerUnit;

    /// <summary>World point to screen pixel.</summary>
    public Vector2 WorldToScreen(Vector2 w) =>
        new((w.X - Center.X) * PixelsPerUnit + ScreenSize.X / 2f, ScreenSize.Y / 2f - (w.Y - Center.Y) * PixelsPerUnit);

    /// <summary>Screen pixel to world point.</summary>
    public Vector2 ScreenToWorld(Vector2 s) =>
        new((s.X - ScreenSize.X / 2f) / PixelsPerUnit + Center.X, (ScreenSize.Y / 2f - s.Y) / PixelsPerUnit + Center.Y);
}
