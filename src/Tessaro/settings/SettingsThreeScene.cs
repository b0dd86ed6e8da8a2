using System.Numerics;
using Tessaro.Engine;
using static Tessaro.Settings.SettingsUi;

namespace Tessaro.Settings;

/// <summary>
/// Builds the more page "Scenes/SettingsThree": the Share and Rate buttons with their one-time
/// bonus of 1000 coins, the more-apps button and the privacy-policy button.
/// </summary>
public static class SettingsThreeScene
{
    private const float CardW = 5.9f, CardH = 2.45f;
    private static readonly float[] ColumnX = { -3.1f, 3.1f };
    private static readonly float[] RowY = { 0.6f, -2.1f };

    /// <summary>Builds the page into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        var f = SettingsFrame.Build(scene, 2, selling: false);
        var page = f.Controller.AddComponent<SettingsThree>();
        page.GoldColor = SettingsFrame.GoldColor;
        page.SilverColor = SettingsFrame.SilverColor;
        page.ClicksText = f.ClicksText;
        SceneFields.SetAll(page, f.BackToGold, f.BackToSilver, f.ClicksGold, f.ClicksSilver, f.WatchGold, f.WatchSilver);
        f.BindTabs(page.StylePage, page.ElementsPage, page.MorePage, page.InstrumentsPage);

        foreach (var t in SettingsLook.Themes)
        {
            var share = BonusCard(f.Page, "Share" + t.Suffix, t, ColumnX[0], RowY[0], "Share Tessaro", "Tell your friends about it", ShareIcon);
            MakeButton(share, page.ShareBonus);
            SceneFields.Set(page, share);
            var rate = BonusCard(f.Page, "Rate" + t.Suffix, t, ColumnX[1], RowY[0], "Rate Tessaro", "Give it stars on the store", StarsIcon);
            MakeButton(rate, page.RateBonus);
            SceneFields.Set(page, rate);
        }

        var more = LinkCard(f.Page, "MoreApps", ColumnX[0], RowY[1], "More apps", "Other apps from the maker", AppsIcon);
        MakeButton(more, page.More);
        var privacy = LinkCard(f.Page, "PrivacyPolicy", ColumnX[1], RowY[1], "Privacy policy", "How your data is handled", ShieldIcon);
        MakeButton(privacy, page.Privacy);
    }

    private static SceneObject BonusCard(SceneObject parent, string name, SettingsLook.Theme t, float x, float y, string title, string note,
        Action<SceneObject, string, Color, Color> icon)
    {
        var card = Box(parent, name, x, y, CardW, CardH, SettingsLook.PanelTop, SettingsLook.PanelBottom, 0.2f, t.Mid, 0.03f);
        var disc = Box(card, name + "IconDisc", -1.95f, 0.05f, 1.3f, 1.3f, t.Mid, shape: Shape.Ellipse, outline: t.Deep, outlineWidth: 0.04f);
        icon(disc, name + "Icon", t.OnAccent, t.Light);
        Label(card, name + "Title", title, 0.55f, 0.5f, 3.6f, 0.5f, 0.36f, SettingsLook.PanelText, bold: true, align: TextAlign.Left);
        Label(card, name + "Note", note, 0.55f, 0.02f, 3.6f, 0.36f, 0.2f, SettingsLook.PanelMuted, align: TextAlign.Left);
        var bonus = Metal(card, name + "Bonus", t, 0.6f, -0.62f, 2.2f, 0.54f, 0.27f);
        Label(bonus, name + "BonusLabel", "+1000", 0.2f, 0f, 1.4f, 0.5f, 0.26f, t.OnAccent, bold: true);
        Coin(bonus, name + "BonusCoin", t, -0.72f, 0f, 0.36f);
        Label(card, name + "Once", "once", 2.2f, -0.62f, 0.9f, 0.4f, 0.18f, SettingsLook.PanelMuted, align: TextAlign.Left);
        return card;
    }

    private static SceneObject LinkCard(SceneObject parent, string name, float x, float y, string title, string note,
        Action<SceneObject, string, Color, Color> icon)
    {
        var card = Box(parent, name, x, y, CardW, CardH, SettingsLook.PanelTop, SettingsLook.PanelBottom, 0.2f, SettingsLook.PanelEdge, 0.03f);
        var disc = Box(card, name + "IconDisc", -1.95f, 0f, 1.3f, 1.3f, Color.FromHex(0x3A342D), shape: Shape.Ellipse);
        icon(disc, name + "Icon", SettingsLook.PanelText, SettingsLook.PanelTop);
        Label(card, name + "Title", title, 0.55f, 0.24f, 3.6f, 0.5f, 0.34f, SettingsLook.PanelText, bold: true, align: TextAlign.Left);
        Label(card, name + "Note", note, 0.55f, -0.24f, 3.6f, 0.36f, 0.2f, SettingsLook.PanelMuted, align: TextAlign.Left);
        Box(card, name + "Go", 2.45f, 0f, 0.22f, 0.36f, SettingsLook.PanelMuted, shape: Shape.TriangleRight);
        return card;
    }

    // Three dots joined by two lines: the usual share symbol.
    private static void ShareIcon(SceneObject disc, string name, Color ink, Color light)
    {
        var a = new Vector2(0.26f, 0.3f);
        var b = new Vector2(-0.24f, 0f);
        var c = new Vector2(0.26f, -0.3f);
        Line(disc, name + "Up", b, a, 0.07f, ink);
        Line(disc, name + "Down", b, c, 0.07f, ink);
        foreach (var (p, i) in new[] { (a, 0), (b, 1), (c, 2) })
            Box(disc, name + "Dot" + i, p.X, p.Y, 0.26f, 0.26f, ink, shape: Shape.Ellipse);
    }

    // Three six-pointed stars of two triangles each.
    private static void StarsIcon(SceneObject disc, string name, Color ink, Color light)
    {
        float[] xs = { -0.34f, 0f, 0.34f };
        for (int i = 0; i < 3; i++)
        {
            float y = i == 1 ? 0.12f : -0.08f;
            float d = i == 1 ? 0.4f : 0.3f;
            Box(disc, name + "StarUp" + i, xs[i], y + d * 0.08f, d, d * 0.8f, ink, shape: Shape.TriangleUp);
            Box(disc, name + "StarDown" + i, xs[i], y - d * 0.08f, d, d * 0.8f, ink, shape: Shape.TriangleDown);
        }
    }

    // A grid of four rounded squares: an app launcher.
    private static void AppsIcon(SceneObject disc, string name, Color ink, Color light)
    {
        for (int i = 0; i < 4; i++)
            Box(disc, name + "App" + i, (i % 2 == 0 ? -0.17f : 0.17f), (i < 2 ? 0.17f : -0.17f), 0.26f, 0.26f, ink, radius: 0.06f);
    }

    // A padlock on a disc: privacy.
    private static void ShieldIcon(SceneObject disc, string name, Color ink, Color light) => Lock(disc, name + "Lock", ink, 0f, 0f, 0.66f);

    private static void Line(SceneObject parent, string name, Vector2 from, Vector2 to, float width, Color color)
    {
        int steps = (int)MathF.Ceiling(Vector2.Distance(from, to) / (width * 0.35f));
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Box(parent, name + i, p.X, p.Y, width, width, color, shape: Shape.Ellipse);
        }
    }
}
