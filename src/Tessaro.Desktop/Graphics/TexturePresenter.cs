using System.Runtime.InteropServices;
using Raylib_cs;
using Tessaro.Desktop.Native;

namespace Tessaro.Desktop.Graphics;

/// <summary>
/// Draws in a render texture that is the frame, so it always holds the last one whatever the
/// window system does with its buffers after a swap; each frame copies the whole texture into
/// the drawing buffer in one blit and swaps.
/// </summary>
internal sealed partial class TexturePresenter : IFramePresenter
{
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;
    private RenderTexture2D frame;
    private bool drawn;

    public bool DrawsWhole => false;

    public bool Retains(int width, int height) => drawn && frame.Texture.Width == width && frame.Texture.Height == height;

    public void Begin(int width, int height)
    {
        if (frame.Id == 0 || frame.Texture.Width != width || frame.Texture.Height != height)
        {
            if (frame.Id != 0)
                Raylib.UnloadRenderTexture(frame);
            frame = Raylib.LoadRenderTexture(width, height);
            drawn = false;
        }
        Raylib.BeginTextureMode(frame);
    }

    public void End(int width, int height)
    {
        Raylib.EndTextureMode();
        Rlgl.BindFramebuffer(ReadFramebuffer, frame.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        RaylibNative.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        drawn = true;
    }

    public void Show(IReadOnlyList<PixelRect>? regions, int width, int height) => Raylib.SwapScreenBuffer();

    public void Dispose()
    {
        if (frame.Id != 0)
            Raylib.UnloadRenderTexture(frame);
        frame = default;
    }
}
