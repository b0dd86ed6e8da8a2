using Raylib_cs;

namespace Tessaro.Desktop.Graphics;

/// <summary>
/// Draws in the window's drawing buffer and never swaps it, so it always holds the last frame:
/// a frame draws only its changed regions there and copies just those to the screen. The driver
/// makes the buffer anew (its pixels lost) when it finds the window resized, which it checks when
/// the viewport is set; so each frame sets it (and the projection) first, a frame is shown only while
/// the window system's size is the frame's, and the frame after one that was not is drawn whole.
/// </summary>
internal sealed class SubBufferPresenter(GlxNative glx) : IFramePresenter
{
    private (int W, int H) shown = (-1, -1);
    private (int W, int H) settled = (-1, -1);

    public bool DrawsWhole => false;

    public bool Retains(int width, int height) => shown == (width, height);

    public void Begin(int width, int height) => WholePresenter.Project(width, height);

    public void End(int width, int height)
    {
    }

    public void Show(IReadOnlyList<PixelRect>? regions, int width, int height)
    {
        // While the window system resizes the window (fullscreen on and off), the frame may be of
        // another size than its buffer: a copy outside the buffer is an X error, which ends the
        // process. Such a frame is not shown; the next is drawn whole at the size that holds.
        if (glx.DrawableSize() != (width, height))
        {
            shown = (-1, -1);
            return;
        }
        if (regions == null)
        {
            // The first whole frame at a new size is swapped, which the driver shows at its
            // buffer's own size and after which it takes up the window's new size; the frame after
            // that is drawn whole again and copied, and from then on the buffer is kept.
            if (settled != (width, height))
            {
                Raylib.SwapScreenBuffer();
                settled = (width, height);
                shown = (-1, -1);
                return;
            }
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
