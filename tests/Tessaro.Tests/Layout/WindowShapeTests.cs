using System.Numerics;
using Tessaro.Ads.Local;
using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.Notes;
using Tessaro.Scenes;
using Tessaro.State;
using Tessaro.Tests.Look;
using Tessaro.Tests.Scenes;
using Tessaro.UiKit;

namespace Tessaro.Tests.Layout;

/// <summary>
/// The scenes laid out for windows of many shapes, headless: the scene covers the whole window
/// (no bars), every text lies inside it, and the keyboard shows the chosen number of white keys
/// between the piano's cheeks, its ends meeting the cheeks' inner edges.
/// </summary>
[Collection(GameCollection.Name)]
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
    public void TheChosenKeysFillTheWidthBetweenTheCheeksAndTheScrollEndsMeetThem(int keys, int w, int h)
    {
        var rig = Boot(SceneNames.GamePiano, w, h, (PrefKeys.Keysinview, keys));
        var scroll = rig.Host.Find("GamePiano").GetComponent<Scroll>()!;
        var view = rig.Game.Camera.ViewSize;
        var all = KeyTable.All;
        var first = rig.Game.Find(all[0].Name)!;
        var last = rig.Game.Find(all[^1].Name)!;
        float whiteW = first.WorldRect.Width - KeyboardLayout.HitOverlap * first.WorldScale.X;
        float inner = view.X / 2f - GamePianoScene.BlockWidth;
        Assert.Equal(2f * inner / keys, whiteW, 0.002f);
        // The cheeks stand where the keys end.
        var cheek = rig.Game.Find("BlockWhiteL")!.WorldRect;
        Assert.Equal(-inner, cheek.Right, 0.01f);

        var content = scroll.KeysContent;
        foreach (float end in new[] { scroll.LowEnd, scroll.HighEnd })
        {
            content.LocalPosition = new Vector3(end, content.LocalPosition.Y, 0f);
            float left = first.WorldRect.X + KeyboardLayout.HitOverlap / 2f * first.WorldScale.X;
            float right = last.WorldRect.Right - KeyboardLayout.HitOverlap / 2f * last.WorldScale.X;
            if (end == scroll.LowEnd)
                Assert.Equal(-inner, left, 0.01f);
            if (end == scroll.HighEnd)
                Assert.Equal(inner, right, 0.01f);
        }
        if (keys == 10)
        {
            Assert.Equal(26.88001f, scroll.LowEnd);
            Assert.Equal(-26.88001f, scroll.HighEnd);
        }
        if (keys == 52)
            Assert.Equal(0f, scroll.LowEnd);
    }

    // The shots of the main scene (every finish, with labels and arrows, a held chord), the splash,
    // the dialogs, the help overlay, the ads and the share sheet; the settings pages and their tips
    // have their own tests.
    private static bool Mine(Tessaro.Tour.TourShot shot) =>
        !shot.Name.StartsWith("Settings", StringComparison.Ordinal) && !shot.Name.StartsWith("Tip-Step", StringComparison.Ordinal);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTextReadsAtTwelvePixelsAndNoTwoTextsOrButtonsOverlap(int w, int h)
    {
        var measure = FontMeasurer.Default;
        var faults = new List<string>();
        foreach (var (shot, game) in TourStage.Settled(measure, new Vector2(w, h), Mine))
        {
            float ppu = game.Camera.PixelsPerUnit;
            var view = game.Camera.ViewSize;
            var screen = new RectF(game.Camera.Center.X - view.X / 2f, game.Camera.Center.Y - view.Y / 2f, view.X, view.Y);
            var order = new List<SceneObject>();
            game.CollectDrawOrder(order);
            // What lies under a blocker covering the window is out of play: start again after it.
            int from = order.FindLastIndex(o => o.HitTarget && Covers(o.WorldRect, screen));
            var texts = new List<(SceneObject O, RectF Ink, string Value)>();
            var buttons = new List<SceneObject>();
            for (int i = Math.Max(0, from + 1); i < order.Count; i++)
            {
                var o = order[i];
                if (o.Size.X <= 0f || o.Size.Y <= 0f)
                    continue;
                if (o.GetComponent<Button>() != null && o.HitTarget && !Covers(o.WorldRect, screen))
                    buttons.Add(o);
                if (o.GetComponent<Text>() is not { } t || string.IsNullOrEmpty(t.Value) || t.Color.A <= 0.05f)
                    continue;
                var r = o.WorldRect;
                float scale = o.DrawScale;
                float tw = measure.Width(t.Value, t.FontSize, t.Bold) * scale, th = TextMetrics.Height(t.Value, t.FontSize) * scale;
                float cx = t.Align switch
                {
                    TextAlign.Left => r.X + tw / 2f,
                    TextAlign.Right => r.Right - tw / 2f,
                    _ => r.X + r.Width / 2f,
                };
                var ink = new RectF(cx - tw / 2f, r.Y + r.Height / 2f - th / 2f, tw, th);
                if (!Overlaps(ink, screen))
                    continue;
                float px = t.FontSize * scale * ppu;
                if (px < LegibleFit.MinTextPixels)
                    faults.Add($"{shot.Name}: \"{t.Value.Replace("\n", " ")}\" ({TourStage.PathOf(o)}) is drawn {px:F1} px high");
                texts.Add((o, ink, t.Value));
            }
            for (int a = 0; a < texts.Count; a++)
            {
                for (int b = a + 1; b < texts.Count; b++)
                {
                    var (oa, ra, va) = texts[a];
                    var (ob, rb, vb) = texts[b];
                    if (ShadowOf(oa, ob) || LineOverPage(oa, ob) || !Overlaps(Shrunk(ra), Shrunk(rb)))
                        continue;
                    faults.Add($"{shot.Name}: \"{va.Replace("\n", " ")}\" ({TourStage.PathOf(oa)}) overlaps \"{vb.Replace("\n", " ")}\" ({TourStage.PathOf(ob)})");
                }
                foreach (var btn in buttons)
                {
                    if (!IsWithin(texts[a].O, btn) && !LineOverPage(texts[a].O, btn) && Overlaps(Shrunk(texts[a].Ink), Shrunk(btn.WorldRect)))
                        faults.Add($"{shot.Name}: \"{texts[a].Value.Replace("\n", " ")}\" ({TourStage.PathOf(texts[a].O)}) lies on the button {TourStage.PathOf(btn)}");
                }
            }
            // The header never reaches down onto the keys (nor the highlight line along their back):
            // a click there must play the key, and the keys must not hide what the header says.
            if (KeysArea(order, from, screen) is { } keys)
            {
                foreach (var (o, ink, value) in texts.Where(t => TourStage.PathOf(t.O).StartsWith("Hud/", StringComparison.Ordinal)))
                {
                    if (Overlaps(Shrunk(ink), keys))
                        faults.Add($"{shot.Name}: \"{value}\" ({TourStage.PathOf(o)}) lies on the keys");
                }
                foreach (var btn in buttons.Where(b => TourStage.PathOf(b).StartsWith("Hud/", StringComparison.Ordinal)))
                {
                    if (Overlaps(Inset(btn.WorldRect), keys))
                        faults.Add($"{shot.Name}: the button {TourStage.PathOf(btn)} lies on the keys");
                }
            }
            for (int a = 0; a < buttons.Count; a++)
            {
                for (int b = a + 1; b < buttons.Count; b++)
                {
                    if (!IsWithin(buttons[a], buttons[b]) && !IsWithin(buttons[b], buttons[a]) && !LineOverPage(buttons[a], buttons[b]) && Overlaps(Shrunk(buttons[a].WorldRect), Shrunk(buttons[b].WorldRect)))
                        faults.Add($"{shot.Name}: the buttons {TourStage.PathOf(buttons[a])} and {TourStage.PathOf(buttons[b])} overlap");
                }
            }
        }
        Assert.True(faults.Count == 0, $"{w}x{h}:\n" + string.Join("\n", faults));
    }

    // While a take records with the pedal down, both lamps, the takes button and the record and
    // play buttons are shown, inside the window, off the keys, and clear of one another and of
    // every other piece of the header. Each tip lies inside the window and off what it points at.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheLampsTheTakeControlsAndTheTipsKeepClearOfWhatIsBesideThem(int w, int h)
    {
        var faults = new List<string>();
        bool Wanted(Tessaro.Tour.TourShot s) => s.Name.StartsWith("GamePiano-Recording", StringComparison.Ordinal) || s.Name.StartsWith("Tip-", StringComparison.Ordinal);
        foreach (var (shot, game) in TourStage.Settled(FontMeasurer.Default, new Vector2(w, h), Wanted))
        {
            var view = game.Camera.ViewSize;
            var screen = new RectF(game.Camera.Center.X - view.X / 2f, game.Camera.Center.Y - view.Y / 2f, view.X, view.Y);
            void Inside(string what, RectF r)
            {
                if (r.X < screen.X - 0.01f || r.Right > screen.Right + 0.01f || r.Y < screen.Y - 0.01f || r.Top > screen.Top + 0.01f)
                    faults.Add($"{shot.Name}: {what} runs past the window");
            }
            if (shot.Name.StartsWith("GamePiano", StringComparison.Ordinal))
            {
                var order = new List<SceneObject>();
                game.CollectDrawOrder(order);
                var keys = KeysArea(order, -1, screen);
                var hud = game.Find("Hud")!;
                var pieces = hud.Children.Where(c => c.ActiveSelf).Select(c => (c.Name, Bounds(c))).Where(p => p.Item2 != null).Select(p => (p.Name, p.Item2!.Value)).ToList();
                pieces.Add(("PedalLamp", Bounds(game.Find("PedalLamp")!) ?? default));
                foreach (var name in new[] { "RecordingLamp", "PedalLamp", "TakesButton", "RecordButton", "PlayButton" })
                {
                    var o = game.Find(name)!;
                    if (!o.ActiveInHierarchy)
                    {
                        faults.Add($"{shot.Name}: {name} is not shown");
                        continue;
                    }
                    var r = Inset(o.WorldRect);
                    Inside(name, r);
                    if (keys is { } k && Overlaps(r, k))
                        faults.Add($"{shot.Name}: {name} lies on the keys");
                    foreach (var (other, b) in pieces)
                    {
                        if (other == name || IsWithin(o, game.Find(other)!) || (other == "TakeButtons" && name is "RecordButton" or "PlayButton"))
                            continue;
                        if (Overlaps(r, Inset(b)))
                            faults.Add($"{shot.Name}: {name} overlaps {other}");
                    }
                }
                if (Overlaps(Inset(game.Find("RecordButton")!.WorldRect), Inset(game.Find("PlayButton")!.WorldRect)))
                    faults.Add($"{shot.Name}: the record and play buttons overlap");
                if (game.Find("Help") is { ActiveSelf: true } && Overlaps(Inset(game.Find("SettingsTip")!.WorldRect), Inset(game.Find("SettingsButton")!.WorldRect)))
                    faults.Add($"{shot.Name}: the settings tip covers the settings button");
            }
            else if (game.Find("Settings")?.GetComponent<Tessaro.Settings.SettingsLayout>() is { } layout)
            {
                foreach (var (bubble, target) in layout.Followers)
                {
                    if (!bubble.ActiveInHierarchy)
                        continue;
                    Inside(bubble.Name, bubble.WorldRect);
                    if (Overlaps(Inset(bubble.WorldRect), Inset(target.WorldRect)))
                        faults.Add($"{shot.Name}: {bubble.Name} covers {target.Name}, which it points at");
                }
            }
        }
        Assert.True(faults.Count == 0, $"{w}x{h}:\n" + string.Join("\n", faults));
    }

    // The rectangle a piece of the header covers on screen: its shown parts with a look or a text.
    private static RectF? Bounds(SceneObject o)
    {
        RectF? all = null;
        void Walk(SceneObject x)
        {
            if (!x.ActiveSelf)
                return;
            if (x.Size.X > 0f && x.Size.Y > 0f && (x.GetComponent<Sprite>() is { } s && (s.Color.A > 0.05f || s.Texture != null || s.OutlineColor != null) || x.GetComponent<Text>() is { Value.Length: > 0 }))
            {
                var r = x.WorldRect;
                all = all is { } a ? new RectF(MathF.Min(a.X, r.X), MathF.Min(a.Y, r.Y), MathF.Max(a.Right, r.Right) - MathF.Min(a.X, r.X), MathF.Max(a.Top, r.Top) - MathF.Min(a.Y, r.Y)) : r;
            }
            foreach (var c in x.Children)
                Walk(c);
        }
        Walk(o);
        return all;
    }

    // The window's part taken by the keys' holder and the highlight line over the keys, when they are in play.
    private static RectF? KeysArea(List<SceneObject> order, int from, RectF screen)
    {
        float bottom = float.MaxValue, top = float.MinValue;
        for (int i = Math.Max(0, from + 1); i < order.Count; i++)
        {
            var o = order[i];
            string path = TourStage.PathOf(o);
            if (o.Size.X <= 0f || o.Size.Y <= 0f || !(path.StartsWith("Keyboard/", StringComparison.Ordinal) || path.StartsWith("KeyFrame/Line", StringComparison.Ordinal)))
                continue;
            var r = o.WorldRect;
            if (!Overlaps(r, screen))
                continue;
            bottom = MathF.Min(bottom, r.Y);
            top = MathF.Max(top, r.Top);
        }
        if (top <= bottom)
            return null;
        bottom = MathF.Max(bottom, screen.Y);
        top = MathF.Min(top, screen.Top);
        return new RectF(screen.X, bottom, screen.Width, top - bottom);
    }

    private static RectF Inset(RectF r) => new(r.X + 0.01f, r.Y + 0.01f, MathF.Max(0f, r.Width - 0.02f), MathF.Max(0f, r.Height - 0.02f));

    private static bool Covers(RectF r, RectF screen) =>
        r.X <= screen.X + 0.01f && r.Right >= screen.Right - 0.01f && r.Y <= screen.Y + 0.01f && r.Top >= screen.Top - 0.01f;

    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;

    // The notice line lies over a settings page for a few seconds, as the page scrolls under its
    // bar: what it covers of the page is no collision (the bar and the tabs are).
    private static bool LineOverPage(SceneObject a, SceneObject b)
    {
        static bool Line(SceneObject o) => TourStage.PathOf(o).StartsWith("NoticeLine/", StringComparison.Ordinal);
        static bool Page(SceneObject o) => TourStage.PathOf(o).StartsWith("Page/", StringComparison.Ordinal);
        return (Line(a) && Page(b)) || (Line(b) && Page(a));
    }

    // Glyph boxes carry a little air above and below the ink; touching edges are no overlap.
    private static RectF Shrunk(RectF r) => new(r.X + 0.01f, r.Y + r.Height * 0.12f, MathF.Max(0f, r.Width - 0.02f), r.Height * 0.76f);

    private static bool ShadowOf(SceneObject a, SceneObject b) =>
        a.Parent == b.Parent && (a.Name == b.Name + "Shadow" || b.Name == a.Name + "Shadow");

    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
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
