using System.Runtime.InteropServices;
using Raylib_cs;
using Tessaro.Desktop;
using Tessaro.Desktop.Tour;
using Tessaro.Engine;

namespace Tessaro.Bench;

internal static partial class FrameBench
{
    public static void Run()
    {
        using var display = VirtualDisplay.TryStart(out var why);
        if (display == null) { Console.WriteLine("frame: skipped, " + why); return; }
        setenv("DISPLAY", display.Name, 1);
        using var window = new DesktopWindow(1920, 1080, Console.Error);
        var shot = TourPlan.For(TourRunner.Scenes(TourRunner.Config)).First(s => s.Name == "GamePiano-Gold-Wood1");
        using var ads = TourRunner.Install(TourRunner.Config);
        var game = TourRunner.NewGame(shot, TourRunner.Config, window.TextMeasurer);
        window.Run(game, 40);
        var r = window.Renderer;
        static string RootName(SceneObject o) { while (o.Parent != null) o = o.Parent; return o.Name; }
        var passes = new (string, Func<SceneObject, Component, bool>?)[]
        {
            ("clear only", (o, c) => false),
            ("full frame", null),
            ("body (wood, gloss)", (o, c) => RootName(o) == "Body"),
            ("keyboard", (o, c) => RootName(o) == "Keyboard"),
            ("key frame", (o, c) => RootName(o) == "KeyFrame"),
            ("hud", (o, c) => RootName(o) == "Hud"),
            ("others", (o, c) => RootName(o) is not ("Body" or "Keyboard" or "KeyFrame" or "Hud")),
            ("all textures", (o, c) => c is Sprite { Texture: not null }),
            ("all text", (o, c) => c is Text),
            ("all untextured sprites", (o, c) => c is Sprite { Texture: null }),
            ("hud text", (o, c) => c is Text && RootName(o) == "Hud"),
            ("hud sprites", (o, c) => c is Sprite && RootName(o) == "Hud"),
        };
        foreach (var (name, f) in passes)
        {
            var t = new List<double>();
            var sw = new List<double>();
            for (int i = 0; i < 30; i++)
            {
                Raylib.BeginDrawing();
                double c0 = Cpu();
                r.Draw(game, f);
                glFinish();
                double c1 = Cpu();
                Raylib.EndDrawing();
                double c2 = Cpu();
                t.Add(c1 - c0); sw.Add(c2 - c1);
            }
            t.Sort(); sw.Sort();
            Console.WriteLine($"  {name,-28} draw+finish {t[t.Count/2]*1000,7:F2} ms   swap {sw[sw.Count/2]*1000,6:F2} ms");
        }
        Micro();
        var objs = new List<SceneObject>();
        game.CollectDrawOrder(objs);
        Console.WriteLine($"  objects drawn {objs.Count}, sprites {objs.Sum(o => o.Components.Count(c => c is Sprite))}, texts {objs.Sum(o => o.Components.Count(c => c is Text t && t.Value.Length > 0))}");
        game.Quit();
    }

    private static void Micro()
    {
        int w = 1920, h = 1080;
        var rt = Raylib.LoadRenderTexture(w, h);
        var img = Raylib.GenImageColor(640, 400, new Raylib_cs.Color(120, 80, 40, 255));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        void M(string name, Action a)
        {
            var t = new List<double>();
            for (int i = 0; i < 30; i++)
            {
                Raylib.BeginDrawing();
                Rlgl.DrawRenderBatchActive();
                glFinish();
                double c0 = Cpu();
                a();
                Rlgl.DrawRenderBatchActive();
                glFinish();
                t.Add(Cpu() - c0);
                Raylib.EndDrawing();
            }
            t.Sort();
            Console.WriteLine($"  {name,-40} {t[t.Count / 2] * 1000,7:F2} ms");
        }
        M("nothing", () => { });
        M("clear", () => Raylib.ClearBackground(Raylib_cs.Color.Black));
        M("flat rect, blend", () => Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(10, 20, 30, 255)));
        M("flat rect, no blend", () => { Rlgl.DisableColorBlend(); Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(10, 20, 30, 255)); Rlgl.DrawRenderBatchActive(); Rlgl.EnableColorBlend(); });
        M("translucent rect", () => Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(10, 20, 30, 100)));
        M("texture bilinear x3, blend", () => Raylib.DrawTexturePro(tex, new Rectangle(0, 0, 640, 400), new Rectangle(0, 0, w, h), System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White));
        M("texture bilinear x3, no blend", () => { Rlgl.DisableColorBlend(); Raylib.DrawTexturePro(tex, new Rectangle(0, 0, 640, 400), new Rectangle(0, 0, w, h), System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White); Rlgl.DrawRenderBatchActive(); Rlgl.EnableColorBlend(); });
        M("RT quad, no blend", () => { Rlgl.DisableColorBlend(); Raylib.DrawTextureRec(rt.Texture, new Rectangle(0, 0, w, -h), System.Numerics.Vector2.Zero, Raylib_cs.Color.White); Rlgl.DrawRenderBatchActive(); Rlgl.EnableColorBlend(); });
        M("RT quad, blend", () => Raylib.DrawTextureRec(rt.Texture, new Rectangle(0, 0, w, -h), System.Numerics.Vector2.Zero, Raylib_cs.Color.White));
        M("glBlitFramebuffer RT -> screen", () =>
        {
            Rlgl.BindFramebuffer(0x8CA8, rt.Id); // read
            Rlgl.BindFramebuffer(0x8CA9, 0); // draw
            rlBlitFramebuffer(0, 0, w, h, 0, 0, w, h, 0x00004000);
            Rlgl.BindFramebuffer(0x8D40, 0);
        });
        M("clear into RT", () => { Raylib.BeginTextureMode(rt); Raylib.ClearBackground(Raylib_cs.Color.Black); Raylib.EndTextureMode(); });
        M("scissored clear 200x660", () => { Raylib.BeginScissorMode(300, 300, 200, 660); Raylib.ClearBackground(Raylib_cs.Color.Black); Raylib.EndScissorMode(); });
        M("scissored flat 200x660", () => { Raylib.BeginScissorMode(300, 300, 200, 660); Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(10, 20, 30, 255)); Raylib.EndScissorMode(); });
        M("flat 200x660", () => Raylib.DrawRectangle(300, 300, 200, 660, new Raylib_cs.Color(10, 20, 30, 255)));
        Raylib.UnloadRenderTexture(rt);
    }

    private static double Cpu()
    {
        clock_gettime(2, out var ts);
        return ts.Sec + ts.Nsec * 1e-9;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec { public long Sec; public long Nsec; }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out Timespec ts);

    [LibraryImport("raylib")]
    private static partial void rlBlitFramebuffer(int sx, int sy, int sw, int sh, int dx, int dy, int dw, int dh, int mask);

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
