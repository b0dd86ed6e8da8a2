/*
 * Opens a window on a virtual display, lets one tour scene run for 40 frames, then takes three
 * sets of measurements from that same window and game. Passes redraws the unchanged scene under
 * different filters, KeyChange steps the game while one key is pressed and released, and Copies
 * times moving a full-size picture to the window. The figures are differences of CPU clock
 * readings taken around drawing that ends in LibGL.Finish, and apart from KeyChange's stepped
 * frames they go through Median. The window's GL context must exist before any of the three runs,
 * and the display must stay up until the window is disposed.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessaro.Desktop.Graphics;
using Tessaro.Desktop.Native;
using Tessaro.Tour;
using Tessaro.Desktop;
using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.Midi;

namespace Tessaro.Bench;

/// <summary>
/// What a frame of the main scene costs to draw under the machine's GL, in a real 1920x1080 window
/// on the bench's own display, in CPU time of the whole process (so the software rasterizer's
/// threads count) with the GL work finished inside each measure: the whole frame and each pass of
/// it (by part of the scene and by kind of drawing), a frame of one key change step by step, and
/// the copies a kept frame could take to the screen (a blit, a textured quad).
/// </summary>
internal static class FrameBench
{
    private const int Width = 1920, Height = 1080, Repeats = 30;

    public static void Run()
    {
        Console.WriteLine($"frame: the main scene at {Width}x{Height}, CPU of the process (all threads) per frame, median of {Repeats}");
        using var display = VirtualDisplay.TryStart(out var why);
        if (display == null)
        {
            Console.WriteLine("frame: skipped, " + why);
            return;
        }
        // Set in the C environment, since native code does not see .NET's own environment changes
        // on Unix, and set before the window opens because the display is chosen then.
        Libc.SetEnv("DISPLAY", display.Name, 1);
        using var window = new DesktopWindow(Width, Height, Console.Error, hidden: false, FrameMode.Regions);
        string threads = Environment.GetEnvironmentVariable(SoftwareRasterizer.Variable) is { } n ? $"{SoftwareRasterizer.Variable}={n}" : $"software GL threads {SoftwareRasterizer.Threads} (the app's own choice)";
        Console.WriteLine($"  frames kept as: {window.Mode}; {threads}");
        // First throws when the plan holds no scene of this name, so renaming the scene there
        // stops the bench here.
        var shot = TourPlan.For(TourRunner.Scenes(TourRunner.Config)).First(s => s.Name == "GamePiano-Gold-Wood1");
        using var ads = TourRunner.Install(TourRunner.Config);
        var game = TourRunner.NewGame(shot, TourRunner.Config, window.TextMeasurer);
        // These frames come before any measuring, which keeps the work of the scene's first frames
        // out of the medians.
        window.Run(game, new WindowRunOptions { Frames = 40 });
        Passes(window.Renderer, game);
        KeyChange(window, game);
        Copies();
        game.Quit();
    }

    /// <summary>
    /// The filtered rows split the scene twice, once by root object and once by kind of component,
    /// so they overlap and do not add up to the whole frame. The row whose filter refuses every
    /// item shows the fixed cost that the other filtered rows also carry.
    /// </summary>
    private static void Passes(SceneRenderer renderer, Game game)
    {
        static string Root(SceneObject o)
        {
            while (o.Parent != null)
                o = o.Parent;
            return o.Name;
        }
        var passes = new (string, Func<SceneObject, Component, bool>?)[]
        {
            ("whole frame, every item as it comes", null),
            ("clear only", (_, _) => false),
            ("body: wood, base, gloss", (o, _) => Root(o) == "Body"),
            ("keyboard: bed, keys, shadows", (o, _) => Root(o) == "Keyboard"),
            ("key frame: line, blocks", (o, _) => Root(o) == "KeyFrame"),
            ("header", (o, _) => Root(o) == "Hud"),
            ("the rest", (o, _) => Root(o) is not ("Body" or "Keyboard" or "KeyFrame" or "Hud")),
            ("every picture", (_, c) => c is Sprite { Texture: not null }),
            ("every flat or gradient shape", (_, c) => c is Sprite { Texture: null }),
            ("every text", (_, c) => c is Text),
        };
        var items = new List<DrawItem>();
        renderer.Collect(game, items);
        double drawn = Median(() =>
        {
            Raylib.BeginDrawing();
            renderer.DrawRegion(items, new PixelRect(0, 0, Width, Height), Height);
            // Raylib gathers shapes into a batch; without this flush, Finish would not wait for
            // what is still queued.
            Rlgl.DrawRenderBatchActive();
            LibGL.Finish();
        }, () => Raylib.SwapScreenBuffer());
        Console.WriteLine($"  {"whole frame as the window draws it",-40} {drawn,7:F2} ms");
        foreach (var (name, only) in passes)
        {
            double ms = Median(() =>
            {
                Raylib.BeginDrawing();
                renderer.Draw(game, only);
                LibGL.Finish();
            }, () => Raylib.SwapScreenBuffer());
            Console.WriteLine($"  {name,-40} {ms,7:F2} ms");
        }
    }

    // A key goes down or up, as the window draws it: the whole step of the frame (the game's step,
    // the items, the damage, the regions drawn, shown on screen) in CPU of the process and of the
    // main thread; then the key's region item by item.
    private static void KeyChange(DesktopWindow window, Game game)
    {
        var main = new double[Repeats];
        var all = new double[Repeats];
        long pixels = 0;
        // Even steps press and odd steps release, and only presses are recorded: steps 0, 2, ...
        // 58 fill slots 0 to 29. The release frames raise the key so that the next press is a
        // change again.
        for (int i = 0; i < Repeats * 2; i++)
        {
            if (i % 2 == 0)
                game.Services.Resolve<MidiKeys>().Press(62, 100);
            else
                game.Services.Resolve<MidiKeys>().Release(62);
            // Read after the press call, so the figure covers the game's step and the drawing but
            // not the call itself.
            double p0 = Cpu(), t0 = ThreadCpu();
            game.Frame(1f / 60f);
            window.Frames.Draw(game, Width, Height, exposed: false, always: false, drawn: null);
            LibGL.Finish();
            if (i % 2 == 0)
            {
                all[i / 2] = (Cpu() - p0) * 1000;
                main[i / 2] = (ThreadCpu() - t0) * 1000;
                pixels += window.Frames.LastPixels;
            }
        }
        // The two arrays are sorted separately, so the two medians printed may come from different
        // frames; the pixel count beside them is a mean.
        Array.Sort(main);
        Array.Sort(all);
        Console.WriteLine($"  a key down, {pixels / Repeats} px in regions (game step, items, damage, regions drawn, shown): {all[Repeats / 2],6:F2} ms, of it the main thread {main[Repeats / 2]:F2} ms");

        var renderer = window.Renderer;
        var items = new List<DrawItem>();
        var damage = new FrameDamage();
        var regions = new List<PixelRect>();
        renderer.Collect(game, items);
        // The last step above was a release, so the frame remembered here is the one before the
        // press; Compare needs it as its baseline.
        damage.Remember(items);
        game.Services.Resolve<MidiKeys>().Press(62, 100);
        game.Frame(1f / 60f);
        renderer.Collect(game, items);
        damage.Compare(items, new PixelRect(0, 0, Width, Height), regions);
        // The largest changed region is taken as the key's; First throws if the press changed
        // nothing.
        var key = regions.OrderByDescending(r => r.Area).First();
        Console.WriteLine($"  the key's region {key.Width}x{key.Height}, each item that reaches it alone:");
        foreach (var item in items.Where(it => it.Bounds.Intersects(key)))
        {
            double ms = Median(() =>
            {
                Raylib.BeginDrawing();
                Raylib.BeginScissorMode(key.X, key.Y, key.Width, key.Height);
                renderer.DrawOne(item);
                // Ending scissor mode also flushes raylib's batch, so no separate flush is needed
                // before Finish.
                Raylib.EndScissorMode();
                LibGL.Finish();
            }, () => Raylib.SwapScreenBuffer());
            string path = item.Object.Name;
            for (var p = item.Object.Parent; p != null; p = p.Parent)
                path = p.Name + "/" + path;
            Console.WriteLine($"    {path,-56} {item.Bounds.Intersect(key).Area,7} px {ms,6:F2} ms");
        }
        double region = Median(() =>
        {
            Raylib.BeginDrawing();
            renderer.DrawRegion(items, key, Height);
            Rlgl.DrawRenderBatchActive();
            LibGL.Finish();
        }, () => Raylib.SwapScreenBuffer());
        Console.WriteLine($"    the region as drawn (in parts under the covers)                {region,6:F2} ms");
        // Raises the key and steps once, so the game is not left with it held.
        game.Services.Resolve<MidiKeys>().Release(62);
        game.Frame(1f / 60f);
    }

    private static void Copies()
    {
        var frame = Raylib.LoadRenderTexture(Width, Height);
        double blit = Median(() =>
        {
            Raylib.BeginDrawing();
            // The kept picture is the source and framebuffer 0, the window's, the target; 0 is
            // bound again afterwards so later drawing reaches the window.
            Rlgl.BindFramebuffer(0x8CA8, frame.Id);
            Rlgl.BindFramebuffer(0x8CA9, 0);
            RaylibNative.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, 0x4000);
            Rlgl.BindFramebuffer(0x8D40, 0);
            LibGL.Finish();
        }, () => Raylib.SwapScreenBuffer());
        double quad = Median(() =>
        {
            Raylib.BeginDrawing();
            // Batched shapes are drawn with the blend state in force at the flush, so the batch is
            // flushed before blending goes off and again before it comes back on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            // The negative height flips the picture, because a render texture is stored bottom row
            // first.
            Raylib.DrawTextureRec(frame.Texture, new Rectangle(0, 0, Width, -Height), System.Numerics.Vector2.Zero, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            LibGL.Finish();
        }, () => Raylib.SwapScreenBuffer());
        double clear = Median(() =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Rlgl.DrawRenderBatchActive();
            LibGL.Finish();
        }, () => Raylib.SwapScreenBuffer());
        Console.WriteLine($"  a kept {Width}x{Height} frame to the drawing buffer: blit {blit:F2} ms, one textured quad {quad:F2} ms (a clear of the window {clear:F2} ms)");
        Raylib.UnloadRenderTexture(frame);
    }

    /// <summary>
    /// The opening Finish keeps GL work left from earlier, the previous swap's included, out of the
    /// sample. The measured action must end with its own Finish, or its cost would slip into the
    /// next round; the after action is not timed.
    /// </summary>
    private static double Median(Action measured, Action after)
    {
        var t = new double[Repeats];
        for (int i = 0; i < Repeats; i++)
        {
            LibGL.Finish();
            double c0 = Cpu();
            measured();
            t[i] = (Cpu() - c0) * 1000;
            after();
        }
        Array.Sort(t);
        // With 30 sorted samples this is index 15, the upper of the two middle values.
        return t[Repeats / 2];
    }

    /// <summary>
    /// Adds up every thread's CPU time, so it can grow faster than wall time, while time spent
    /// asleep adds nothing.
    /// </summary>
    private static double Cpu() => Clock(2);

    /// <summary>
    /// Counts the calling thread only, so both readings of a difference must come from the same
    /// thread.
    /// </summary>
    private static double ThreadCpu() => Clock(3);

    private static double Clock(int id)
    {
        Libc.ClockGetTime(id, out var ts);
        // Seconds and nanoseconds joined into one number: 3 s and 250,000,000 ns give 3.25.
        // Callers multiply differences by 1000 for milliseconds.
        return ts.Seconds + ts.Nanoseconds * 1e-9;
    }
}
