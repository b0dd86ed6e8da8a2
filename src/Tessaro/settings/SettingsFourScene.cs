using Tessaro.Engine;
using static Tessaro.Settings.SettingsUi;

namespace Tessaro.Settings;

/// <summary>
/// Builds the instruments page "Scenes/SettingsFour": the grand piano, the electric piano and the
/// acoustic guitar on a stage, the sale overlays of the two bought ones with their price, and the
/// selection markers.
/// </summary>
public static class SettingsFourScene
{
    private const float TileW = 3.75f, TileH = 4.0f, TileY = -1.3f;
    private static readonly float[] ColumnX = { -4.05f, 0f, 4.05f };
    private static readonly string[] Names = { "Grand piano", "Electric piano", "Acoustic guitar" };
    private static readonly string[] Notes = { "Concert grand, rich and full", "Warm, bell-like tines", "Steel strings, plucked" };

    /// <summary>Builds the page into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        var f = SettingsFrame.Build(scene, 3, selling: true);
        var page = f.Controller.AddComponent<SettingsFour>();
        var select = f.Controller.AddComponent<SelectInstruments>();
        var sale = f.Controller.AddComponent<SaleInstruments>();

        page.GoldColor = SettingsFrame.GoldColor;
        page.SilverColor = SettingsFrame.SilverColor;
        page.ClicksText = f.ClicksText;
        SceneFields.SetAll(page, f.BackToGold, f.BackToSilver, f.ClicksGold, f.ClicksSilver, f.WatchGold, f.WatchSilver,
            f.NotEnoughModal, f.CloseGold, f.CloseSilver);
        sale.NotEnoughModal = f.NotEnoughModal;
        // This page has no handler for its own tab.
        f.BindTabs(page.StylePage, page.ElementsPage, page.MorePage, null);
        f.BindClose(page.CloseNotEnoughModal);

        // The fourth slot, a theme pair without behaviour, is the stage the instruments stand on;
        // the title pair names the page.
        foreach (var t in SettingsLook.Themes)
        {
            var stage = Node(f.Page, "Instrument3" + t.Suffix);
            Panel(stage, "InstrumentStage" + t.Suffix, 0f, -0.75f, 12.5f, 5.4f, t.Deep, 0.2f);
            SceneFields.Set(page, stage);
            var title = Node(f.Page, "Instruments" + t.Suffix);
            Label(title, "InstrumentsTitle" + t.Suffix, "Choose your instrument", -3.25f, 1.45f, 5.5f, 0.5f, 0.34f, t.Mid, bold: true, align: TextAlign.Left);
            Label(title, "InstrumentsNote" + t.Suffix, "It plays from your next return to the piano.", 3.0f, 1.45f, 5.8f, 0.4f, 0.19f, SettingsLook.PanelMuted, align: TextAlign.Right);
            SceneFields.Set(page, title);
        }

