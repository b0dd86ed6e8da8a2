using Tessaro.Engine;
using static Tessaro.Settings.SettingsUi;

namespace Tessaro.Settings;

/// <summary>
/// Builds the style page "Scenes/SettingsOne": the 20 colour-style tiles in four rows of wood
/// finish by five line colours, the watch overlays of styles 1 to 4, the sale overlays of styles
/// 5 to 19 with their prices, the selection markers, the theme toggle and the help bubble.
/// </summary>
public static class SettingsOneScene
{
    private const float TileW = 1.56f, TileH = 1.14f;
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

        page.GoldColor = SettingsFrame.GoldColor;
        page.SilverColor = SettingsFrame.SilverColor;
        page.ClicksText = f.ClicksText;
        SceneFields.SetAll(page, f.BackToGold, f.BackToSilver, f.ClicksGold, f.ClicksSilver, f.WatchGold, f.WatchSilver,
            f.NotEnoughModal, f.CloseGold, f.CloseSilver);
        sale.NotEnoughModal = f.NotEnoughModal;
        f.BindTabs(page.StylePage, page.ElementsPage, page.MorePage, page.InstrumentsPage);
        f.BindClose(page.CloseNotEnoughModal);

        foreach (var t in SettingsLook.Themes)
            SceneFields.Set(page, StylePanel(f.Page, t));

