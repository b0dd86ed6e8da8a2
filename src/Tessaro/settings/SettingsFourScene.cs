using Tessaro.Engine;
using Tessaro.UiKit;
using static Tessaro.Settings.SettingsUi;

namespace Tessaro.Settings;

/// <summary>
/// Builds the instruments page "Scenes/SettingsFour": the grand piano, the electric piano and the
/// acoustic guitar on a stage, the sale overlays of the two that are bought with their price, and
/// the selection markers.
/// </summary>
public static class SettingsFourScene
{
    private const float TileW = 3.75f, TileH = 3.9f, TileY = -1.18f;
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

        f.FillPage(page, sale);
        // This page has no handler for its own tab.
        f.BindTabs(page.StylePage, page.ElementsPage, page.MorePage, null);
        f.BindClose(page.CloseNotEnoughModal);

        // The fourth slot, a theme pair without behaviour, is the stage the instruments stand on;
        // the title pair names the page.
        foreach (var t in SettingsLook.Themes)
        {
            var stage = Ui.Node(f.Page, "Instrument3" + t.Suffix);
            Panel(stage, "InstrumentStage" + t.Suffix, 0f, -0.75f, 12.5f, 5.4f, t);
            foreach (var part in stage.Children)
                f.Layout.HideWhenReflowed(part);
            SceneFields.Set(page, stage);
            var title = Ui.Node(f.Page, "Instruments" + t.Suffix);
            Label(title, "InstrumentsTitle" + t.Suffix, "Choose your instrument", -3.25f, 1.45f, 5.5f, 0.5f, 0.34f, t.Mid, bold: true, align: TextAlign.Left);
            Label(title, "InstrumentsNote" + t.Suffix, "It plays from your next return to the piano.", 3.0f, 1.45f, 5.8f, 0.4f, 0.19f, Palette.PanelMuted, align: TextAlign.Right);
            SceneFields.Set(page, title);
        }

        // For a small window: the title, the note and the three cards, as many to a line as fit; the stage gives way.
        f.Layout.AddBlock(-3.25f, 1.45f, 5.6f, 0.6f, opensLine: true);
        f.Layout.AddBlock(3.0f, 1.45f, 5.9f, 0.5f, opensLine: true);
        for (int n = 0; n < 3; n++)
            f.Layout.AddBlock(ColumnX[n], TileY, TileW + 0.1f, TileH + 0.1f, opensLine: n == 0);

        Action[] selects = { select.InstrumentButton0, select.InstrumentButton1, select.InstrumentButton2 };
        Action?[] buys = { null, sale.InstrumentButton1, sale.InstrumentButton2 };
        Texture[] art = { Icons.Grand, Icons.Rhodes, Icons.Guitar };
        for (int n = 0; n < 3; n++)
        {
            var tile = Box(f.Page, "InstrumentTile" + n, ColumnX[n], TileY, TileW, TileH, SettingsLook.TileFill, radius: 0.16f);
            MakeButton(tile, selects[n]);
            foreach (var t in SettingsLook.Themes)
                SceneFields.Set(page, TileLook(tile, n, art[n], t));
            var marker = Marker(tile, "InstrumentSelect" + n, TileW, TileH, 0.19f, 0.46f);
            marker.SetActive(n == 0);
            SceneFields.Set(select, marker);

            if (buys[n] is { } buy)
            {
                var overlay = Box(f.Page, "InstrumentSale" + n, ColumnX[n], TileY, TileW, TileH, SettingsLook.Cover, radius: 0.16f);
                MakeButton(overlay, buy);
                foreach (var t in SettingsLook.Themes)
                    SceneFields.Set(page, PriceBadge(overlay, "InstrumentSale" + n + t.Suffix, t));
                SceneFields.Set(page, overlay);
                SceneFields.Set(sale, overlay);
            }
        }
    }

    private static SceneObject TileLook(SceneObject tile, int n, Texture art, ThemeColors t)
    {
        var look = Box(tile, "Instrument" + n + t.Suffix, 0f, 0f, TileW, TileH, Color.Clear, radius: 0.16f, outline: t.Deep, outlineWidth: 0.03f);
        Picture(look, "InstrumentGlow" + n + t.Suffix, 0f, 0.5f, 2.8f, 2.8f, Icons.Glow, t.Mid.WithAlpha(0.18f));
        Picture(look, "InstrumentArt" + n + t.Suffix, 0f, 0.5f, 2.1f, 2.1f, art, t.Mid);
        Label(look, "InstrumentName" + n + t.Suffix, Names[n], 0f, -1.05f, TileW, 0.45f, 0.3f, t.Light, bold: true);
        Label(look, "InstrumentNote" + n + t.Suffix, Notes[n], 0f, -1.48f, TileW, 0.35f, 0.18f, Palette.PanelMuted);
        return look;
    }

    private static SceneObject PriceBadge(SceneObject overlay, string name, ThemeColors t)
    {
        var half = Ui.Node(overlay, name);
        Lock(half, name + "Lock", t.Light, 0f, 0.5f, 0.8f);
        var pill = Box(half, name + "Price", 0f, -0.35f, 2.1f, 0.6f, SettingsLook.TileFill.WithAlpha(0.88f), radius: 0.3f, outline: t.Mid, outlineWidth: 0.03f);
        Coin(pill, name + "Coin", t, -0.64f, 0f, 0.42f);
        Label(pill, name + "Amount", Tessaro.State.Coins.Format(15000), 0.2f, 0f, 1.3f, 0.56f, 0.32f, t.Light, bold: true);
        return half;
    }
}
