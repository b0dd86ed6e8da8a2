/*
 * Assembles the elements page from the Elements table, which decides each tile's place, caption,
 * handler and sale overlay. Build makes the frame and three controllers first, since the buttons
 * bind to their methods: SettingsTwo for the page, SelectElements for choosing and SaleElements
 * for buying. Each tile is one button holding a gold and a silver look, and a tile with a price of
 * zero or more gets a second button laid over it for the sale. Objects reach the controllers
 * through SceneFields by name, so the name strings are part of the contract. Help bubbles and
 * small-window blocks come last, because they look up objects built earlier.
 */
using System.Globalization;
using Tessaro.Engine;
using Tessaro.UiKit;
using static Tessaro.Settings.SettingsUi;

namespace Tessaro.Settings;

/// <summary>
/// Builds the elements page "Scenes/SettingsTwo": three rows of mutually exclusive elements
/// (scroll arrows off / by a key / by an octave; dry / concert hall; no labels / note names /
/// coloured notes), the sale overlays with their prices, the selection markers, a note on how
/// long choices last, and the three help bubbles of the help sequence.
/// </summary>
public static class SettingsTwoScene
{
    /// <summary>
    /// Columns 2.6 apart leave 0.25 between tiles, and rows 1.85 apart leave 0.15 between row
    /// panels.
    /// </summary>
    private const float TileW = 2.35f, TileH = 1.45f, RowH = 1.7f;
    private static readonly float[] ColumnX = { -2.825f, -0.225f, 2.375f };
    private static readonly float[] RowY = { 1.1f, -0.75f, -2.6f };
    /// <summary>
    /// The row panels run from -6.25 to 3.7 and the side card from 3.925 to 6.225, so the tiles,
    /// whose right edge is at 3.55, stay inside their panel.
    /// </summary>
    private const float PanelX = -1.275f, PanelW = 9.95f, SideX = 5.075f, SideW = 2.3f;

    // Each element: number, row, column, caption, price (-1: always available).
    private static readonly (int N, int Row, int Col, string Caption, int Price)[] Elements =
    {
        (0, 0, 0, "Off", -1), (1, 0, 1, "Step by key", 3000), (2, 0, 2, "Step by octave", 0),
        (3, 1, 0, "Dry", -1), (4, 1, 1, "Concert hall", 3000),
        (7, 2, 0, "No labels", -1), (8, 2, 1, "Note names", 3000), (9, 2, 2, "Colour notes", 3000),
    };

    /// <summary>
    /// Indexed by row, as are the notes below, so their order has to follow the Row values in
    /// Elements.
    /// </summary>
    private static readonly string[] GroupNames = { "Scroll arrows", "Reverb", "Note labels" };
    private static readonly string[] GroupNotes = { "Arrows beside the keys\nmove the keyboard", "The room the notes\nring in", "Names on the keys" };

    /// <summary>
    /// One colour for each white key from C to B, in the order of the letters in KeyLetters, which
    /// indexes both with the same counter.
    /// </summary>
    private static readonly Color[] NoteColours =
    {
        Color.FromHex(0xE53935), Color.FromHex(0xFB8C00), Color.FromHex(0xFDD835), Color.FromHex(0x43A047),
        Color.FromHex(0x1E88E5), Color.FromHex(0x5E35B1), Color.FromHex(0xD81B60),
    };

    /// <summary>Builds the page into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        // The 1 is the tab index that ElementsPage passes to OpenPage.
        var f = SettingsFrame.Build(scene, 1, selling: true);
        var page = f.Controller.AddComponent<SettingsTwo>();
        var select = f.Controller.AddComponent<SelectElements>();
        var sale = f.Controller.AddComponent<SaleElements>();

        f.FillPage(page, sale);
        f.BindTabs(page.StylePage, page.ElementsPage, page.MorePage, page.InstrumentsPage);
        f.BindClose(page.CloseNotEnoughModal);

        // Row panels: the theme pairs of elements 5, 6 and 10, which have no behaviour of their own.
        string[] rowPanels = { "Element5", "Element6", "Element10" };
        for (int r = 0; r < 3; r++)
        {
            foreach (var t in SettingsLook.Themes)
            {
                // The holder carries the name the page pairs by theme, and the panel is its child.
                // Small-window hiding is later set on the children, so it does not compete with
                // the theme choice made on the holder.
                var p = Ui.Node(f.Page, rowPanels[r] + t.Suffix);
                Panel(p, rowPanels[r] + "Panel" + t.Suffix, PanelX, RowY[r], PanelW, RowH, t);
                SceneFields.Set(page, p);
            }
        }
        foreach (var t in SettingsLook.Themes)
            SceneFields.Set(page, GroupNamesOf(f.Page, t));