        for (int n = 0; n < 20; n++)
        {
            var tile = Tile(f.Page, n);
            MakeButton(tile, SelectHandler(select, n));
            SceneFields.Set(select, tile.FindChild("ColorStyleSelect" + n)!);
            if (n is >= 1 and <= 4)
            {
                var watch = WatchOverlay(f.Page, n);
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

        page.HelpTwo = f.HelpBubble("HelpTwo", "Welcome to the shop!\nOpen Elements to add scroll\narrows to your keyboard.",
            -1.28f, 1.05f, 3.9f, 1.45f, Shape.TriangleUp, 0f, 0.87f);
    }

    // The panel behind the grid and the finish names of its rows, in one theme.
    private static SceneObject StylePanel(SceneObject parent, SettingsLook.Theme t)
    {
        var p = Node(parent, "ColorStyle" + t.Suffix);
        Panel(p, "ColorStylePanel" + t.Suffix, -1.275f, -0.75f, 9.95f, 5.4f, t.Deep, 0.2f);
        for (int r = 0; r < 4; r++)
        {
            Label(p, "ColorStyleRow" + r + t.Suffix, SettingsLook.WoodNames[r], -5.55f, RowY[r] + 0.14f, 1.1f, 0.36f, 0.24f, t.Mid, bold: true);
            Label(p, "ColorStyleRowNote" + r + t.Suffix, r == 0 ? "free" : Prices[r] + " each", -5.55f, RowY[r] - 0.16f, 1.1f, 0.3f, 0.16f, SettingsLook.PanelMuted);
        }
        return p;
    }

    private static SceneObject Tile(SceneObject parent, int n)
    {
        int wood = n / 5, line = n % 5;
        var tile = Box(parent, "ColorStyle" + n, ColumnX[line], RowY[wood], TileW, TileH, Color.FromHex(0x0E0D0B), radius: 0.08f,
            outline: Color.FromHex(0x3A342D), outlineWidth: 0.02f);
        Picture(tile, "ColorStyleWood" + n, 0f, 0.245f, TileW - 0.1f, 0.56f, SettingsLook.Wood(wood));
        Box(tile, "ColorStyleLine" + n, 0f, -0.07f, TileW - 0.1f, 0.07f, SettingsLook.Lines[line]);
        Picture(tile, "ColorStyleKeys" + n, 0f, -0.315f, TileW - 0.1f, 0.41f, SettingsLook.MiniKeys());
        var marker = Box(tile, "ColorStyleSelect" + n, 0f, 0f, TileW + 0.08f, TileH + 0.08f, Color.Clear, radius: 0.11f,
            outline: SettingsLook.Cream, outlineWidth: 0.05f);
        Check(marker, "ColorStyleCheck" + n, SettingsLook.Cream, SettingsLook.Ink, TileW / 2f - 0.12f, TileH / 2f - 0.12f, 0.36f);
        // Style 0 is what a fresh install uses; the page's start step moves the mark to the stored style.
        marker.SetActive(n == 0);
        return tile;
    }

    private static SceneObject WatchOverlay(SceneObject parent, int n)
    {
        var o = Box(parent, "ColorStyleWatch" + n, ColumnX[n % 5], RowY[n / 5], TileW, TileH, SettingsLook.Cover, radius: 0.08f);
        o.HitTarget = true;
        foreach (var t in SettingsLook.Themes)
        {
            var half = Node(o, "ColorStyleWatch" + n + t.Suffix);
            var pill = Metal(half, "ColorStyleWatchPill" + n + t.Suffix, t, 0f, -0.02f, 1.26f, 0.44f, 0.22f);
            Play(pill, "ColorStyleWatchPlay" + n + t.Suffix, t.OnAccent, t.Light, -0.4f, 0f, 0.3f);
            Label(pill, "ColorStyleWatchLabel" + n + t.Suffix, "Watch", 0.14f, 0f, 0.8f, 0.4f, 0.21f, t.OnAccent, bold: true);
            Label(half, "ColorStyleWatchNote" + n + t.Suffix, "free with a video", 0f, -0.4f, TileW, 0.24f, 0.14f, t.Light);
        }
        return o;
    }

    private static SceneObject SaleOverlay(SceneObject parent, int n)
    {
        var o = Box(parent, "ColorStyleSale" + n, ColumnX[n % 5], RowY[n / 5], TileW, TileH, SettingsLook.Cover, radius: 0.08f);
        o.HitTarget = true;
        foreach (var t in SettingsLook.Themes)
            PriceBadge(o, "ColorStyleSale" + n + t.Suffix, t, Prices[n / 5]);
        return o;
    }

    private static void PriceBadge(SceneObject overlay, string name, SettingsLook.Theme t, int price)
    {
        var half = Node(overlay, name);
        Lock(half, name + "Lock", t.Light, 0f, 0.2f, 0.36f);
        var pill = Box(half, name + "Price", 0f, -0.28f, 1.22f, 0.38f, Color.FromHex(0x0E0D0B, 0.85f), radius: 0.19f, outline: t.Mid, outlineWidth: 0.02f);
        Coin(pill, name + "Coin", t, -0.4f, 0f, 0.26f);
        Label(pill, name + "Amount", price.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.14f, 0f, 0.8f, 0.36f, 0.21f, t.Light, bold: true);
    }

    private static void BuildThemeCard(SettingsFrame f, SettingsOne page)
    {
        Panel(f.Page, "ThemeCard", SideX, 0.75f, SideW, 2.4f);
        Label(f.Page, "ThemeTitle", "Theme", SideX, 1.6f, SideW, 0.4f, 0.28f, SettingsLook.PanelText, bold: true);
        var toggle = Node(f.Page, "GoldSelect", SideX, 0.7f, 1.9f, 0.7f);
        toggle.HitTarget = true;
        var gold = SettingsLook.Gold;
        var silver = SettingsLook.Silver;
        var g = Metal(toggle, "GoldSelectGold", gold, 0f, 0f, 1.9f, 0.7f, 0.35f);
        Box(g, "GoldSelectGoldKnob", -0.6f, 0f, 0.56f, 0.56f, gold.OnAccent, shape: Shape.Ellipse, outline: gold.Light, outlineWidth: 0.03f);
        Label(g, "GoldSelectGoldLabel", "Gold", 0.26f, 0f, 1.1f, 0.6f, 0.26f, gold.OnAccent, bold: true);
        var s = Metal(toggle, "GoldSelectSilver", silver, 0f, 0f, 1.9f, 0.7f, 0.35f);
        Box(s, "GoldSelectSilverKnob", 0.6f, 0f, 0.56f, 0.56f, silver.OnAccent, shape: Shape.Ellipse, outline: silver.Light, outlineWidth: 0.03f);
        Label(s, "GoldSelectSilverLabel", "Silver", -0.26f, 0f, 1.1f, 0.6f, 0.26f, silver.OnAccent, bold: true);
        Label(f.Page, "ThemeHint", "Tap to switch between\ngold and silver", SideX, -0.08f, SideW, 0.5f, 0.16f, SettingsLook.PanelMuted);

        var toggleLogic = toggle.AddComponent<SelectGold>();
        toggleLogic.GoldColor = SettingsFrame.GoldColor;
        toggleLogic.SilverColor = SettingsFrame.SilverColor;
        toggleLogic.ClicksText = f.ClicksText;
        SceneFields.SetAll(toggleLogic, f.BackToGold, f.BackToSilver, f.ClicksGold, f.ClicksSilver, f.WatchGold, f.WatchSilver,
            f.Page.FindChild("ColorStyleGold"), f.Page.FindChild("ColorStyleSilver"), g, s);
        SceneFields.SetAll(page, g, s);
    }

    // The card under the theme toggle: how coins are earned. It is the theme pair of 20, which
    // has no style of its own.
    private static SceneObject CoinsCard(SceneObject parent, SettingsLook.Theme t)
    {
        var c = Node(parent, "ColorStyleSale20" + t.Suffix);
        Panel(c, "CoinsCard" + t.Suffix, SideX, -2.17f, SideW, 2.56f, t.Deep);
        Coin(c, "CoinsCardCoin" + t.Suffix, t, SideX, -1.3f, 0.56f);
        Label(c, "CoinsCardTitle" + t.Suffix, "Earn coins", SideX, -1.83f, SideW, 0.36f, 0.24f, t.Mid, bold: true);
        Label(c, "CoinsCardBody" + t.Suffix, "1 coin for every key\nyou play; 500 for\na video. Styles you\nunlock stay yours.", SideX, -2.65f, SideW - 0.2f, 1.2f, 0.17f, SettingsLook.PanelMuted);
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
