using Raylib_cs;

namespace Tessaro.Desktop.Graphics;

/// <summary>Draws every frame whole in the window's drawing buffer and swaps it.</summary>
internal sealed class WholePresenter : IFramePresenter
{
    public bool DrawsWhole => true;

    public bool Retains(int width, int height) => false;

    public void Begin(int width, int height) => Project(width, height);

    /// <summary>
    /// Sets the viewport and projection for a window of this size, as the library does when it
    /// hears of a resize: a frame drawn before it hears (after the size was set) is drawn right.
    /// </summary>
    public static void Project(int width, int height)
    {
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    public void End(int width, int height)
    {
    }

    public void Show(IReadOnlyList<PixelRect>? regions, int width, int height) => Raylib.SwapScreenBuffer();

    public void Dispose()
    {
    }
}
