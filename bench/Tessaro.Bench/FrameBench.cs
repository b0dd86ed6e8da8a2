using System.Runtime.InteropServices;
using Raylib_cs;
using Tessaro.Desktop;
using Tessaro.Desktop.Graphics;
using Tessaro.Desktop.Tour;
using Tessaro.Engine;
using Tessaro.Keyboard;

namespace Tessaro.Bench;

/// <summary>
/// What a frame of the main scene costs to draw under the machine's GL, in a real 1920x1080 window
/// on the bench's own display, in CPU time of the whole process (so the software rasterizer's
/// threads count) with the GL work finished inside each measure: the whole frame and each pass of
/// it (by part of the scene and by kind of drawing), a frame of one key change step by step, and
/// the copies a kept frame could take to the screen (a blit, a textured quad).
/// </summary>
internal static partial class FrameBench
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
        setenv("DISPLAY", display.Name, 1);
        using var window = new DesktopWindow(Width, Height, Console.Error, hidden: false, FrameMode.Regions);
        string threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { } n ? "LP_NUM_THREADS=" + n : "the rasterizer's own thread count";
        Console.WriteLine($"  frames kept as: {window.Mode}; {threads}");
        var shot = TourPlan.For(TourRunner.Scenes(TourRunner.Config)).First(s => s.Name == "GamePiano-Gold-Wood1");
        using var ads = TourRunner.Install(TourRunner.Config);
        var game = TourRunner.NewGame(shot, TourRunner.Config, window.TextMeasurer);
        window.Run(game, 40);
        Passes(window.Renderer, game);
        KeyChange(window.Renderer, game);
        Copies();
        game.Quit();
    }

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
            ("whole frame", null),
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
        foreach (var (name, only) in passes)
        {
            double ms = Median(() =>
            {
                Raylib.BeginDrawing();
                renderer.Draw(game, only);
                glFinish();
            }, () => Raylib.SwapScreenBuffer());
            Console.WriteLine($"  {name,-40} {ms,7:F2} ms");
        }
    }

    // A key goes down or up, step by step as the window draws it.
    private static void KeyChange(SceneRenderer renderer, Game game)
    {
        var items = new List<DrawItem>();
        var damage = new FrameDamage();
        var regions = new List<PixelRect>();
        var screen = new PixelRect(0, 0, Width, Height);
        renderer.Collect(game, items);
        damage.Remember(items);
        bool down = false;
        double collect = 0, compare = 0, draw = 0, signature = 0, step = 0;
        long pixels = 0;
        var main = new List<double>();
        var all = new List<double>();
        for (int i = 0; i < Repeats; i++)
        {
            down = !down;
            if (down)
                KeyInput.Active!.Press(62, 100);
            else
                KeyInput.Active!.Release(62);
            double p0 = Cpu(), t0 = ThreadCpu();
            game.Frame(1f / 60f);
            double t1 = ThreadCpu();
            double t2 = t1;
            Raylib.BeginDrawing();
            renderer.Collect(game, items);
            double t3 = ThreadCpu();
            damage.Compare(items, screen, regions);
            double t4 = ThreadCpu();
            foreach (var r in regions)
                renderer.DrawRegion(items, r);
            Rlgl.DrawRenderBatchActive();
            glFinish();
            double t5 = ThreadCpu(), p5 = Cpu();
            step += t1 - t0;
            signature += t2 - t1;
            collect += t3 - t2;
            compare += t4 - t3;
            draw += p5 - t4;
            main.Add(t5 - t0);
            all.Add(p5 - p0);
            pixels += regions.Sum(r => r.Area);
            Raylib.SwapScreenBuffer();
            Raylib.PollInputEvents();
            // A whole frame again, so the next change draws over a complete picture.
            Raylib.BeginDrawing();
            renderer.DrawWhole(items);
            Raylib.SwapScreenBuffer();
        }
        main.Sort();
        all.Sort();
        // EXPERIMENT: per item cost in the first region
        KeyInput.Active!.Press(62, 100);
        game.Frame(1f / 60f);
        renderer.Collect(game, items);
        damage.Compare(items, screen, regions);
        var reg = regions[0];
        Console.WriteLine($"regions: {string.Join(" ", regions)}");
        for (int i = 0; i < items.Count; i++)
        {
            var reach = items[i].Bounds.Intersect(reg);
            if (reach.IsEmpty) continue;
            var it = items[i];
            double ms = Median(() => { Raylib.BeginDrawing(); Raylib.BeginScissorMode(reg.X, reg.Y, reg.Width, reg.Height); renderer.DrawOne(it); Raylib.EndScissorMode(); Rlgl.DrawRenderBatchActive(); glFinish(); }, () => Raylib.SwapScreenBuffer());
            string path = it.Object.Name; for (var p = it.Object.Parent; p != null; p = p.Parent) path = p.Name + "/" + path;
            Console.WriteLine($"   {i,4} {path,-50} {reach.Area,7} px {ms,6:F3} ms");
        }
        var key = items.First(x => x.Object.Name == "w42down");
        double noblend = Median(() => { Raylib.BeginDrawing(); Raylib.BeginScissorMode(reg.X, reg.Y, reg.Width, reg.Height); Rlgl.DrawRenderBatchActive(); Rlgl.DisableColorBlend(); renderer.DrawOne(key); Rlgl.DrawRenderBatchActive(); Rlgl.EnableColorBlend(); Raylib.EndScissorMode(); glFinish(); }, () => Raylib.SwapScreenBuffer());
        Console.WriteLine($"   key without blending {noblend:F3} ms");
        double whole = Median(() => { Raylib.BeginDrawing(); renderer.DrawRegion(items, reg); Rlgl.DrawRenderBatchActive(); glFinish(); }, () => Raylib.SwapScreenBuffer());
        double empty = Median(() => { Raylib.BeginDrawing(); Raylib.BeginScissorMode(reg.X, reg.Y, reg.Width, reg.Height); Raylib.EndScissorMode(); Rlgl.DrawRenderBatchActive(); glFinish(); }, () => Raylib.SwapScreenBuffer());
        Console.WriteLine($"   region algorithm {whole:F3} ms, empty {empty:F3}");
        double n = Repeats / 1000.0;
        Console.WriteLine($"  key change, {pixels / Repeats} px in regions: {all[Repeats / 2] * 1000,6:F2} ms (main thread {main[Repeats / 2] * 1000:F2}): "
            + $"game step {step / n:F2}, fingerprint {signature / n:F2}, items {collect / n:F2}, damage {compare / n:F2}, regions drawn and finished {draw / n:F2} ms (means)");
    }

    private static void Copies()
    {
        var frame = Raylib.LoadRenderTexture(Width, Height);
        double blit = Median(() =>
        {
            Raylib.BeginDrawing();
            Rlgl.BindFramebuffer(0x8CA8, frame.Id);
            Rlgl.BindFramebuffer(0x8CA9, 0);
            rlBlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, 0x4000);
            Rlgl.BindFramebuffer(0x8D40, 0);
            glFinish();
        }, () => Raylib.SwapScreenBuffer());
        double quad = Median(() =>
        {
            Raylib.BeginDrawing();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTextureRec(frame.Texture, new Rectangle(0, 0, Width, -Height), System.Numerics.Vector2.Zero, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            glFinish();
        }, () => Raylib.SwapScreenBuffer());
        double clear = Median(() =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Rlgl.DrawRenderBatchActive();
            glFinish();
        }, () => Raylib.SwapScreenBuffer());
        Console.WriteLine($"  a kept {Width}x{Height} frame to the drawing buffer: blit {blit:F2} ms, one textured quad {quad:F2} ms (a clear of the window {clear:F2} ms)");
        Raylib.UnloadRenderTexture(frame);
    }

    private static double Median(Action measured, Action after)
    {
        var t = new double[Repeats];
        for (int i = 0; i < Repeats; i++)
        {
            glFinish();
            double c0 = Cpu();
            measured();
            t[i] = (Cpu() - c0) * 1000;
            after();
        }
        Array.Sort(t);
        return t[Repeats / 2];
    }

    private static double Cpu() => Clock(2);

    private static double ThreadCpu() => Clock(3);

    private static double Clock(int id)
    {
        clock_gettime(id, out var ts);
        return ts.Sec + ts.Nsec * 1e-9;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Sec;
        public long Nsec;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out Timespec ts);

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();

    [LibraryImport("raylib")]
    private static partial void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