        Action[] selects = { select.InstrumentButton0, select.InstrumentButton1, select.InstrumentButton2 };
        Action[] buys = { () => { }, sale.InstrumentButton1, sale.InstrumentButton2 };
        for (int n = 0; n < 3; n++)
        {
            var tile = Box(f.Page, "InstrumentTile" + n, ColumnX[n], TileY, TileW, TileH, Color.FromHex(0x0E0D0B), radius: 0.16f);
            MakeButton(tile, selects[n]);
            foreach (var t in SettingsLook.Themes)
                SceneFields.Set(page, TileLook(tile, n, t));
            var marker = Box(tile, "InstrumentSelect" + n, 0f, 0f, TileW + 0.08f, TileH + 0.08f, Color.Clear, radius: 0.19f,
                outline: SettingsLook.Cream, outlineWidth: 0.05f);
            Check(marker, "InstrumentCheck" + n, SettingsLook.Cream, SettingsLook.Ink, TileW / 2f - 0.2f, TileH / 2f - 0.2f, 0.46f);
            marker.SetActive(n == 0);
            SceneFields.Set(select, marker);

            if (n > 0)
            {
                var overlay = Box(f.Page, "InstrumentSale" + n, ColumnX[n], TileY, TileW, TileH, SettingsLook.Cover, radius: 0.16f);
                MakeButton(overlay, buys[n]);
                foreach (var t in SettingsLook.Themes)
                    SceneFields.Set(page, PriceBadge(overlay, "InstrumentSale" + n + t.Suffix, t));
                SceneFields.Set(page, overlay);
                SceneFields.Set(sale, overlay);
            }
        }
    }

    private static SceneObject TileLook(SceneObject tile, int n, SettingsLook.Theme t)
    {
        var look = Box(tile, "Instrument" + n + t.Suffix, 0f, 0f, TileW, TileH, Color.Clear, radius: 0.16f, outline: t.Deep, outlineWidth: 0.03f);
        var art = Node(look, "InstrumentArt" + n + t.Suffix, 0f, 0.55f);
        switch (n)
        {
            case 0:
                Grand(art, t);
                break;
            case 1:
                Electric(art, t);
                break;
            default:
                Guitar(art, t);
                break;
        }
        Label(look, "InstrumentName" + n + t.Suffix, Names[n], 0f, -1.05f, TileW, 0.45f, 0.3f, t.Light, bold: true);
        Label(look, "InstrumentNote" + n + t.Suffix, Notes[n], 0f, -1.48f, TileW, 0.35f, 0.18f, SettingsLook.PanelMuted);
        return look;
    }

    // A grand piano seen from the side: raised lid, body with its curved tail, keys and legs.
    private static void Grand(SceneObject a, SettingsLook.Theme t)
    {
        var body = Color.FromHex(0x121214);
        var shine = Color.FromHex(0x3A3A40);
        string s = t.Suffix;
        Box(a, "GrandLid" + s, 0.2f, 0.36f, 2.2f, 0.7f, shine, shape: Shape.TriangleLeft);
        Box(a, "GrandProp" + s, -0.3f, 0.2f, 0.03f, 0.36f, t.Mid);
        Box(a, "GrandTail" + s, 0.95f, -0.1f, 0.7f, 0.42f, body, shape: Shape.Ellipse);
        Box(a, "GrandBody" + s, 0.0f, -0.1f, 1.9f, 0.42f, body, radius: 0.04f);
        Box(a, "GrandRim" + s, 0.05f, 0.1f, 2.0f, 0.03f, t.Mid);
        Picture(a, "GrandKeys" + s, -1.05f, -0.02f, 0.5f, 0.2f, SettingsLook.MiniKeys());
        Box(a, "GrandLegL" + s, -0.8f, -0.62f, 0.1f, 0.62f, body, Color.FromHex(0x050506), 0.02f);
        Box(a, "GrandLegR" + s, 1.0f, -0.62f, 0.1f, 0.62f, body, Color.FromHex(0x050506), 0.02f);
        Box(a, "GrandLyre" + s, 0.0f, -0.5f, 0.16f, 0.38f, body, radius: 0.03f);
        Box(a, "GrandPedals" + s, 0.0f, -0.72f, 0.3f, 0.05f, t.Mid, radius: 0.02f);
        Box(a, "GrandBench" + s, -1.35f, -0.5f, 0.5f, 0.1f, Color.FromHex(0x2A2220), radius: 0.03f);
        Box(a, "GrandBenchLeg" + s, -1.35f, -0.72f, 0.06f, 0.36f, Color.FromHex(0x2A2220));
    }

    // A stage piano on a stand.
    private static void Electric(SceneObject a, SettingsLook.Theme t)
    {
        string s = t.Suffix;
        var red = Color.FromHex(0x8E1F1A);
        Box(a, "ElectricTop" + s, 0f, 0.16f, 2.6f, 0.3f, red, Color.FromHex(0x5C120F), 0.08f);
        Box(a, "ElectricName" + s, -0.9f, 0.2f, 0.5f, 0.06f, t.Mid, radius: 0.02f);
        Box(a, "ElectricKnobs" + s, 0.7f, 0.2f, 0.08f, 0.08f, t.Light, shape: Shape.Ellipse);
        Box(a, "ElectricKnobs2" + s, 0.88f, 0.2f, 0.08f, 0.08f, t.Light, shape: Shape.Ellipse);
        Box(a, "ElectricBody" + s, 0f, -0.08f, 2.6f, 0.3f, Color.FromHex(0x1A1A1C), radius: 0.04f);
        Picture(a, "ElectricKeys" + s, 0f, -0.08f, 2.4f, 0.24f, SettingsLook.MiniKeys());
        Box(a, "ElectricStandL" + s, -0.9f, -0.62f, 0.08f, 0.8f, Color.FromHex(0x3A3A40));
        Box(a, "ElectricStandR" + s, 0.9f, -0.62f, 0.08f, 0.8f, Color.FromHex(0x3A3A40));
        Box(a, "ElectricBar" + s, 0f, -0.7f, 1.9f, 0.06f, Color.FromHex(0x3A3A40));
        Box(a, "ElectricFeetL" + s, -0.9f, -1.02f, 0.5f, 0.05f, Color.FromHex(0x3A3A40), radius: 0.02f);
        Box(a, "ElectricFeetR" + s, 0.9f, -1.02f, 0.5f, 0.05f, Color.FromHex(0x3A3A40), radius: 0.02f);
    }

    // An acoustic guitar lying on its side: body, sound hole, neck, frets and headstock.
    private static void Guitar(SceneObject a, SettingsLook.Theme t)
    {
        string s = t.Suffix;
        var wood = Color.FromHex(0xC98A4B);
        var edge = Color.FromHex(0x6E3F1C);
        Box(a, "GuitarLower" + s, -0.75f, -0.1f, 1.1f, 1.0f, wood, shape: Shape.Ellipse, outline: edge, outlineWidth: 0.04f);
        Box(a, "GuitarUpper" + s, -0.05f, -0.1f, 0.8f, 0.76f, wood, shape: Shape.Ellipse, outline: edge, outlineWidth: 0.04f);
        Box(a, "GuitarWaist" + s, -0.38f, -0.1f, 0.5f, 0.66f, wood);
        Box(a, "GuitarHole" + s, -0.2f, -0.1f, 0.3f, 0.3f, Color.FromHex(0x1A0E06), shape: Shape.Ellipse, outline: t.Mid, outlineWidth: 0.03f);
        Box(a, "GuitarBridge" + s, -0.9f, -0.1f, 0.08f, 0.32f, Color.FromHex(0x2A160A), radius: 0.02f);
        Box(a, "GuitarNeck" + s, 0.78f, -0.1f, 1.3f, 0.16f, Color.FromHex(0x4A2A14));
        for (int i = 0; i < 6; i++)
            Box(a, "GuitarFret" + i + s, 0.3f + i * 0.19f, -0.1f, 0.015f, 0.16f, t.Light);
        Box(a, "GuitarHead" + s, 1.55f, -0.1f, 0.32f, 0.24f, Color.FromHex(0x2A160A), radius: 0.05f);
        Box(a, "GuitarStrings" + s, 0.2f, -0.1f, 2.5f, 0.012f, Color.FromHex(0xE8E4DA));
        Box(a, "GuitarStrings2" + s, 0.2f, -0.06f, 2.5f, 0.01f, Color.FromHex(0xE8E4DA, 0.8f));
        Box(a, "GuitarStrings3" + s, 0.2f, -0.14f, 2.5f, 0.01f, Color.FromHex(0xE8E4DA, 0.8f));
    }

    private static SceneObject PriceBadge(SceneObject overlay, string name, SettingsLook.Theme t)
    {
        var half = Node(overlay, name);
        Lock(half, name + "Lock", t.Light, 0f, 0.5f, 0.8f);
        var pill = Box(half, name + "Price", 0f, -0.35f, 2.1f, 0.6f, Color.FromHex(0x0E0D0B, 0.88f), radius: 0.3f, outline: t.Mid, outlineWidth: 0.03f);
        Coin(pill, name + "Coin", t, -0.64f, 0f, 0.4f);
        Label(pill, name + "Amount", "15000", 0.2f, 0f, 1.3f, 0.56f, 0.32f, t.Light, bold: true);
        return half;
    }
}
