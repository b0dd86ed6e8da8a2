/*
 * Opens settings pages in a simulated game rig and measures the resulting object tree instead of
 * comparing images. Open sizes the window, loads a page and steps the game; Drawn then collects
 * the visible texts, which Check passes to CheckTexts for size, window and overlap tests. The
 * helpers append messages to a shared list of faults and the calling test asserts that it is
 * empty, so one run can report many problems. Coordinates are in view units with the window
 * centred on the origin and Y growing upwards, hence the comparisons with plus and minus half the
 * view size. Two further tests drive input: the wheel on tall pages, and the slider whose stored
 * count sets the piano's key width.
 */
using System.Numerics;
using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.Notes;
using Tessaro.Scenes;
using Tessaro.State;
using Tessaro.Takes;
using Tessaro.Tests.Settings;

namespace Tessaro.Tests.Layout;

/// <summary>
/// The five settings pages, their dialogs and help bubbles laid out for windows of many shapes, in
/// both themes, measured as the renderer draws them: what is on screen is legible, wholly inside
/// the window and clear of its neighbours, and the backdrop covers the window; where the page is
/// taller than the window the wheel brings its end into view.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SettingsShapeTests
{
    private static readonly (int W, int H)[] Windows =
    {
        (640, 480), (800, 600), (1280, 720), (1920, 1080), (2560, 1080), (3840, 2160), (720, 1280),
    };

    private static readonly string[] Pages =
    {
        SceneNames.SettingsOne, SceneNames.SettingsTwo, SceneNames.SettingsThree, SceneNames.SettingsFour, SceneNames.SettingsFive,
    };

    /// <summary>
    /// Seven windows times five pages gives 35 cases, and the test using them runs both themes
    /// inside each case.
    /// </summary>
    public static TheoryData<int, int, string> PagesAtShapes()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in Windows)
            foreach (var page in Pages)
                data.Add(w, h, page);
        return data;
    }

    /// <summary>
    /// The window is resized before the page is opened, so the page is opened at the size under
    /// test, and two steps run before anything is measured. The caller owns the rig and disposes
    /// it.
    /// </summary>
    private static SettingsRig Open(string page, int w, int h, bool gold)
    {
        var rig = new SettingsRig(gold: gold);
        rig.Host.Game.Resize(new Vector2(w, h));
        rig.Open(page);
        rig.Host.Step(2);
        return rig;
    }

    [Theory]
    [MemberData(nameof(PagesAtShapes))]
    public void EveryPageIsLegibleInsideTheWindowAndClearOfItselfInBothThemes(int w, int h, string page)
    {
        // Faults from both themes and every dialog gather here before the single assertion at the
        // end, which prints at most the first 40.
        var faults = new List<string>();
        foreach (bool gold in new[] { true, false })
        {
            using var rig = Open(page, w, h, gold);
            string where = $"{page} {(gold ? "gold" : "silver")} at {w}x{h}";
            Check(rig.Host.Game, where, faults, overlaps: true);
            CheckBackdrop(rig.Host.Game, where, faults);

            // Each dialog and help bubble of the page, shown over it one at a time.
            foreach (var name in new[] { "NotEnoughModal", "NoInternetModal", "HelpTwo", "HelpThree", "HelpFour", "HelpFive" })
            {
                // A page has only some of these objects; a name it lacks is passed over.
                if (rig.Host.Game.Find(name) is not { } extra)
                    continue;
                extra.SetActive(true);
                rig.Host.Step();
                // Only texts belonging to the shown dialog or bubble are kept. The page's texts
                // beneath it are covered on purpose and would otherwise count as overlaps.
                var drawn = Drawn(rig.Host.Game).Where(d => Under(d.O, extra)).ToList();
                // Without this, a dialog that drew no text would pass, since there would be
                // nothing to find fault with.
                Assert.NotEmpty(drawn);
                CheckTexts(rig.Host.Game, drawn, $"{where} with {name}", faults, overlaps: true);
                // Hidden again before the next name, so two dialogs are never measured together.
                extra.SetActive(false);
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(40)));
    }

    [Theory]
    [InlineData(640, 480, SceneNames.SettingsOne)]
    [InlineData(720, 1280, SceneNames.SettingsOne)]
    [InlineData(800, 600, SceneNames.SettingsTwo)]
    public void TheWheelScrollsAPageTallerThanTheWindowToItsEnd(int w, int h, string page)
    {
        using var rig = Open(page, w, h, gold: true);
        var game = rig.Host.Game;
        var root = rig.Host.Find("Page");
        // Lower edge of the lowest text on the page, taken from object rectangles. It is a
        // function because scrolling moves the texts, so each call must measure afresh.
        float Lowest() => Drawn(game).Where(d => Under(d.O, root)).Min(d => d.O.WorldRect.Y);
        float halfH = game.Camera.ViewHeight / 2f;
        // Guards the premise: on a page that already fits, the scroll loop would not run and the
        // test would prove nothing.
        Assert.True(Lowest() < -halfH, "the page fits without scrolling; pick a taller page");

        var centre = game.Camera.ScreenSize / 2f;
        // The cap of 200 ends the loop if the wheel stalls; the assertion after it then reports
        // how far the page got.
        for (int i = 0; i < 200 && Lowest() < -halfH; i++)
        {
            rig.Host.Send(InputEvent.Wheel(new Vector2(0f, -1f), centre));
            rig.Host.Step();
        }
        Assert.True(Lowest() >= -halfH, $"the wheel stops short: the page's lowest object is at {Lowest():F2}, the window's edge at {-halfH:F2}");
        var faults = new List<string>();
        Check(game, $"{page} scrolled to its end at {w}x{h}", faults, overlaps: false);
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        // And back to the top.
        for (int i = 0; i < 200; i++)
        {
            rig.Host.Send(InputEvent.Wheel(new Vector2(0f, 1f), centre));
            rig.Host.Step();
        }
        // The last text being below the window again shows that the page moved back up.
        Assert.True(Lowest() < -halfH);
    }

    [Theory]
    [InlineData(0f, 10)]
    [InlineData(0.5f, 31)]
    [InlineData(1f, 52)]
    public void TheKeysInViewSliderStoresItsCountAndThePianoShowsThatManyWhiteKeys(float along, int keys)
    {
        using var rig = new SettingsRig(SceneRigStore());
        rig.Open(SceneNames.SettingsFive);
        var track = rig.Host.Find("KeysInViewSlider");
        var r = track.WorldRect;
        // The press lands at 30% of the track and the slide then goes to the tested position. The
        // expected counts lie on a line from 10 to 52 (halfway is 10 + 0.5 × 42 = 31), where 30%
        // would be about 23, so a slider that kept the pressed value would fail every row.
        rig.Host.Press(1, new Vector2(r.X + r.Width * 0.3f, r.Center.Y));
        rig.Host.Slide(1, new Vector2(r.X + r.Width * along, r.Center.Y));
        rig.Host.Release(1);
        rig.Host.Step();
        Assert.Equal(keys, rig.Prefs.GetInt(PrefKeys.Keysinview));
        Assert.Equal(keys.ToString(), rig.Host.TextOf("KeysInViewValue"));

        rig.Open(SceneNames.GamePiano);
        rig.Host.Step(5);
        var first = rig.Host.Find(KeyTable.All[0].Name);
        // A key's rectangle is wider than the visible key by HitOverlap, which is in the key's own
        // units and so is scaled before being subtracted.
        float whiteW = first.WorldRect.Width - KeyboardLayout.HitOverlap * first.WorldScale.X;
        Assert.Equal((rig.Host.Game.Camera.ViewWidth - 2f * GamePianoScene.BlockWidth) / keys, whiteW, 0.002f);

        // The page shows the stored count when it opens again.
        rig.Open(SceneNames.SettingsFive);
        Assert.Equal(keys.ToString(), rig.Host.TextOf("KeysInViewValue"));
    }

    private static Tessaro.Engine.Storage.MemoryPreferenceStore SceneRigStore() => Tests.Scenes.SceneRig.StoreWith((PrefKeys.Privacyfirst, 1));

    private static void Check(Game game, string where, List<string> faults, bool overlaps)
    {
        // Texts in the help layer are left out of the page's own pass. The dialog loop calls
        // CheckTexts directly, so this filter does not affect it.
        var drawn = Drawn(game).Where(d => !UnderNamed(d.O, "HelpLayer")).ToList();
        CheckTexts(game, drawn, where, faults, overlaps);
    }

    // Every text on screen at least 12 px high and wholly inside the window; no two texts (nor a
    // text and another button) overlapping. A text wholly off screen (a page scrolled) is skipped.
    private static void CheckTexts(Game game, List<(SceneObject O, Text T)> drawn, string where, List<string> faults, bool overlaps)
    {
        var cam = game.Camera;
        var measure = game.Services.Text;
        float halfW = cam.ViewWidth / 2f, halfH = cam.ViewHeight / 2f;
        // A page taller than the window runs on past its upper and lower edges (under the top band),
        // to be scrolled into view.
        bool scrolls = game.Find("Settings")?.GetComponent<Tessaro.Settings.SettingsLayout>() is { ScrollRange: > 0f };
        var boxes = new List<(string Name, RectF Box, SceneObject O)>();
        foreach (var (o, t) in drawn)
        {
            float s = o.DrawScale;
            // Font size times drawing scale gives view units, and PixelsPerUnit turns those into
            // pixels: 0.3 at scale 1 and 50 pixels per unit is 15 px.
            float px = t.FontSize * s * cam.PixelsPerUnit;
            float tw = measure.Width(t.Value, t.FontSize, t.Bold) * s, th = TextMetrics.Height(t.Value, t.FontSize) * s;
            var r = o.WorldRect;
            // The measured text can be narrower or wider than its object, so its centre is worked
            // out from the alignment. A left-aligned text 1 wide in a rectangle starting at -2 is
            // centred at -1.5 and spans -2 to -1.
            float cx = t.Align switch
            {
                TextAlign.Left => r.X + tw / 2f,
                TextAlign.Right => r.Right - tw / 2f,
                _ => r.Center.X,
            };
            var box = new RectF(cx - tw / 2f, r.Center.Y - th / 2f, tw, th);
            // A text partly on screen stays in, so that being cut off by the edge can be reported.
            bool onScreen = box.Right > -halfW && box.X < halfW && box.Top > -halfH && box.Y < halfH;
            if (!onScreen)
                continue;
            string name = $"\"{t.Value.Replace("\n", "\\n")}\" ({o.Name})";
            // The limit sits just under 12 so that float rounding does not fail a text of exactly
            // 12 px.
            if (px < 11.99f)
                faults.Add($"{where}: {name} is {px:F1} px high");
            // Excuses only the upper and lower edges, and only for objects under Page; running
            // past the sides is still a fault.
            bool runsOn = scrolls && UnderNamed(o, "Page");
            if (box.X < -halfW - 0.01f || box.Right > halfW + 0.01f || ((box.Y < -halfH - 0.01f || box.Top > halfH + 0.01f) && !runsOn))
                faults.Add($"{where}: {name} runs past the window");
            // A title's drop shadow lies under its own title by design.
            if (!o.Name.EndsWith("Shadow", StringComparison.Ordinal))
                boxes.Add((name, box, o));
        }
        if (!overlaps)
            return;
        for (int i = 0; i < boxes.Count; i++)
        {
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i].Box, boxes[j].Box);
                // Length shared on each axis, negative when the boxes are apart: spans 0 to 2 and
                // 1.5 to 3 share 2 - 1.5 = 0.5. Both axes must exceed 0.02, so boxes that merely
                // touch pass.
                float ox = MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X), oy = MathF.Min(a.Top, b.Top) - MathF.Max(a.Y, b.Y);
                if (ox > 0.02f && oy > 0.02f)
                    faults.Add($"{where}: {boxes[i].Name} overlaps {boxes[j].Name}");
            }
        }
        // Buttons (pointer targets) of the page do not overlap one another, the tabs included.
        var buttons = Shown(game).Where(o => o.HitTarget && o.GetComponent<Button>() != null && o.Size.X > 0f && !UnderNamed(o, "HelpLayer")
            && drawn.Any(d => Under(d.O, Root(o)))).ToList();
        // Buttons come from the whole draw order, not from the texts passed in, but count only if
        // their topmost ancestor also holds one of those texts.
        for (int i = 0; i < buttons.Count; i++)
        {
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var (a, b) = (buttons[i].WorldRect, buttons[j].WorldRect);
                // Nested buttons, and pairs with exactly equal rectangles, are not compared.
                if (Under(buttons[i], buttons[j]) || Under(buttons[j], buttons[i]) || a == b)
                    continue; // an overlay over its own tile
                float ox = MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X), oy = MathF.Min(a.Top, b.Top) - MathF.Max(a.Y, b.Y);
                if (ox > 0.02f && oy > 0.02f)
                    faults.Add($"{where}: button {buttons[i].Name} overlaps {buttons[j].Name}");
            }
        }
    }

    /// <summary>
    /// The fill must reach all four edges, the band only the top and both sides. Both objects have
    /// to exist on every page.
    /// </summary>
    private static void CheckBackdrop(Game game, string where, List<string> faults)
    {
        var cam = game.Camera;
        var fill = game.Find("BackdropFill")!.WorldRect;
        float halfW = cam.ViewWidth / 2f, halfH = cam.ViewHeight / 2f;
        if (fill.X > -halfW + 0.001f || fill.Right < halfW - 0.001f || fill.Y > -halfH + 0.001f || fill.Top < halfH - 0.001f)
            faults.Add($"{where}: the backdrop leaves the window's edge bare ({fill})");
        var band = game.Find("TopBand")!.WorldRect;
        if (band.Top < halfH - 0.001f || band.X > -halfW + 0.001f || band.Right < halfW - 0.001f)
            faults.Add($"{where}: the top band stops short of the window's top or sides ({band})");
    }

    /// <summary>
    /// Position is not filtered here: the scrolling test needs the texts below the window, and
    /// CheckTexts drops those off screen itself.
    /// </summary>
    private static List<(SceneObject O, Text T)> Drawn(Game game)
    {
        var order = new List<SceneObject>();
        game.CollectDrawOrder(order);
        // The ad banner is the ad network's strip, measured with the ads; the letters on the small
        // keyboards of the note-label tiles are that picture's key legends, drawn under the price.
        return order.Where(o => o.GetComponent<Text>() is { } t && !string.IsNullOrWhiteSpace(t.Value) && t.Color.A > 0.05f
                && !UnderNamed(o, "AdBanner") && !o.Name.StartsWith("ElementLetter", StringComparison.Ordinal))
            .Select(o => (o, o.GetComponent<Text>()!)).ToList();
    }

    private static IEnumerable<SceneObject> Shown(Game game)
    {
        var order = new List<SceneObject>();
        game.CollectDrawOrder(order);
        return order;
    }

    private static SceneObject Root(SceneObject o)
    {
        while (o.Parent != null)
            o = o.Parent;
        return o;
    }

    /// <summary>
    /// The walk starts at the object itself, so an object counts as under itself.
    /// </summary>
    private static bool Under(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Matches the object's own name or that of any ancestor, so one name excludes a whole subtree.
    /// </summary>
    private static bool UnderNamed(SceneObject o, string name)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p.Name == name)
                return true;
        }
        return false;
    }
}
