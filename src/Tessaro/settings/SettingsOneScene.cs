using System.Globalization;
using Tessaro.Engine;
using Tessaro.UiKit;
using static Tessaro.Settings.SettingsUi;

namespace Tessaro.Settings;

/// <summary>
/// Builds the style page "Scenes/SettingsOne": the 20 colour-style tiles in four rows of wood
/// finish by five line colours, the watch overlays of styles 1 to 4, the sale overlays of styles
/// 5 to 19 with their prices, the selection markers, the theme toggle and the help bubble.
/// </summary>
public static class SettingsOneScene
{
    private const float TileW = 1.56f, TileH = 1.14f, SwatchW = TileW - 0.1f, WoodH = 0.56f;
    private static readonly float[] ColumnX = { -4.17f, -2.435f, -0.70f, 1.035f, 2.77f };
    private static readonly float[] RowY = { 1.17f, -0.11f, -1.39f, -2.67f };
    private static readonly int[] Prices = { 0, 1500, 3000, 4500 };
    private const float SideX = 5.075f, SideW = 2.3f;

    /// <summary>Builds the page into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        var f = SettingsFrame.Build(scene, 0, selling: true);
        var page = f.Controller.AddComponent<SettingsOne>();
        var select = f.Controller.AddComponent<SelectStyle>();
        var sale = f.Controller.AddComponent<SaleStyle>();
        var rewarded = f.Rewarded;

        f.FillPage(page, sale);
        f.BindTabs(page.StylePage, page.ElementsPage, page.MorePage, page.InstrumentsPage);
        f.BindClose(page.CloseNotEnoughModal);

        foreach (var t in SettingsLook.Themes)
            SceneFields.Set(page, StylePanel(f.Page, t));

        Action[] watchIntents = { rewarded.RewardedOneBool, rewarded.RewardedTwoBool, rewarded.RewardedThreeBool, rewarded.RewardedFourBool };
        for (int n = 0; n < 20; n++)
        {
            var tile = Tile(f.Page, n);
            MakeButton(tile, SelectHandler(select, n));
            SceneFields.Set(select, tile.FindChild("ColorStyleSelect" + n)!);
            if (n is >= 1 and <= 4)
            {
                var watch = WatchOverlay(f.Page, n);
                // The intent first, then the video: the reward is paid only after the video anyway.
                MakeButton(watch, watchIntents[n - 1], rewarded.ShowAds);
                SceneFields.Set(page, watch);
                foreach (var half in watch.Children)
                    SceneFields.Set(page, half);
            }
            else if (n >= 5)
            {
                var overlay = SaleOverlay(f.Page, n);
                MakeButton(overlay, SaleHandler(sale, n));
                SceneFields.Set(page, overlay);
                SceneFields.Set(sale, overlay);
                foreach (var half in overlay.Children)
                    SceneFields.Set(page, half);
            }
        }

        BuildThemeCard(f, page);
        foreach (var t in SettingsLook.Themes)
            SceneFields.Set(page, CoinsCard(f.Page, t));

