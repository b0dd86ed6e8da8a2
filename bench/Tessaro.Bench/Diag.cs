/*
 * Shows what one key press makes the renderer redraw, then times the steps behind it. Run opens a
 * window on a virtual display, remembers the draw list of a game scene, presses a key, steps one
 * frame and compares the new list with the remembered one. For each changed region it prints the
 * objects drawn there, and it ends with averages over 100 calls of collecting, comparing, signing
 * and stepping.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessaro.Desktop;
using Tessaro.Desktop.Graphics;
using Tessaro.Desktop.Tour;
using Tessaro.Engine;
using Tessaro.Keyboard;

namespace Tessaro.Bench;

internal static partial class Diag
{
    public static void Run()
    {
        using var display = VirtualDisplay.TryStart(out var why);
        // Has to come before the window opens, since native code looks up the display then.
        // Environment.SetEnvironmentVariable would not do on Unix: .NET keeps its own copy, which
        // native getenv does not see.
        setenv("DISPLAY", display!.Name, 1);
        using var window = new DesktopWindow(1920, 1080, Console.Error);
        var shot = TourPlan.For(TourRunner.Scenes(TourRunner.Config)).First(s => s.Name == "GamePiano-Gold-Wood1");
        using var ads = TourRunner.Install(TourRunner.Config);
        var game = TourRunner.NewGame(shot, TourRunner.Config, window.TextMeasurer);
        window.Run(game, 40);
        var items = new List<DrawItem>();
        var damage = new FrameDamage();
        window.Renderer.Collect(game, items);
        // The state before the press is the baseline; remembered any later, it would already
        // contain the change.
        damage.Remember(items);
        KeyInput.Active!.Press(62, 100);
        game.Frame(1 / 60f);
        window.Renderer.Collect(game, items);
        var regions = new List<PixelRect>();
        damage.Compare(items, new PixelRect(0, 0, 1920, 1080), regions);
        foreach (var r in regions)
        {
            Console.WriteLine($"region {r}");
            int first = 0;
            // Searches from the end of the list for the last item that covers the whole region.
            // Items before it are hidden there, so the listing starts with it, or at 0 when none
            // covers the region.
            for (int i = items.Count - 1; i >= 0; i--) if (items[i].Cover.Contains(r)) { first = i; break; }
            for (int i = first; i < items.Count; i++)
                if (items[i].Bounds.Intersects(r))
                {
                    var o = items[i].Object;
                    string path = o.Name; for (var p = o.Parent; p != null; p = p.Parent) path = p.Name + "/" + path;
                    Console.WriteLine($"  {i,4} {path,-50} {items[i].Bounds.Intersect(r).Area,8} px  cover {items[i].Cover}");
                }
        }
        // time main-thread collect
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 100; i++) window.Renderer.Collect(game, items);
        Console.WriteLine($"collect {sw.Elapsed.TotalMilliseconds / 100:F3} ms, {items.Count} items");
        sw.Restart();
        for (int i = 0; i < 100; i++) damage.Compare(items, new PixelRect(0, 0, 1920, 1080), regions);
        Console.WriteLine($"compare {sw.Elapsed.TotalMilliseconds / 100:F3} ms");
        sw.Restart();
        for (int i = 0; i < 100; i++) game.VisualSignature();
        Console.WriteLine($"signature {sw.Elapsed.TotalMilliseconds / 100:F3} ms");
        sw.Restart();
        // These calls also advance the game, by 100/60 or about 1.7 s in all.
        for (int i = 0; i < 100; i++) game.Frame(1 / 60f);
        Console.WriteLine($"game frame {sw.Elapsed.TotalMilliseconds / 100:F3} ms");
        game.Quit();
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
