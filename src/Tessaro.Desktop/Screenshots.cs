using Tessaro.Engine;

namespace Tessaro.Desktop;

/// <summary>Takes pictures of scenes in a real window (under Xvfb in tests) for looking at them.</summary>
public static class Screenshots
{
    /// <summary>
    /// Opens a window, boots <paramref name="scene"/> of a game that <paramref name="register"/> sets
    /// up, runs <paramref name="frames"/> frames (calling <paramref name="beforeFrame"/> with the game
    /// and frame number before each), saves the last frame to <paramref name="path"/> and closes.
    /// </summary>
    public static void Capture(Func<Game> makeGame, string scene, string path, int frames = 60, Action<Game, int>? beforeFrame = null, int width = 1280, int height = 720)
    {
        using var window = new DesktopWindow(width, height, Engine.ReportWriter.Standard());
        var game = makeGame();
        game.Boot(scene);
        window.Run(game, new WindowRunOptions
        {
            Frames = frames,
            BeforeFrame = f => beforeFrame?.Invoke(game, f),
            FrameDrawn = f =>
            {
                if (f == frames && !DesktopWindow.SaveScreenshot(path))
                    throw new IOException($"The screenshot could not be saved to {path}.");
            },
        });
    }

    /// <summary>
    /// The pixels drawn so far in this frame (call from a frame callback), row by row from the top,
    /// each as 0xRRGGBB.
    /// </summary>
    public static unsafe uint[] ReadFrame(out int width, out int height)
    {
        var img = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            width = img.Width;
            height = img.Height;
            var pixels = new uint[width * height];
            var p = (byte*)img.Data;
            for (int i = 0; i < pixels.Length; i++)
                pixels[i] = ((uint)p[i * 4] << 16) | ((uint)p[i * 4 + 1] << 8) | p[i * 4 + 2];
            return pixels;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }

    /// <summary>Writes a picture made in code to a PNG file (no window needed); false when it cannot be written.</summary>
    public static unsafe bool WritePng(Texture picture, string path)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        fixed (byte* p = picture.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            return Raylib_cs.Raylib.ExportImage(img, path);
        }
    }
}