        foreach (var e in Elements)
        {
            // The tile itself belongs to no theme: it owns the press, the fill and the marker, and
            // only the looks inside it come in pairs.
            var tile = Box(f.Page, "ElementTile" + e.N, ColumnX[e.Col], RowY[e.Row], TileW, TileH, SettingsLook.TileFill, radius: 0.12f);
            MakeButton(tile, SelectHandler(select, e.N));
            foreach (var t in SettingsLook.Themes)
                SceneFields.Set(page, TileLook(tile, e.N, e.Caption, t));
            // The marks start on elements 0, 3 and 7, the ones priced -1, which gives one mark per
            // row. Element 2 costs 0 but starts unmarked, as it still has to be taken first.
            var marker = Marker(tile, "ElementSelect" + e.N, TileW, TileH, 0.15f, 0.38f);
            // A fresh start of the app has every group off; the page's start step sets the marks.
            marker.SetActive(e.Price < 0);
            SceneFields.Set(select, marker);

            // Zero counts as for sale: element 2 is free, yet it gets an overlay and has to be
            // claimed. The table thus yields overlays for 1, 2, 4, 8 and 9, the same five that
            // SettingsTwo.Start checks against the stored unlock keys.
            if (e.Price >= 0)
            {
                // The overlay takes the tile's presses; only the picture is dimmed, so the caption reads in full.
                var overlay = Box(f.Page, "ElementSale" + e.N, ColumnX[e.Col], RowY[e.Row], TileW, TileH, Color.Clear, radius: 0.12f);
                // The dimmed area runs from -0.29 to 0.69 in the tile, while the caption's box
                // starts at -0.33 and goes down, so the two do not meet.
                Box(overlay, "ElementSaleDim" + e.N, 0f, 0.2f, TileW - 0.06f, 0.98f, SettingsLook.Cover, radius: 0.1f);
                // The handler is picked by number and gets no price, so changing a price in
                // Elements alters the badge but tells SaleElements nothing.
                MakeButton(overlay, SaleHandler(sale, e.N));
                foreach (var t in SettingsLook.Themes)
                    SceneFields.Set(page, PriceBadge(overlay, "ElementSale" + e.N + t.Suffix, t, e.Price));
                // Both controllers need the same overlay: the page sets its state at the start,
                // and the sale controller handles its purchase.
                SceneFields.Set(page, overlay);
                SceneFields.Set(sale, overlay);
            }
        }

        foreach (var t in SettingsLook.Themes)
            SceneFields.Set(page, NoteCard(f.Page, t));

        // Comes to 3.825, in the gap between the row panels and the side card, so the bubble's tip
        // points left at the octave tile.
        float sideTip = SideX - SideW / 2f - 0.1f;
        var helpThree = f.HelpBubble("HelpThree", "The octave arrows are free: click them to get them.", sideTip, RowY[0], Shape.TriangleLeft, SideW + 0.1f);
        var helpFour = f.HelpBubble("HelpFour", "They are yours! Now click them to switch them on.", sideTip, RowY[0], Shape.TriangleLeft, SideW + 0.1f);
        var helpFive = f.HelpBubble("HelpFive", "Done! Go Back to the piano and scroll by octaves with the arrows.",
            SettingsFrame.BackX, SettingsFrame.TopBarY - 0.32f, Shape.TriangleUp, 3.6f, shift: 1.2f);
        // The controllers share these bubbles. SettingsTwo.Start shows HelpThree at help count 2,
        // HelpFour at 3 and none otherwise; the sale and select controllers each hold the two
        // bubbles on either side of their own step.
        page.HelpThree = helpThree;
        page.HelpFour = helpFour;
        page.HelpFive = helpFive;
        select.HelpFour = helpFour;
        select.HelpFive = helpFive;
        sale.HelpThree = helpThree;
        sale.HelpFour = helpFour;
        // Has to run after the tile loop, which creates this child; the name is built there from
        // the element number, so renumbering the octave element breaks this lookup.
        var octave = f.Page.FindChild("ElementTile2")!;
        f.Layout.Follow(helpThree, octave);
        f.Layout.Follow(helpFour, octave);
        f.Layout.Follow(helpFive, f.BackToGold);

