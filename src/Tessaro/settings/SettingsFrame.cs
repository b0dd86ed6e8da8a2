using Tessaro.Engine;
using Tessaro.UiKit;
using static Tessaro.Settings.SettingsUi;

namespace Tessaro.Settings;

/// <summary>
/// Builds what the four settings pages share: the backdrop, the top bar with the back button, the
/// watch-a-video button and the coin counter (the middle of the top edge is left to the banner),
/// the row of page tabs, the not-enough dialog of the selling pages, the no-internet dialog and
/// the layer for help bubbles. The page builder fills <see cref="Page"/> and binds the handlers.
/// </summary>
internal sealed class SettingsFrame
{
    public const float TopBarY = 3.2f;

    /// <summary>Glyph height of the coin counter at its design size.</summary>
    public const float CounterSize = 0.3f;
    public const float TabsY = 2.36f;

    /// <summary>Centre of the back button.</summary>
    public const float BackX = -5.55f;

    private const float TabW = 2.06f, TabH = 0.56f, TabGap = 0.14f;

    /// <summary>Centre of the page tab <paramref name="i"/> (0 styles, 1 elements, 2 more, 3 instruments, 4 playing).</summary>
    public static float TabX(int i) => (i - 2f) * (TabW + TabGap);

    private static readonly string[] TabNames = { "TabStyles", "TabElements", "TabMore", "TabInstruments", "TabPlaying" };
    private static readonly string[] TabTitles = { "Styles", "Elements", "More", "Instruments", "Playing" };

    private readonly bool playingOpen;

    private SettingsFrame(Scene scene, int page)
    {
        playingOpen = page == 4;
        Controller = scene.Create("Settings");
        Backdrop = scene.Create("Backdrop");
        Band = scene.Create("Band");
        Band.Layer = 8;
        Page = scene.Create("Page");
        Page.Layer = 5;
        Bar = scene.Create("Frame");
        Bar.Layer = 10;
        Help = scene.Create("HelpLayer");
        Help.Layer = 50;
    }

    /// <summary>The object that carries the page's components.</summary>
    public SceneObject Controller { get; }

    public SceneObject Backdrop { get; }

    /// <summary>Root of the dark band behind the top bar, above the page so that a scrolled page passes under it.</summary>
    public SceneObject Band { get; }

    /// <summary>The page's layout for the window; the page builder declares its blocks on it.</summary>
    public SettingsLayout Layout { get; private set; } = null!;

    /// <summary>Root of the page's own content.</summary>
    public SceneObject Page { get; }

    /// <summary>Root of the top bar and the tabs.</summary>
    public SceneObject Bar { get; }

    /// <summary>Root of the help bubbles, above the content.</summary>
    public SceneObject Help { get; }

    public SceneObject BackToGold { get; private set; } = null!;

    public SceneObject BackToSilver { get; private set; } = null!;

    public SceneObject WatchGold { get; private set; } = null!;

    public SceneObject WatchSilver { get; private set; } = null!;

    public SceneObject ClicksGold { get; private set; } = null!;

    public SceneObject ClicksSilver { get; private set; } = null!;

    public Text ClicksText { get; private set; } = null!;

    public SceneObject[] Tabs { get; } = new SceneObject[5];

    /// <summary>The not-enough dialog (selling pages only).</summary>
    public SceneObject? NotEnoughModal { get; private set; }

    public SceneObject? CloseGold { get; private set; }

    public SceneObject? CloseSilver { get; private set; }

    /// <summary>The no-internet dialog of the rewarded video.</summary>
    public SceneObject NoInternetModal { get; private set; } = null!;

    /// <summary>The confirm button of the no-internet dialog.</summary>
    public SceneObject NoInternetOk { get; private set; } = null!;

    /// <summary>The page's rewarded-video controller.</summary>
    public Ads.RewardedManager Rewarded { get; private set; } = null!;

    /// <summary>Coin text colour in the gold theme.</summary>
    public static Color GoldColor => Palette.Gold.Counter;

    /// <summary>Coin text colour in the silver theme.</summary>
    public static Color SilverColor => Palette.Silver.Counter;

    /// <summary>Builds the frame of page <paramref name="page"/> (0 styles, 1 elements, 2 more, 3 instruments, 4 playing).</summary>
    public static SettingsFrame Build(Scene scene, int page, bool selling)
    {
        var f = new SettingsFrame(scene, page);
        f.BuildBackdrop();
        var layout = f.Controller.AddComponent<SettingsLayout>();
        layout.Backdrop = f.Backdrop;
        layout.Band = f.Band;
        layout.Bar = f.Bar;
        layout.Page = f.Page;
        layout.Help = f.Help;
        f.Layout = layout;
        f.BuildTopBar();
        f.BuildTabs(page);
        if (selling)
            f.BuildNotEnough(scene);
        f.BuildNoInternet(scene);
        f.Rewarded = SettingsBindings.Bind(f);
        return f;
    }

