/*
 * Lays out the more page and ties its buttons to their handlers in one pass through Build. The
 * shared frame comes first, because its controller object carries the SettingsThree and
 * ShareAndRate components whose methods the buttons call. The bonus cards are then built once per
 * theme and handed to the page through SceneFields, while the two link cards are built once, in
 * neutral colours. BonusCard makes both the unpaid and the paid look and gives the pair to a
 * BonusBadge. The layout blocks for a small window come last.
 */
using Tessaro.Engine;
using Tessaro.UiKit;
using static Tessaro.Settings.SettingsUi;

namespace Tessaro.Settings;

/// <summary>
/// Builds the more page "Scenes/SettingsThree": the Share and Rate buttons with their one-time
/// bonus of 1000 coins, the more-apps button and the privacy-policy button.
/// </summary>
public static class SettingsThreeScene
{
    /// <summary>
    /// Centres 6.2 apart and cards 5.9 wide leave 0.3 between the columns; rows 2.7 apart and 2.45
    /// high leave 0.25 between them.
    /// </summary>
    private const float CardW = 5.9f, CardH = 2.45f;
    private static readonly float[] ColumnX = { -3.1f, 3.1f };
    private static readonly float[] RowY = { 0.6f, -2.1f };

    /// <summary>Builds the page into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        // The 2 is the tab index that MorePage also passes to OpenPage for this scene, so the two
        // have to change together.
        var f = SettingsFrame.Build(scene, 2, selling: false);
        var page = f.Controller.AddComponent<SettingsThree>();
        var shareAndRate = f.Controller.AddComponent<Ads.ShareAndRate>();
        f.FillPage(page);
        f.BindTabs(page.StylePage, page.ElementsPage, page.MorePage, page.InstrumentsPage);

        // Both themes' cards stand on the same spot, and SettingsThree.Start pairs them by theme.
        // Their names have to match page fields such as ShareGold, since SceneFields.Set is given
        // no other key.
        foreach (var t in SettingsLook.Themes)
        {
            // The bonus first: the share sheet opens at the end of the frame, the store page at once,
            // and neither outcome is observed.
            var share = BonusCard(f.Page, "Share" + t.Suffix, t, ColumnX[0], RowY[0], "Share Tessaro", "Tell your friends about it", Icons.Share, 1, rate: false);
            // Once the bonus is taken ShareBonus returns at once, but the sharing handler stays
            // bound, so the card goes on working as a share button.
            MakeButton(share, page.ShareBonus, shareAndRate.OnAndroidTextSharingClick);
            SceneFields.Set(page, share);
            var rate = BonusCard(f.Page, "Rate" + t.Suffix, t, ColumnX[1], RowY[0], "Rate Tessaro", "Give it stars on the store", Icons.Star, 3, rate: true);
            MakeButton(rate, page.RateBonus, shareAndRate.RateUs);
            SceneFields.Set(page, rate);
        }

        // The null icon makes LinkCard draw its grid of squares instead of a picture.
        var more = LinkCard(f.Page, "MoreApps", ColumnX[0], RowY[1], "More apps", "Other apps from the maker", null);
        MakeButton(more, page.More);
        var privacy = LinkCard(f.Page, "PrivacyPolicy", ColumnX[1], RowY[1], "Privacy policy", "How your data is handled", Icons.Lock);
        MakeButton(privacy, page.Privacy);

