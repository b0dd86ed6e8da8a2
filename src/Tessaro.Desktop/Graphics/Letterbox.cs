using System.Numerics;

namespace Tessaro.Desktop.Graphics;

/// <summary>The scene's virtual screen scaled to fit the window, aspect kept, centred with bars.</summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset)
{
    /// <summary>The fit of a virtual screen into a window.</summary>
    public static Letterbox Fit(Vector2 virtualSize, Vector2 window)
    {
        float scale = MathF.Min(window.X / virtualSize.X, window.Y / virtualSize.Y);
        if (scale <= 0f || float.IsNaN(scale))
            scale = 1f;
        var used = virtualSize * scale;
        return new Letterbox(scale, (window - used) / 2f);
    }

    /// <summary>Virtual screen pixel to window pixel.</summary>
    public Vector2 ToWindow(Vector2 v) => Offset + v * Scale;

    /// <summary>Window pixel to virtual screen pixel.</summary>
    public Vector2 ToVirtual(Vector2 w) => (w - Offset) / Scale;
}
