using System.Numerics;
using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.Scenes;
using Tessaro.State;
using Tessaro.Tests.Scenes;

namespace Tessaro.Tests.Layout;

/// <summary>
/// The scenes laid out for windows of many shapes, headless: the scene covers the whole window
/// (no bars), every text lies inside it, and the keyboard shows the chosen number of white keys
/// across the window's width, its ends meeting the window's edges.
/// </summary>
public sealed class WindowShapeTests
{
    public static TheoryData<int, int> Shapes => new()
    {
        { 1280, 720 }, { 800, 600 }, { 1920, 1080 }, { 720, 1280 }, { 640, 480 }, { 2560, 1080 }, { 3840, 2160 },
    };

    private static SceneRig Boot(string scene, int w, int h, params (string, int)[] prefs)
    {
        var store = SceneRig.StoreWith(prefs.Append((PrefKeys.Privacyfirst, 1)).ToArray());
        var rig = new SceneRig(store);
        rig.Game.Resize(new Vector2(w, h));
        rig.Host.Boot(scene);
        rig.Host.Step(30);
        return rig;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheMainSceneAndTheSettingsPagesCoverTheWindowAndKeepTheirTextsInside(int w, int h)
    {
        foreach (var scene in new[] { SceneNames.GamePiano, SceneNames.SettingsFive, SceneNames.Splash })
        {
            var rig = Boot(scene, w, h);
            var view = rig.Game.Camera.ViewSize;
            Assert.Equal(new Vector2(w, h), rig.Game.Camera.ScreenSize);
            var order = new List<SceneObject>();
            rig.Game.CollectDrawOrder(order);
            var opaque = order.Where(o => o.GetComponent<Sprite>() is { } s && s.Color.A >= 1f && o.Size.X > 0f).Select(o => o.WorldRect).ToList();
            // Every corner and the middle of each edge of the window lies on something opaque.
            for (int i = 0; i < 8; i++)
            {
                float fx = i % 3 - 1, fy = i / 3 - 1;
                if (i == 4)
                    fx = fy = 1;
                var p = new Vector2(fx * (view.X / 2f - 0.01f), fy * (view.Y / 2f - 0.01f));
                Assert.True(opaque.Any(r => p.X >= r.X && p.X <= r.Right && p.Y >= r.Y && p.Y <= r.Top), $"{scene} at {w}x{h}: the window shows nothing at {p}");
            }
            foreach (var o in order)
            {
                if (o.GetComponent<Text>() is not { } t || string.IsNullOrEmpty(t.Value) || o.Size.X <= 0f)
                    continue;
                if (PathOf(o).StartsWith("Keyboard/", StringComparison.Ordinal))
                    continue; // the keys scroll past the edges by design
                var r = o.WorldRect;
                // A settings page reflowed taller than the window runs on past its upper and lower
                // edges, to be scrolled into view with the wheel; it never runs past the sides.
                bool scrolls = PathOf(o).StartsWith("Page/", StringComparison.Ordinal)
                    && rig.Game.Find("Settings")?.GetComponent<Tessaro.Settings.SettingsLayout>() is { ScrollRange: > 0f };
                bool across = r.X >= -view.X / 2f - 0.02f && r.Right <= view.X / 2f + 0.02f;
                bool upDown = r.Y >= -view.Y / 2f - 0.02f && r.Top <= view.Y / 2f + 0.02f;
                Assert.True(across && (upDown || scrolls), $"{scene} at {w}x{h}: \"{t.Value}\" ({PathOf(o)}) runs past the window");
            }
        }
    }

    [Theory]
    [InlineData(10, 1280, 720)]
    [InlineData(10, 2560, 1080)]
    [InlineData(17, 1280, 720)]
    [InlineData(31, 720, 1280)]
    [InlineData(52, 1920, 1080)]
    public void TheChosenKeysFillTheWidthAndTheScrollEndsMeetTheWindowsEdges(int keys, int w, int h)
    {
        var rig = Boot(SceneNames.GamePiano, w, h, (PrefKeys.Keysinview, keys));
        var scroll = rig.Host.Find("GamePiano").GetComponent<Scroll>()!;
        var view = rig.Game.Camera.ViewSize;
        var all = KeyTable.All;
        var first = rig.Game.Find(all[0].Name)!;
        var last = rig.Game.Find(all[^1].Name)!;
        float whiteW = first.WorldRect.Width - KeyboardLayout.HitOverlap * first.WorldScale.X;
        Assert.Equal(view.X / keys, whiteW, 0.002f);

        var content = scroll.KeysContent;
        foreach (float end in new[] { scroll.LowEnd, scroll.HighEnd })
        {
            content.LocalPosition = new Vector3(end, content.LocalPosition.Y, 0f);
            float left = first.WorldRect.X + KeyboardLayout.HitOverlap / 2f * first.WorldScale.X;
            float right = last.WorldRect.Right - KeyboardLayout.HitOverlap / 2f * last.WorldScale.X;
            if (end == scroll.LowEnd)
                Assert.Equal(-view.X / 2f, left, 0.01f);
            if (end == scroll.HighEnd)
                Assert.Equal(view.X / 2f, right, 0.01f);
        }
        if (keys == 10)
        {
            Assert.Equal(26.88001f, scroll.LowEnd);
            Assert.Equal(-26.88001f, scroll.HighEnd);
        }
        if (keys == 52)
            Assert.Equal(0f, scroll.LowEnd);
    }

    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var p = o; p != null; p = p.Parent)
            names.Add(p.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
