using Raylib_cs;

namespace Tessaro.Desktop.Graphics;

/// <summary>Draws every frame whole in the window's drawing buffer and swaps it.</summary>
internal sealed class WholePresenter : IFramePresenter
{
    public bool Retains(int width, int height) => false;

    public void Begin(int width, int height)
    {
    }

    public void End(int width, int height)
    {
    }

    public void Show(IReadOnlyList<PixelRect>? regions, int width, int height) => Raylib.SwapScreenBuffer();

    public void Dispose()
    {
    }
}