        page.HelpTwo = f.HelpBubble("HelpTwo", "Welcome to the shop! Open Elements to add scroll arrows to your keyboard.",
            SettingsFrame.TabX(1), SettingsFrame.TabsY - 0.3f, Shape.TriangleUp, 3.9f);
        f.Layout.Follow(page.HelpTwo, f.Tabs[1]);
        DeclareBlocks(f);
    }

    // For a small window: each style's name above its five tiles, as many to a line as fit, then
    // the two cards; the panel behind the rows gives way.
    private static void DeclareBlocks(SettingsFrame f)
    {
        for (int r = 0; r < RowY.Length; r++)
        {
            f.Layout.AddBlock(-5.55f, RowY[r], 1.3f, 1.24f, opensLine: true);
            foreach (float x in ColumnX)
                f.Layout.AddBlock(x, RowY[r], 1.7f, 1.24f);
        }
        f.Layout.AddBlock(SideX, 0.75f, 2.4f, 2.5f, opensLine: true);
        f.Layout.AddBlock(SideX, -2.17f, 2.4f, 2.66f);
        foreach (var t in SettingsLook.Themes)
        {
            var holder = f.Page.FindChild("ColorStyle" + t.Suffix)!;
            f.Layout.HideWhenReflowed(holder.FindChild("ColorStylePanel" + t.Suffix)!);
            f.Layout.HideWhenReflowed(holder.FindChild("ColorStylePanel" + t.Suffix + "Shadow")!);
        }
    }

    // The panel behind the grid and the finish names of its rows, in one theme.
    private static SceneObject StylePanel(SceneObject parent, ThemeColors t)
    {
        var p = Ui.Node(parent, "ColorStyle" + t.Suffix);
        Panel(p, "ColorStylePanel" + t.Suffix, -1.275f, -0.75f, 9.95f, 5.4f, t);
        for (int r = 0; r < 4; r++)
        {
            Label(p, "ColorStyleRow" + r + t.Suffix, SettingsLook.WoodNames[r], -5.55f, RowY[r] + 0.14f, 1.1f, 0.36f, 0.24f, t.Mid, bold: true);
            string note = r == 0 ? "free" : Tessaro.State.Coins.Format(Prices[r]) + " each";
            Label(p, "ColorStyleRowNote" + r + t.Suffix, note, -5.55f, RowY[r] - 0.16f, 1.1f, 0.3f, 0.16f, Palette.PanelMuted);
        }
        return p;
    }

    // A style as it will look on the piano: its wood, its highlight line, then keys.
    private static SceneObject Tile(SceneObject parent, int n)
    {
        int wood = n / 5, line = n % 5;
        var tile = Box(parent, "ColorStyle" + n, ColumnX[line], RowY[wood], TileW, TileH, SettingsLook.TileFill, radius: 0.08f,
            outline: SettingsLook.Neutral.Deep, outlineWidth: 0.02f);
        Picture(tile, "ColorStyleWood" + n, 0f, 0.245f, SwatchW, WoodH, SettingsLook.Wood(wood, SwatchW, WoodH));
        Box(tile, "ColorStyleLine" + n, 0f, -0.07f, SwatchW, 0.07f, Palette.Lines[line]);
        Picture(tile, "ColorStyleKeys" + n, 0f, -0.315f, SwatchW, 0.41f, SettingsLook.MiniKeys());
        var marker = Marker(tile, "ColorStyleSelect" + n, TileW, TileH, 0.11f, 0.36f);
        // Style 0 is what a fresh install uses; the page's start step moves the mark to the stored style.
        marker.SetActive(n == 0);
        return tile;
    }

    private static SceneObject WatchOverlay(SceneObject parent, int n)
    {
        var o = Box(parent, "ColorStyleWatch" + n, ColumnX[n % 5], RowY[n / 5], TileW, TileH, SettingsLook.LockedTint, radius: 0.08f);
        foreach (var t in SettingsLook.Themes)
        {
            var half = Ui.Node(o, "ColorStyleWatch" + n + t.Suffix);
            // The button sits on the wood, so the style's line and keys show below it.
            var pill = Box(half, "ColorStyleWatchPill" + n + t.Suffix, 0f, 0.245f, 1.3f, 0.46f, t.Light, Color.Lerp(t.Mid, t.Deep, 0.35f), 0.16f, t.Deep, 0.025f);
            Play(pill, "ColorStyleWatchPlay" + n + t.Suffix, t.OnAccent, -0.4f, 0f, 0.28f);
            Label(pill, "ColorStyleWatchLabel" + n + t.Suffix, "Watch", 0.15f, 0f, 0.8f, 0.4f, 0.21f, t.OnAccent, bold: true);
            Box(half, "ColorStyleWatchNoteBand" + n + t.Suffix, 0f, -0.4f, TileW - 0.08f, 0.24f, Color.FromHex(0x0E0D0B, 0.78f), radius: 0.06f);
            Label(half, "ColorStyleWatchNote" + n + t.Suffix, "free with a video", 0f, -0.4f, TileW, 0.24f, 0.14f, t.Light);
        }
        return o;
    }

    private static SceneObject SaleOverlay(SceneObject parent, int n)
    {
        var o = Box(parent, "ColorStyleSale" + n, ColumnX[n % 5], RowY[n / 5], TileW, TileH, SettingsLook.LockedTint, radius: 0.08f);
        foreach (var t in SettingsLook.Themes)
            PriceBadge(o, "ColorStyleSale" + n + t.Suffix, t, Prices[n / 5]);
        return o;
    }

    private static void PriceBadge(SceneObject overlay, string name, ThemeColors t, int price)
    {
        var half = Ui.Node(overlay, name);
        // The lock in the wood's corner and the price over the keys: the wood and line between them stay in view.
        LockBadge(half, name + "Lock", t, -TileW / 2f + 0.24f, TileH / 2f - 0.24f, 0.34f);
        var pill = Box(half, name + "Price", 0f, -0.3f, 1.24f, 0.38f, SettingsLook.TileFill.WithAlpha(0.88f), radius: 0.19f, outline: t.Mid, outlineWidth: 0.02f);
        Coin(pill, name + "Coin", t, -0.41f, 0f, 0.28f);
        Label(pill, name + "Amount", Tessaro.State.Coins.Format(price), 0.14f, 0f, 0.8f, 0.36f, 0.21f, t.Light, bold: true);
    }

    private static void BuildThemeCard(SettingsFrame f, SettingsOne page)
    {
        Panel(f.Page, "ThemeCard", SideX, 0.75f, SideW, 2.4f, SettingsLook.Neutral);
        Label(f.Page, "ThemeTitle", "Theme", SideX, 1.6f, SideW, 0.4f, 0.28f, Palette.PanelText, bold: true);
        var toggle = Node(f.Page, "GoldSelect", SideX, 0.7f, 1.9f, 0.7f);
        toggle.HitTarget = true;
        var g = Switch(toggle, "GoldSelectGold", Palette.Gold, "Gold", knobLeft: true);
        var s = Switch(toggle, "GoldSelectSilver", Palette.Silver, "Silver", knobLeft: false);
        Label(f.Page, "ThemeHint", "Click to switch between\ngold and silver", SideX, -0.08f, SideW, 0.5f, 0.16f, Palette.PanelMuted);

        var toggleLogic = toggle.AddComponent<SelectGold>();
        toggleLogic.GoldColor = SettingsFrame.GoldColor;
        toggleLogic.SilverColor = SettingsFrame.SilverColor;
        toggleLogic.ClicksText = f.ClicksText;
        SceneFields.SetAll(toggleLogic, f.BackToGold, f.BackToSilver, f.ClicksGold, f.ClicksSilver, f.WatchGold, f.WatchSilver,
            f.Page.FindChild("ColorStyleGold"), f.Page.FindChild("ColorStyleSilver"), g, s);
        SceneFields.SetAll(page, g, s);
    }

    // One state of the theme switch: a metal track in that theme with the knob at one end.
    private static SceneObject Switch(SceneObject toggle, string name, ThemeColors t, string caption, bool knobLeft)
    {
        var track = Box(toggle, name, 0f, 0f, 1.9f, 0.7f, t.Light, Color.Lerp(t.Mid, t.Deep, 0.35f), 0.16f, t.Deep, 0.025f);
        float side = knobLeft ? -1f : 1f;
        Box(track, name + "Knob", side * 0.6f, 0f, 0.56f, 0.56f, t.OnAccent, shape: Shape.Ellipse, outline: t.Light, outlineWidth: 0.03f);
        Coin(track, name + "KnobCoin", t, side * 0.6f, 0f, 0.36f);
        Label(track, name + "Label", caption, -side * 0.3f, 0f, 1.1f, 0.6f, 0.26f, t.OnAccent, bold: true);
        return track;
    }

    // The card under the theme toggle: how coins are earned. It is the theme pair of 20, which
    // has no style of its own.
    private static SceneObject CoinsCard(SceneObject parent, ThemeColors t)
    {
        var c = Ui.Node(parent, "ColorStyleSale20" + t.Suffix);
        Panel(c, "CoinsCard" + t.Suffix, SideX, -2.17f, SideW, 2.56f, t);
        Coin(c, "CoinsCardCoin" + t.Suffix, t, SideX, -1.3f, 0.56f);
        Label(c, "CoinsCardTitle" + t.Suffix, "Earn coins", SideX, -1.83f, SideW, 0.36f, 0.24f, t.Mid, bold: true);
        Label(c, "CoinsCardBody" + t.Suffix, "1 coin for every key\nyou play; 500 for\na video. Styles you\nunlock stay yours.",
            SideX, -2.65f, SideW - 0.2f, 1.2f, 0.17f, Palette.PanelMuted);
        return c;
    }

    private static Action SelectHandler(SelectStyle s, int n) => n switch
    {
        0 => s.ColorStyleButton0, 1 => s.ColorStyleButton1, 2 => s.ColorStyleButton2, 3 => s.ColorStyleButton3,
        4 => s.ColorStyleButton4, 5 => s.ColorStyleButton5, 6 => s.ColorStyleButton6, 7 => s.ColorStyleButton7,
        8 => s.ColorStyleButton8, 9 => s.ColorStyleButton9, 10 => s.ColorStyleButton10, 11 => s.ColorStyleButton11,
        12 => s.ColorStyleButton12, 13 => s.ColorStyleButton13, 14 => s.ColorStyleButton14, 15 => s.ColorStyleButton15,
        16 => s.ColorStyleButton16, 17 => s.ColorStyleButton17, 18 => s.ColorStyleButton18, _ => s.ColorStyleButton19,
    };

    private static Action SaleHandler(SaleStyle s, int n) => n switch
    {
        5 => s.ColorStyleButton5, 6 => s.ColorStyleButton6, 7 => s.ColorStyleButton7, 8 => s.ColorStyleButton8,
        9 => s.ColorStyleButton9, 10 => s.ColorStyleButton10, 11 => s.ColorStyleButton11, 12 => s.ColorStyleButton12,
        13 => s.ColorStyleButton13, 14 => s.ColorStyleButton14, 15 => s.ColorStyleButton15, 16 => s.ColorStyleButton16,
        17 => s.ColorStyleButton17, 18 => s.ColorStyleButton18, _ => s.ColorStyleButton19,
    };
}
