using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessaro.Desktop.Graphics;
using Tessaro.Desktop.Input;
using Tessaro.Engine;

namespace Tessaro.Desktop;

/// <summary>
/// The desktop window: runs a game frame by frame with vsync, draws it letterboxed, reads the
/// mouse, touch and keyboard, and quits the game the regular way (every component's app-quit step
/// first) when the window is closed or the process gets SIGTERM, SIGINT or SIGHUP.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private readonly SceneRenderer renderer;
    private readonly InputReader input = new();
    private readonly List<PosixSignalRegistration> signals = new();
    private volatile bool signalled;

    /// <summary>Opens the window, titled "Tessaro".</summary>
    public DesktopWindow(int width, int height, TextWriter errors, bool hidden = false)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint;
        if (hidden)
            flags |= ConfigFlags.HiddenWindow;
        RaylibLog.Install(errors);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Tessaro");
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is a display available?).");
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
        renderer = new SceneRenderer(errors);
        foreach (var sig in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            signals.Add(PosixSignalRegistration.Create(sig, ctx =>
            {
                ctx.Cancel = true;
                signalled = true;
            }));
        }
    }

    /// <summary>Measures text as this window draws it.</summary>
    public ITextMeasurer TextMeasurer => renderer.TextMeasurer;

    /// <summary>Whether a display answers (X11 or Wayland).</summary>
    public static bool DisplayAvailable => DisplayProbe.Problem(Environment.GetEnvironmentVariable) == null;

    /// <summary>
    /// Runs the game until it quits or the window closes. With <paramref name="fixedFrames"/> the
    /// run uses a steady 1/60 s frame time, calls <paramref name="beforeFrame"/> before each frame and
    /// <paramref name="onFrameDrawn"/> after drawing it (before it is shown), and stops after that
    /// many frames. <paramref name="editInput"/> may change what the devices reported (tests use it
    /// to move pointers in the real window).
    /// </summary>
    public void Run(Game game, int? fixedFrames = null, Action<int>? beforeFrame = null, Action<int>? onFrameDrawn = null, Action<InputSnapshot>? editInput = null)
    {
        int frame = 0;
        while (!game.HasQuit)
        {
            if (Raylib.WindowShouldClose() || signalled)
                break;
            beforeFrame?.Invoke(frame + 1);
            var snapshot = input.Read(renderer.Letterbox, game.Camera.ScreenSize);
            editInput?.Invoke(snapshot);
            float dt = fixedFrames != null ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
            game.Frame(dt, snapshot);

            Raylib.BeginDrawing();
            renderer.Draw(game, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            frame++;
            onFrameDrawn?.Invoke(frame);
            Raylib.EndDrawing();
            if (fixedFrames != null && frame >= fixedFrames)
                break;
        }
        // Closing the window or a signal still quits the regular way, so nothing earned is lost.
        game.Quit();
    }

    /// <summary>Saves what is drawn so far in this frame as a PNG (call from the frame callback).</summary>
    public static bool SaveScreenshot(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        bool saved = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        return saved;
    }

    /// <summary>The colour of a window pixel of the frame drawn so far (for tests), as 0xRRGGBB.</summary>
    public static uint ReadPixel(int x, int y)
    {
        var img = Raylib.LoadImageFromScreen();
        var c = Raylib.GetImageColor(img, x, y);
        Raylib.UnloadImage(img);
        return ((uint)c.R << 16) | ((uint)c.G << 8) | c.B;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var s in signals)
            s.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
