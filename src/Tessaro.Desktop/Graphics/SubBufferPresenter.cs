namespace Tessaro.Desktop.Graphics;

/// <summary>
/// Draws in the window's drawing buffer and never swaps it, so it always holds the last frame:
/// a frame draws only its changed regions there and copies just those to the screen.
/// </summary>
internal sealed class SubBufferPresenter(GlxNative glx) : IFramePresenter
{
    private (int W, int H) shown = (-1, -1);

    public bool Retains(int width, int height) => shown == (width, height);

    public void Begin(int width, int height)
    {
    }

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