        // For a small window: each row's name above its tiles, then the note card; the row panels give way.
        for (int r = 0; r < 3; r++)
        {
            // Covers the row's name and note, from -6.3 to -4.3; the next block, from -4.125 to
            // 3.675, takes the three tiles as one unit, so they stay side by side.
            f.Layout.AddBlock(-5.3f, RowY[r], 2.0f, RowH, opensLine: true);
            f.Layout.AddBlock(ColumnX[1], RowY[r], 7.8f, RowH);
            foreach (var t in SettingsLook.Themes)
            {
                var holder = f.Page.FindChild(rowPanels[r] + t.Suffix)!;
                foreach (var part in holder.Children)
                    f.Layout.HideWhenReflowed(part);
            }
        }
        // Centre -0.75 and height 5.4 are worked out as in NoteCard, so the block keeps matching
        // the card if the rows move.
        f.Layout.AddBlock(SideX, (RowY[0] + RowY[2]) / 2f, SideW + 0.1f, RowY[0] - RowY[2] + RowH, opensLine: true);
    }

    /// <summary>
    /// Puts the three row names under one node per theme, so that the page switches them as a
    /// single pair. Each name sits 0.22 above its row's centre and its note 0.22 below, left of the
    /// first tile, which begins at -4.
    /// </summary>
    private static SceneObject GroupNamesOf(SceneObject parent, ThemeColors t)
    {
        var names = Ui.Node(parent, "Names" + t.Suffix);
        for (int r = 0; r < 3; r++)
        {
            Label(names, "GroupName" + r + t.Suffix, GroupNames[r], -5.25f, RowY[r] + 0.22f, 1.8f, 0.4f, 0.25f, t.Mid, bold: true, align: TextAlign.Left);
            Label(names, "GroupNote" + r + t.Suffix, GroupNotes[r], -5.25f, RowY[r] - 0.22f, 1.8f, 0.5f, 0.15f, Palette.PanelMuted, align: TextAlign.Left);
        }
        return names;
    }

    /// <summary>
    /// Draws one theme's outline, icon and caption over the shared tile. The box is clear so that
    /// the tile's own fill shows through, and the returned object is the half that the page pairs.
    /// </summary>
    private static SceneObject TileLook(SceneObject tile, int n, string caption, ThemeColors t)
    {
        var look = Box(tile, "Element" + n + t.Suffix, 0f, 0f, TileW, TileH, Color.Clear, radius: 0.12f, outline: t.Deep, outlineWidth: 0.025f);
        var icon = Ui.Node(look, "ElementIcon" + n + t.Suffix, 0f, 0.16f);
        // The default case serves the label row: 7 shows bare keys, 8 adds letters and 9 adds
        // letters on coloured dots. A new number without its own case would also land here.
        switch (n)
        {
            case 0:
                Keys(icon, n, t, 1.3f, 0.5f);
                break;
            case 1:
            case 2:
                Keys(icon, n, t, 1.2f, 0.5f);
                Arrows(icon, "ElementArrowL" + n + t.Suffix, t.Mid, -0.84f, n == 2, Shape.TriangleLeft);
                Arrows(icon, "ElementArrowR" + n + t.Suffix, t.Mid, 0.84f, n == 2, Shape.TriangleRight);
                break;
            case 3:
                Picture(icon, "ElementDry" + t.Suffix, 0f, 0f, 0.62f, 0.62f, Icons.Dry, t.Mid);
                break;
            case 4:
                Picture(icon, "ElementHall" + t.Suffix, 0f, 0f, 0.62f, 0.62f, Icons.Hall, t.Mid);
                break;
            default:
                Keys(icon, n, t, 1.54f, 0.56f);
                if (n >= 8)
                    KeyLetters(icon, n, t, 1.54f, 0.56f, coloured: n == 9);
                break;
        }
        Label(look, "ElementCaption" + n + t.Suffix, caption, 0f, -0.5f, TileW, 0.34f, 0.22f, t.Light, bold: true);
        return look;
    }

    private static void Keys(SceneObject icon, int n, ThemeColors t, float w, float h)
    {
        var frame = Box(icon, "ElementKeysFrame" + n + t.Suffix, 0f, 0f, w + 0.06f, h + 0.06f, t.Deep, radius: 0.04f);
        Picture(frame, "ElementKeys" + n + t.Suffix, 0f, 0f, w, h, SettingsLook.MiniKeys());
    }

    /// <summary>
    /// Writes a letter near the foot of each white key; w and h have to equal those given to Keys,
    /// or the letters drift off the picture. At w = 1.54 a key is 0.22 wide, so C is centred at
    /// -0.66, F at 0 and B at 0.66.
    /// </summary>
    private static void KeyLetters(SceneObject icon, int n, ThemeColors t, float w, float h, bool coloured)
    {
        string[] letters = { "C", "D", "E", "F", "G", "A", "B" };
        float keyW = w / 7f;
        for (int i = 0; i < 7; i++)
        {
            float x = -w / 2f + keyW * (i + 0.5f), y = -h / 2f + 0.1f;
            if (coloured)
                Box(icon, "ElementDot" + n + i + t.Suffix, x, y, keyW * 0.78f, keyW * 0.78f, NoteColours[i], shape: Shape.Ellipse);
            Label(icon, "ElementLetter" + n + i + t.Suffix, letters[i], x, y, keyW, 0.16f, 0.12f, coloured ? Color.White : SettingsLook.Ink, bold: true);
        }
    }

    private static void Arrows(SceneObject icon, string name, Color c, float x, bool twin, Shape shape)
    {
        // The twin goes outwards, away from the keys: a left arrow at -0.84 gets its twin at -1.0,
        // a right one at 0.84 gets it at 1.0. The outer edge at 1.1 stays within the tile's half
        // width of 1.175.
        float dir = shape == Shape.TriangleLeft ? -1f : 1f;
        Box(icon, name, x, 0f, 0.2f, 0.34f, c, shape: shape);
        if (twin)
            Box(icon, name + "Twin", x + dir * 0.16f, 0f, 0.2f, 0.34f, c, shape: shape);
    }

    private static SceneObject PriceBadge(SceneObject overlay, string name, ThemeColors t, int price)
    {
        var half = Ui.Node(overlay, name);
        // Something free carries no lock; a priced one has its lock in the tile's corner, clear of the pill.
        if (price > 0)
            LockBadge(half, name + "Lock", t, -TileW / 2f + 0.27f, TileH / 2f - 0.27f, 0.4f);
        // The pill's left edge is at -0.7 and the lock, 0.4 wide around -0.905, ends just before
        // it; a wider pill would run into the lock.
        var pill = Box(half, name + "Price", 0f, 0.16f, 1.4f, 0.46f, SettingsLook.TileFill.WithAlpha(0.88f), radius: 0.23f, outline: t.Mid, outlineWidth: 0.025f);
        if (price == 0)
        {
            Label(pill, name + "Amount", "Free", 0f, 0f, 1.3f, 0.44f, 0.24f, t.Light, bold: true);
        }
        else
        {
            Coin(pill, name + "Coin", t, -0.44f, 0f, 0.32f);
            Label(pill, name + "Amount", Tessaro.State.Coins.Format(price), 0.16f, 0f, 0.9f, 0.44f, 0.24f, t.Light, bold: true);
        }
        return half;
    }

    // The note beside the rows on how long things last: the theme pair ElementSale6, which has
    // no element of its own.
    private static SceneObject NoteCard(SceneObject parent, ThemeColors t)
    {
        var c = Ui.Node(parent, "ElementSale6" + t.Suffix);
        // The card stands as tall as the three rows beside it; the help bubbles of the octave
        // arrows are drawn over its upper part while they are shown.
        Panel(c, "ElementNoteCard" + t.Suffix, SideX, (RowY[0] + RowY[2]) / 2f, SideW, RowY[0] - RowY[2] + RowH, t);
        Coin(c, "ElementNoteCoin" + t.Suffix, t, SideX, 1.25f, 0.6f);
        Label(c, "ElementNoteTitle" + t.Suffix, "Good to know", SideX, 0.6f, SideW, 0.4f, 0.24f, t.Mid, bold: true);
        Label(c, "ElementNoteBody" + t.Suffix,
            "What you buy here\nstays yours.\n\nYour choices last\nuntil you close the\napp; after a restart\neverything is off\nuntil you pick it\nagain.",
            SideX, -1.05f, SideW - 0.2f, 2.2f, 0.17f, Palette.PanelMuted);
        return c;
    }

    /// <summary>
    /// Returns the method unrun, for the button to call on a press. The last arm takes any number
    /// not listed, so a new element needs its own arm or its tile would act as element 9.
    /// </summary>
    private static Action SelectHandler(SelectElements s, int n) => n switch
    {
        0 => s.ElementButton0, 1 => s.ElementButton1, 2 => s.ElementButton2, 3 => s.ElementButton3,
        4 => s.ElementButton4, 7 => s.ElementButton7, 8 => s.ElementButton8, _ => s.ElementButton9,
    };

    /// <summary>
    /// Lists only the numbers that get an overlay; here too an unlisted number falls through to
    /// element 9, so a newly priced element needs an arm of its own.
    /// </summary>
    private static Action SaleHandler(SaleElements s, int n) => n switch
    {
        1 => s.ElementButton1, 2 => s.ElementButton2, 4 => s.ElementButton4, 8 => s.ElementButton8, _ => s.ElementButton9,
    };
}
