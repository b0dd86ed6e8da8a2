using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessaro.Desktop.Graphics;
using Tessaro.Desktop.Input;
using Tessaro.Desktop.Native;
using Tessaro.Engine;

namespace Tessaro.Desktop;

/// <summary>
/// The desktop window: hands every mouse and key transition to the game the moment it arrives,
/// runs the game's frames at the display's rate while something moves and at a low rate at rest,
/// draws (the scene laid out for the window's own size) only when what is shown changed or the window was exposed or resized, and
/// in between sleeps on the window's events. It quits the game the regular way (every component's
/// app-quit step first) when the window is closed or the process gets SIGTERM, SIGINT or SIGHUP.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    /// <summary>How often frames run at rest, when nothing moves: timers and countdowns still advance.</summary>
    internal const double RestInterval = 0.1;

    private static volatile Glfw? wakeable;
    private readonly SceneRenderer renderer;
    private readonly FrameComposer composer;
    private readonly InputReader input = new();
    private readonly Glfw? glfw;
    private readonly EventReader? events;
    private readonly List<InputEvent> arrived = new();
    private readonly List<char> typed = new();
    private readonly List<PosixSignalRegistration> signals = new();
    private volatile bool signalled;
    private bool fullscreenWanted;
    private (int W, int H, bool Full) shape = (-1, -1, false);
    private readonly Audio.LatencyTrace? trace;
    private readonly FrameTrace? frameTrace;
    private long lastDrawnTicks;

    /// <summary>Opens the window, titled "Tessaro".</summary>
    public DesktopWindow(int width, int height, TextWriter errors, bool hidden = false)
        : this(width, height, errors, hidden, ModeFromEnvironment())
    {
    }

    /// <summary>Opens the window, titled "Tessaro", keeping and showing its frames as <paramref name="mode"/> says where it can.</summary>
    internal DesktopWindow(int width, int height, TextWriter errors, bool hidden, FrameMode mode)
    {
        // The signals are taken before the window opens: the window shows well before the library
        // returns, and a signal in between must still quit the regular way, not end the process.
        foreach (var sig in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            signals.Add(PosixSignalRegistration.Create(sig, ctx =>
            {
                ctx.Cancel = true;
                signalled = true;
                Wake();
            }));
        }
        // No multisampling: the art carries its own smooth edges, and at rest nothing is drawn.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (hidden)
            flags |= ConfigFlags.HiddenWindow;
        RaylibLog.Install(errors);
        SoftwareRasterizer.LimitThreads();
        Raylib.SetConfigFlags(flags);
        glfw = Glfw.TryLoad(out var problem);
        // The display answered the probe, but it may have gone since, and Raylib does not check.
        if (glfw != null && StartWindowing(glfw) is { } failed)
        {
            DisposeSignals();
            throw new WindowUnavailableException(failed);
        }
        RaylibLog.WhileOpening(() => Raylib.InitWindow(width, height, "Tessaro"));
        if (!Raylib.IsWindowReady())
        {
            DisposeSignals();
            throw new WindowUnavailableException("the windowing library made no window");
        }
        // Raylib keeps the flags of a window closed before in this process: one opened hidden
        // would leave every later window hidden too.
        if (!hidden && Raylib.IsWindowState(ConfigFlags.HiddenWindow))
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
        renderer = new SceneRenderer(errors);
        Mode = mode;
        IFramePresenter presenter;
        if (mode == FrameMode.Regions && GlxNative.TryLoad(out _) is { } glx)
        {
            presenter = new SubBufferPresenter(glx);
        }
        else if (mode != FrameMode.Whole)
        {
            Mode = FrameMode.Texture;
            presenter = new TexturePresenter();
        }
        else
        {
            presenter = new WholePresenter();
        }
        composer = new FrameComposer(renderer, presenter);
        trace = Audio.LatencyTrace.FromEnvironment(errors);
        frameTrace = FrameTrace.FromEnvironment(errors);
        if (glfw != null)
        {
            unsafe
            {
                events = new EventReader(glfw, (nint)Raylib.GetWindowHandle());
            }
            wakeable = glfw;
        }
        else
        {
            errors.WriteLine($"Tessaro: input is read once per frame ({problem}).");
        }
    }

    /// <summary>
    /// Called with the window's size and fullscreen state whenever either changes (and once at the
    /// first frame), so the app can remember them.
    /// </summary>
    public Action<int, int, bool>? ShapeChanged { get; set; }

    /// <summary>The sound device, for the press-to-sound trace (on with its environment variable) to read.</summary>
    internal Audio.DesktopAudio? Sound
    {
        set
        {
            if (trace != null)
                trace.Device = value;
        }
    }

    /// <summary>True while the window covers its monitor without borders.</summary>
    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Switches between a borderless window at the monitor's size and the window as it was.</summary>
    public static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>The Stopwatch second at which the last frame was drawn (0 before the first). Any thread.</summary>
    public double LastDrawn => Volatile.Read(ref lastDrawnTicks) / (double)System.Diagnostics.Stopwatch.Frequency;

    internal SceneRenderer Renderer => renderer;

    /// <summary>How this window keeps and shows its frames.</summary>
    internal FrameMode Mode { get; }

    /// <summary>What the frame drawn last drew (for tests and the bench).</summary>
    internal FrameComposer Frames => composer;

    /// <summary>The way of drawing that <c>TESSARO_DRAW</c> asks for: "full" draws every frame whole, "texture" keeps the frame in a texture.</summary>
    internal static FrameMode ModeFromEnvironment() => Environment.GetEnvironmentVariable("TESSARO_DRAW") switch
    {
        "full" => FrameMode.Whole,
        "texture" => FrameMode.Texture,
        _ => FrameMode.Regions,
    };

    /// <summary>
    /// Draws the game's frame whole into the drawing buffer (call it from a frame callback, before
    /// the frame is shown): tests compare it with the frame drawn only where it changed.
    /// </summary>
    internal void RedrawWhole(Game game) => composer.RedrawWhole(game, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Measures text as this window draws it.</summary>
    public ITextMeasurer TextMeasurer => renderer.TextMeasurer;

    /// <summary>Whether a display answers (X11 or Wayland).</summary>
    public static bool DisplayAvailable => DisplayProbe.Problem(Environment.GetEnvironmentVariable) == null;

    /// <summary>Whether transitions reach the game as they happen (else it polls held states once per frame).</summary>
    public bool HandsOverEvents => events != null;

    /// <summary>
    /// Wakes the window's loop from its sleep so the next frame runs soon. Safe from any thread (a
    /// MIDI device, an ad, a loader); does nothing while no window is open.
    /// </summary>
    public static void Wake()
    {
        var g = wakeable;
        if (g != null)
        {
            unsafe
            {
                g.PostEmptyEvent();
            }
        }
    }

    /// <summary>
    /// Input that other threads queued (MIDI), handed to the game whenever the loop wakes, before
    /// the window's own transitions; returns how many it handed. Set by the composition root before
    /// <see cref="Run(Game)"/>.
    /// </summary>
    public Func<int>? QueuedInput { get; set; }

    /// <summary>Runs the game until it quits or the window closes, then quits it the regular way.</summary>
    public void Run(Game game) => Run(game, new WindowRunOptions());

    /// <summary>
    /// Runs the game as <paramref name="run"/> says: until it quits or the window closes, or for
    /// its fixed number of frames, with its calls around each frame. The game is quit the regular
    /// way at the end.
    /// </summary>
    public void Run(Game game, WindowRunOptions run)
    {
        ArgumentNullException.ThrowIfNull(run);
        int? fixedFrames = run.Frames;
        var beforeFrame = run.BeforeFrame;
        var onFrameDrawn = run.FrameDrawn;
        var editInput = run.EditInput;
        bool polled = events == null || editInput != null;
        double frameInterval = 1.0 / RefreshRate();
        double lastStep = EventReader.Now - frameInterval;
        bool busy = true;
        int frame = 0;
        while (!game.HasQuit)
        {
            if (Raylib.WindowShouldClose() || signalled)
                break;
            if (fixedFrames == null)
            {
                double due = lastStep + (busy ? frameInterval : RestInterval);
                double wait = due - EventReader.Now;
                if (wait > 0)
                {
                    Sleep(wait);
                    if (HandOver(game, polled))
                        busy = true;
                    if (EventReader.Now < lastStep + (busy ? frameInterval : RestInterval))
                        continue;
                }
            }
            else
            {
                HandOver(game, polled);
            }

            if (fullscreenWanted)
            {
                fullscreenWanted = false;
                ToggleFullscreen();
            }
            long frameFrom = System.Diagnostics.Stopwatch.GetTimestamp();
            TellShape();
            double now = EventReader.Now;
            float dt = fixedFrames != null ? 1f / 60f : (float)Math.Clamp(now - lastStep, 0.0, 0.1);
            lastStep = now;
            beforeFrame?.Invoke(frame + 1);
            game.Resize(WindowSize);
            if (polled)
            {
                var snapshot = input.Read(game.Camera.ScreenSize);
                editInput?.Invoke(snapshot);
                game.Frame(dt, snapshot);
            }
            else
            {
                game.Frame(dt);
            }

            var size = WindowSize;
            bool exposed = events is { Exposed: true };
            if (events != null)
                events.Exposed = false;
            long drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
            double threadStart = frameTrace == null ? 0 : FrameTrace.ThreadSeconds();
            int next = frame + 1;
            // Only what changed is drawn; a run of fixed frames draws (and shows) every frame.
            bool drew = composer.Draw(game, (int)size.X, (int)size.Y, exposed, always: fixedFrames != null,
                onFrameDrawn == null ? null : () => onFrameDrawn(next));
            // Timed work (a take playing) keeps the loop at the display's pace.
            busy = drew || game.FrameWanted;
            if (!drew)
            {
                trace?.Framed(frameFrom, System.Diagnostics.Stopwatch.GetTimestamp());
                continue;
            }
            frame = next;
            Volatile.Write(ref lastDrawnTicks, System.Diagnostics.Stopwatch.GetTimestamp());
            trace?.Framed(frameFrom, System.Diagnostics.Stopwatch.GetTimestamp());
            frameTrace?.Drawn(composer.LastKind, composer.LastPixels, composer.LastRegions, drawStart, threadStart);
            HandOver(game, polled);
            if (fixedFrames != null && frame >= fixedFrames)
                break;
        }
        // Closing the window or a signal still quits the regular way, so nothing earned is lost.
        game.Quit();
        trace?.Finish();
    }

    private void TellShape()
    {
        var now = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), IsFullscreen);
        if (now == shape)
            return;
        shape = now;
        ShapeChanged?.Invoke(now.Item1, now.Item2, now.Item3);
    }

    /// <summary>The window's drawing area in pixels.</summary>
    private static Vector2 WindowSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Frames per second of the monitor the window is on; 60 where it is not known.</summary>
    private static int RefreshRate()
    {
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return hz is >= 24 and <= 500 ? hz : 60;
    }

    /// <summary>Sleeps on the window's events for up to that many seconds (or a plain sleep when polling).</summary>
    private void Sleep(double seconds)
    {
        if (glfw == null)
        {
            Raylib.WaitTime(seconds);
            return;
        }
        unsafe
        {
            glfw.WaitEventsTimeout(seconds);
        }
        // Raylib reads the close request and other window state when it handles events itself.
        Raylib.PollInputEvents();
    }

    /// <summary>Hands the transitions that arrived to the game in order; true when there were any.</summary>
    private bool HandOver(Game game, bool polled)
    {
        trace?.Report();
        long before = System.Diagnostics.Stopwatch.GetTimestamp();
        bool other = QueuedInput is { } queued && queued() > 0;
        if (other)
            trace?.Handed(double.NaN, before);
        bool dropped = HandDrops(game);
        if (events == null)
            return other || dropped;
        arrived.Clear();
        events.Drain(arrived);
        // Characters typed (for a name being edited); a polled run reads them with the held keys.
        typed.Clear();
        events.DrainTyped(typed);
        if (!polled)
        {
            foreach (char c in typed)
                game.HandleTyped(c);
        }
        if (polled || arrived.Count == 0)
        {
            if (polled && Raylib.IsKeyPressed(KeyboardKey.F11))
                fullscreenWanted = true;
            return other || dropped || (!polled && typed.Count > 0);
        }
        // The game's screen follows the window before a pointer is placed on it.
        game.Resize(WindowSize);
        var screen = game.Camera.ScreenSize;
        foreach (var e in arrived)
        {
            if (e.Kind == InputEventKind.KeyDown && e.Key == Key.F11)
                fullscreenWanted = true;
            var placed = e.Kind is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp
                ? e with { ScreenPosition = InputReader.Place(e.ScreenPosition, screen) }
                : e;
            before = System.Diagnostics.Stopwatch.GetTimestamp();
            game.HandleInput(placed);
            if (e.Kind is InputEventKind.PointerDown or InputEventKind.KeyDown)
                trace?.Handed(e.Time, before);
        }
        return true;
    }

    // Files dropped onto the window go to the game as they come; true when there were any.
    private static unsafe bool HandDrops(Game game)
    {
        if (!Raylib.IsFileDropped())
            return false;
        var files = Raylib.LoadDroppedFiles();
        var paths = new List<string>();
        for (int i = 0; i < files.Count; i++)
        {
            if (Marshal.PtrToStringUTF8((nint)files.Paths[i]) is { Length: > 0 } path)
                paths.Add(path);
        }
        Raylib.UnloadDroppedFiles(files);
        foreach (var path in paths)
            game.HandleFileDrop(path);
        return paths.Count > 0;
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

    /// <summary>
    /// Starts the windowing library, trying again for a moment: an X server whose last client has
    /// just left starts afresh and turns new clients away until it has.
    /// </summary>
    private static string? StartWindowing(Glfw glfw)
    {
        string? failed = null;
        for (int attempt = 0; attempt < 5; attempt++)
        {
            if (attempt > 0)
                Thread.Sleep(200);
            failed = glfw.Start();
            if (failed == null)
                return null;
        }
        return failed;
    }

    private void DisposeSignals()
    {
        foreach (var s in signals)
            s.Dispose();
        signals.Clear();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        DisposeSignals();
        if (events != null)
        {
            wakeable = null;
            events.Dispose();
        }
        composer.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