    /// <summary>
    /// Fills the frame's fields of a page controller: the counter colours and text, the theme pairs
    /// of the back button, the counter and the watch button and, on a selling page, the not-enough
    /// dialog with its close button (also into the page's sale component).
    /// </summary>
    public void FillPage(Component page, Component? sale = null)
    {
        SceneFields.Set(page, "GoldColor", GoldColor);
        SceneFields.Set(page, "SilverColor", SilverColor);
        SceneFields.Set(page, "ClicksText", ClicksText);
        SceneFields.SetAll(page, BackToGold, BackToSilver, ClicksGold, ClicksSilver, WatchGold, WatchSilver, NotEnoughModal, CloseGold, CloseSilver);
        if (sale != null)
            SceneFields.Set(sale, "NotEnoughModal", NotEnoughModal);
    }

    /// <summary>
    /// Binds the tabs in the order Styles, Elements, More, Instruments; a null handler leaves that
    /// tab inert. The Playing tab opens the Playing page from every other page.
    /// </summary>
    public void BindTabs(Action? styles, Action? elements, Action? more, Action? instruments)
    {
        if (!playingOpen)
            MakeButton(Tabs[4], PageSteps.OpenPlaying);
        else
            Tabs[4].HitTarget = false;
        Action?[] handlers = { styles, elements, more, instruments };
        for (int i = 0; i < 4; i++)
        {
            if (handlers[i] is { } h)
                MakeButton(Tabs[i], h);
            else
                Tabs[i].HitTarget = false;
        }
    }

    /// <summary>Binds both looks of the not-enough dialog's close button.</summary>
    public void BindClose(Action close)
    {
        MakeButton(CloseGold!, close);
        MakeButton(CloseSilver!, close);
    }

    /// <summary>
    /// A help bubble: a cream card with a pointer whose tip is at (<paramref name="tipX"/>,
    /// <paramref name="tipY"/>), on the side the pointer's shape names. The card is sized to its
    /// text, wrapped to at most <paramref name="maxWidth"/>, shifted by <paramref name="shift"/>
    /// along the pointer's side and kept inside the screen; the pointer slides along the card's
    /// edge to stay at its tip. It starts hidden (the help sequence shows it) and a click on it
    /// puts it away.
    /// </summary>
    public SceneObject HelpBubble(string name, string text, float tipX, float tipY, Shape pointer, float maxWidth, float shift = 0f)
    {
        const float size = 0.22f, dismissSize = 0.16f, padX = 0.2f, padY = 0.14f, gap = 0.06f, pointerDepth = 0.3f, margin = 0.1f;
        const string dismiss = "Click here to close";
        var measure = Game.Current.Services.Text;
        string wrapped = measure.Wrap(text, size, bold: true, maxWidth - 2f * padX);
        float textW = MathF.Max(measure.Width(wrapped, size, bold: true), measure.Width(dismiss, dismissSize, bold: false));
        float textH = TextMetrics.Height(wrapped, size);
        float dismissH = TextMetrics.Height(dismiss, dismissSize);
        float w = textW + 2f * padX, h = textH + gap + dismissH + 2f * padY;

        bool vertical = pointer is Shape.TriangleUp or Shape.TriangleDown;
        float x = pointer switch
        {
            Shape.TriangleLeft => tipX + pointerDepth + w / 2f,
            Shape.TriangleRight => tipX - pointerDepth - w / 2f,
            _ => tipX + shift,
        };
        float y = pointer switch
        {
            Shape.TriangleUp => tipY - pointerDepth - h / 2f,
            Shape.TriangleDown => tipY + pointerDepth + h / 2f,
            _ => tipY + shift,
        };
        x = Math.Clamp(x, -Ui.ScreenWidth / 2f + margin + w / 2f, Ui.ScreenWidth / 2f - margin - w / 2f);
        y = Math.Clamp(y, -Ui.ScreenHeight / 2f + margin + h / 2f, Ui.ScreenHeight / 2f - margin - h / 2f);

        var b = Box(Help, name, x, y, w, h, SettingsLook.Cream, radius: 0.18f, outline: Palette.Gold.Deep, outlineWidth: 0.03f);
        float along = vertical
            ? Math.Clamp(tipX - x, -w / 2f + 0.35f, w / 2f - 0.35f)
            : Math.Clamp(tipY - y, -h / 2f + 0.35f, h / 2f - 0.35f);
        var (px, py, pw, ph) = pointer switch
        {
            Shape.TriangleUp => (along, h / 2f + pointerDepth / 2f - 0.01f, 0.4f, pointerDepth),
            Shape.TriangleDown => (along, -h / 2f - pointerDepth / 2f + 0.01f, 0.4f, pointerDepth),
            Shape.TriangleLeft => (-w / 2f - pointerDepth / 2f + 0.01f, along, pointerDepth, 0.4f),
            _ => (w / 2f + pointerDepth / 2f - 0.01f, along, pointerDepth, 0.4f),
        };
        Box(b, name + "Pointer", px, py, pw, ph, SettingsLook.Cream, shape: pointer);
        Label(b, name + "Text", wrapped, 0f, h / 2f - padY - textH / 2f, textW, textH, size, SettingsLook.Ink, bold: true);
        Label(b, name + "Dismiss", dismiss, 0f, -h / 2f + padY + dismissH / 2f, textW, dismissH, dismissSize, SettingsLook.Muted);
        MakeButton(b, () => b.SetActive(false));
        b.SetActive(false);
        return b;
    }

