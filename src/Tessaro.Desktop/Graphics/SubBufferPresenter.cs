using Raylib_cs;

namespace Tessaro.Desktop.Graphics;

/// <summary>
/// Draws in the window's drawing buffer and never swaps it, so it always holds the last frame:
/// a frame draws only its changed regions there and copies just those to the screen. The driver
/// makes the buffer anew (its pixels lost) when it finds the window resized, which it checks when
/// the viewport is set; so each frame sets it (and the projection) first, and the frame is drawn whole unless the
/// buffer was drawn whole at the size the window has now.
/// </summary>
internal sealed class SubBufferPresenter(GlxNative glx) : IFramePresenter
{
    private (int W, int H) shown = (-1, -1);

    public bool DrawsWhole => false;

    public bool Retains(int width, int height) => shown == (width, height) && glx.DrawableSize() == (width, height);

    public void Begin(int width, int height) => WholePresenter.Project(width, height);

    public void End(int width, int height)
    {
    }

    public void Show(IReadOnlyList<PixelRect>? regions, int width, int height)
    {
        if (regions == null)
        {
            glx.CopyToScreen(new PixelRect(0, 0, width, height), height);
            shown = (width, height);
            return;
        }
        for (int i = 0; i < regions.Count; i++)
            glx.CopyToScreen(regions[i], height);
    }

    public void Dispose()
    {
    }
}
