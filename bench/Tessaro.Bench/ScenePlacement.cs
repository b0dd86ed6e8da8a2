namespace Tessaro.Bench;

/// <summary>Where a point of the app's 1280x720 scene is on the screen: the window's origin plus the letterbox fit.</summary>
internal readonly record struct ScenePlacement(int WindowX, int WindowY, int Width, int Height)
{
    /// <summary>The screen point of scene point (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public (int X, int Y) ToScreen(int x, int y)
    {
        double scale = Math.Min(Width / 1280.0, Height / 720.0);
        double left = (Width - 1280 * scale) / 2, top = (Height - 720 * scale) / 2;
        return (WindowX + (int)Math.Round(left + x * scale), WindowY + (int)Math.Round(top + y * scale));
    }
}
