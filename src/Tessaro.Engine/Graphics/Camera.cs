using System.Numerics;

namespace Tessaro.Engine;

/// <summary>
/// Maps world units (y up) to the scene's virtual screen (pixels, y down). The host scales the
/// virtual screen to the window, keeping its aspect.
/// </summary>
public sealed class Camera
{
    /// <summary>The virtual screen size in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    /// <summary>Pixels of the virtual screen per world unit.</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>The world point at the centre of the screen.</summary>
    public Vector2 Center { get; set; }

    /// <summary>Width of the view in world units.</summary>
    public float ViewWidth => ScreenSize.X / PixelsPerUnit;

    /// <summary>Height of the view in world units.</summary>
    public float ViewHeight => ScreenSize.Y / PixelsPerUnit;

    /// <summary>World point to virtual screen pixel.</summary>
    public Vector2 WorldToScreen(Vector2 w) =>
        new((w.X - Center.X) * PixelsPerUnit + ScreenSize.X / 2f, ScreenSize.Y / 2f - (w.Y - Center.Y) * PixelsPerUnit);

    /// <summary>Virtual screen pixel to world point.</summary>
    public Vector2 ScreenToWorld(Vector2 s) =>
        new((s.X - ScreenSize.X / 2f) / PixelsPerUnit + Center.X, (ScreenSize.Y / 2f - s.Y) / PixelsPerUnit + Center.Y);
}