    private void BuildBackdrop()
    {
        Box(Backdrop, "BackdropFill", 0f, 0f, Ui.ScreenWidth, Ui.ScreenHeight, Palette.BackdropTop, Palette.BackdropBottom);
        Box(Band, "TopBand", 0f, TopBarY, Ui.ScreenWidth, 0.8f, Color.FromHex(0x15130F), Color.FromHex(0x1C1915));
        Box(Band, "TopBandEdge", 0f, TopBarY - 0.41f, Ui.ScreenWidth, 0.02f, SettingsLook.Neutral.Deep);
    }

    private void BuildTopBar()
    {
        BackToGold = Metal(Bar, "BackToGold", Palette.Gold, BackX, TopBarY, 1.3f, 0.56f, "Back", Icons.Back);
        BackToSilver = Metal(Bar, "BackToSilver", Palette.Silver, BackX, TopBarY, 1.3f, 0.56f, "Back", Icons.Back);
        Label(Bar, "Title", "Settings", -3.8f, TopBarY, 1.9f, 0.6f, 0.3f, Palette.PanelText, bold: true, align: TextAlign.Left);
        WatchGold = Metal(Bar, "WatchGold", Palette.Gold, 2.72f, TopBarY, 1.9f, 0.56f, "+500", Icons.Play);
        WatchSilver = Metal(Bar, "WatchSilver", Palette.Silver, 2.72f, TopBarY, 1.9f, 0.56f, "+500", Icons.Play);
        ClicksGold = Counter("ClicksGold", Palette.Gold);
        ClicksSilver = Counter("ClicksSilver", Palette.Silver);
        ClicksText = Label(Bar, "ClicksText", "", 5.17f, TopBarY, 1.25f, 0.6f, CounterSize, Palette.Gold.Counter, bold: true, align: TextAlign.Right);
    }

    private SceneObject Counter(string name, ThemeColors t)
    {
        var c = Box(Bar, name, 4.95f, TopBarY, 1.9f, 0.56f, Color.FromHex(0x0E0D0B), Color.FromHex(0x1A1815), 0.16f, t.Mid, 0.025f);
        Coin(c, name + "Coin", t, -0.66f, 0f, 0.42f);
        return c;
    }

    // Flat tabs: the open one in cream, the others dark with a thin edge. They belong to neither
    // theme, so they look the same on every page whatever the theme.
    private void BuildTabs(int page)
    {
        const float w = TabW, h = TabH, gap = TabGap;
        float x0 = TabX(0);
        for (int i = 0; i < Tabs.Length; i++)
        {
            bool open = i == page;
            var tab = open
                ? Box(Bar, TabNames[i], x0 + i * (w + gap), TabsY, w, h, SettingsLook.Cream, radius: h / 2f)
                : Box(Bar, TabNames[i], x0 + i * (w + gap), TabsY, w, h, SettingsLook.TabFill, radius: h / 2f, outline: SettingsLook.Neutral.Deep, outlineWidth: 0.02f);
            tab.HitTarget = true;
            Label(tab, TabNames[i] + "Label", TabTitles[i], 0f, 0f, w, h, 0.25f, open ? SettingsLook.Ink : Palette.PanelText.WithAlpha(0.78f), bold: true);
            Tabs[i] = tab;
        }
    }

    private void BuildNotEnough(Scene scene)
    {
        var d = Ui.Dialog(scene, "NotEnoughModal", 100, 5.8f, 3.3f, "Not enough coins", null, Palette.Theme(Tessaro.State.Global.Gold));
        // The first line says how many coins are missing; the purchase that opens the dialog fills it.
        Ui.Label(d.Panel, PageSteps.MissingName, 0f, 0.42f, 5.0f, 0.42f, "", 0.29f, Palette.PanelText, bold: true);
        Ui.Label(d.Panel, "Message", 0f, -0.22f, 5.0f, 0.72f, "Every key you play earns a coin,\nand a video pays 500 more.", 0.24f, Palette.PanelMuted);
        CloseGold = Metal(d.Panel, "CloseGold", Palette.Gold, 0f, -1.05f, 2.0f, 0.58f, "OK", fontSize: 0.28f);
        CloseSilver = Metal(d.Panel, "CloseSilver", Palette.Silver, 0f, -1.05f, 2.0f, 0.58f, "OK", fontSize: 0.28f);
        NotEnoughModal = d.Root;
    }

    private void BuildNoInternet(Scene scene)
    {
        var d = Ui.Dialog(scene, "NoInternetModal", 101, 5.8f, 3.3f, "No video right now",
            "Check your internet connection\nand try again in a moment.", Palette.Theme(Tessaro.State.Global.Gold));
        NoInternetOk = Ui.Button(d.Panel, "NoInternetOk", 0f, -1.05f, 2.0f, 0.58f, "OK", ButtonSkin.Metal(Palette.Theme(Tessaro.State.Global.Gold)), fontSize: 0.28f);
        NoInternetModal = d.Root;
    }
}