        // For a small window: the four cards one under another, or two to a line where they fit.
        foreach (float y in new[] { 0.6f, -2.1f })
        {
            // Each block is 0.1 larger than its card both ways, a margin of 0.05 a side. The
            // numbers repeat ColumnX and RowY, so a moved card needs its block moved too.
            f.Layout.AddBlock(-3.1f, y, 6.0f, 2.55f, opensLine: true);
            f.Layout.AddBlock(3.1f, y, 6.0f, 2.55f);
        }
    }

    private static SceneObject BonusCard(SceneObject parent, string name, ThemeColors t, float x, float y, string title, string note, Texture icon, int icons, bool rate)
    {
        var card = Box(parent, name, x, y, CardW, CardH, Palette.PanelTop, Palette.PanelBottom, 0.22f, t.Mid, 0.03f);
        Box(card, name + "IconDisc", -1.95f, 0.05f, 1.3f, 1.3f, t.Mid, Color.Lerp(t.Mid, t.Deep, 0.5f), outline: t.Deep, outlineWidth: 0.04f, shape: Shape.Ellipse);
        // A single icon is 0.7 wide and centred on the disc. Three icons form an arc: offsets
        // -0.38, 0 and 0.38, with the middle one larger (0.46 against 0.34) and 0.1 higher. The (i
        // - 1) offset centres a group of three only; two icons would sit to the left.
        for (int i = 0; i < icons; i++)
        {
            float size = icons == 1 ? 0.7f : (i == 1 ? 0.46f : 0.34f);
            float ix = icons == 1 ? 0f : (i - 1) * 0.38f;
            float iy = icons == 1 || i == 1 ? 0.02f : -0.08f;
            Picture(card, name + "Icon" + i, -1.95f + ix, 0.05f + iy, size, size, icon, t.OnAccent);
        }
        Label(card, name + "Title", title, 0.55f, 0.5f, 3.6f, 0.5f, 0.36f, Palette.PanelText, bold: true, align: TextAlign.Left);
        Label(card, name + "Note", note, 0.55f, 0.02f, 3.6f, 0.36f, 0.2f, Palette.PanelMuted, align: TextAlign.Left);
        // The pill and its side note share one node, so switching that node hides or shows them
        // together.
        var offer = Node(card, name + "Offer");
        var bonus = Box(offer, name + "Bonus", 0.35f, -0.62f, 2.0f, 0.5f, t.Light, Color.Lerp(t.Mid, t.Deep, 0.35f), 0.16f, t.Deep, 0.025f);
        Coin(bonus, name + "BonusCoin", t, -0.66f, 0f, 0.34f);
        // This text is fixed, as is the paid note below; the amount really paid is count in
        // SettingsThree, so a new bonus means changing all of them.
        Label(bonus, name + "BonusLabel", "+1,000", 0.18f, 0f, 1.3f, 0.48f, 0.25f, t.OnAccent, bold: true);
        Label(offer, name + "Once", "one-time bonus", 2.1f, -0.62f, 1.4f, 0.4f, 0.17f, Palette.PanelMuted, align: TextAlign.Left);

        // Once paid: a flat, sunken pill with a tick in place of the raised metal offer.
        var collected = Node(card, name + "Collected");
        // Same place and size as the bonus pill, so the card keeps its shape when the state
        // changes; with both nodes active they would overlap.
        var done = Box(collected, name + "Done", 0.35f, -0.62f, 2.0f, 0.5f, Palette.PanelBottom, Palette.PanelBottom, 0.16f, t.Mid.WithAlpha(0.55f), 0.02f);
        Check(done, name + "DoneCheck", t.Mid, t.OnAccent, -0.66f, 0f, 0.34f);
        Label(done, name + "DoneLabel", "Collected", 0.18f, 0f, 1.3f, 0.48f, 0.22f, Palette.PanelText, bold: true);
        Label(collected, name + "Paid", "1,000 coins paid", 2.1f, -0.62f, 1.4f, 0.4f, 0.17f, Palette.PanelMuted, align: TextAlign.Left);
        collected.SetActive(false);

        var badge = card.AddComponent<BonusBadge>();
        badge.Rate = rate;
        badge.Offer = offer;
        badge.Collected = collected;
        return card;
    }

    private static SceneObject LinkCard(SceneObject parent, string name, float x, float y, string title, string note, Texture? icon)
    {
        var card = Box(parent, name, x, y, CardW, CardH, Palette.PanelTop, Palette.PanelBottom, 0.22f, SettingsLook.Neutral.Mid, 0.03f);
        var disc = Box(card, name + "IconDisc", -1.95f, 0f, 1.3f, 1.3f, Color.FromHex(0x3A342D), shape: Shape.Ellipse);
        // Squares fill the grid row by row: i = 0 lands at (-0.17, 0.17), 1 at (0.17, 0.17), 2 at
        // (-0.17, -0.17) and 3 at (0.17, -0.17). At 0.26 wide they stay 0.08 apart.
        if (icon != null)
        {
            Picture(disc, name + "Icon", 0f, 0f, 0.66f, 0.66f, icon, Palette.PanelText);
        }
        else
        {
            // A grid of four rounded squares: an app launcher.
            for (int i = 0; i < 4; i++)
                Box(disc, name + "App" + i, i % 2 == 0 ? -0.17f : 0.17f, i < 2 ? 0.17f : -0.17f, 0.26f, 0.26f, Palette.PanelText, radius: 0.06f);
        }
        Label(card, name + "Title", title, 0.55f, 0.24f, 3.6f, 0.5f, 0.34f, Palette.PanelText, bold: true, align: TextAlign.Left);
        Label(card, name + "Note", note, 0.55f, -0.24f, 3.6f, 0.36f, 0.2f, Palette.PanelMuted, align: TextAlign.Left);
        Box(card, name + "Go", 2.45f, 0f, 0.22f, 0.36f, Palette.PanelMuted, shape: Shape.TriangleRight);
        return card;
    }
}
