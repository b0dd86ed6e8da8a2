using Tessaro.Engine;
using static Tessaro.Settings.SettingsUi;

namespace Tessaro.Settings;

/// <summary>
/// Builds what the four settings pages share: the backdrop, the top bar with the back button, the
/// watch-a-video button and the coin counter (the middle of the top edge is left to the banner),
/// the row of page tabs, the not-enough dialog of the selling pages and the no-internet dialog.
/// The page builder fills <see cref="Page"/> and binds the handlers.
/// </summary>
internal sealed class SettingsFrame
{
    public const float TopBarY = 3.2f;
    public const float TabsY = 2.36f;

    /// <summary>Top of the area below the tabs that a page fills.</summary>
    public const float ContentTop = 1.95f;

    /// <summary>Bottom of that area.</summary>
    public const float ContentBottom = -3.45f;

    private static readonly string[] TabNames = { "TabStyles", "TabElements", "TabMore", "TabInstruments" };
    private static readonly string[] TabTitles = { "Styles", "Elements", "More", "Instruments" };

    private SettingsFrame(Scene scene)
    {
        Controller = scene.Create("Settings");
        Backdrop = scene.Create("Backdrop");
        Page = scene.Create("Page");
        Page.Layer = 5;
        Bar = scene.Create("Frame");
        Bar.Layer = 10;
        Help = scene.Create("HelpLayer");
        Help.Layer = 50;
        Dialogs = scene.Create("Dialogs");
        Dialogs.Layer = 100;
    }

    /// <summary>The object that carries the page's components.</summary>
    public SceneObject Controller { get; }

    public SceneObject Backdrop { get; }

    /// <summary>Root of the page's own content.</summary>
    public SceneObject Page { get; }

    public SceneObject Bar { get; }

    /// <summary>Root of the help overlays, above the content.</summary>
    public SceneObject Help { get; }

    public SceneObject Dialogs { get; }

    public SceneObject BackToGold { get; private set; } = null!;

    public SceneObject BackToSilver { get; private set; } = null!;

    public SceneObject WatchGold { get; private set; } = null!;

    public SceneObject WatchSilver { get; private set; } = null!;

    public SceneObject ClicksGold { get; private set; } = null!;

    public SceneObject ClicksSilver { get; private set; } = null!;

    public Text ClicksText { get; private set; } = null!;

    public SceneObject[] Tabs { get; } = new SceneObject[4];

    /// <summary>The not-enough dialog (selling pages only).</summary>
    public SceneObject? NotEnoughModal { get; private set; }

    public SceneObject? CloseGold { get; private set; }

    public SceneObject? CloseSilver { get; private set; }

    /// <summary>The no-internet dialog of the rewarded video.</summary>
    public SceneObject NoInternetModal { get; private set; } = null!;

    /// <summary>The confirm button of the no-internet dialog.</summary>
    public SceneObject NoInternetOk { get; private set; } = null!;

    /// <summary>Coin text colour in the gold theme.</summary>
    public static Color GoldColor => SettingsLook.Gold.Counter;

    /// <summary>Coin text colour in the silver theme.</summary>
    public static Color SilverColor => SettingsLook.Silver.Counter;

    /// <summary>Builds the frame of page <paramref name="page"/> (0 styles, 1 elements, 2 more, 3 instruments).</summary>
    public static SettingsFrame Build(Scene scene, int page, bool selling)
    {
        var f = new SettingsFrame(scene);
        f.BuildBackdrop();
        f.BuildTopBar();
        f.BuildTabs(page);
        if (selling)
            f.BuildNotEnough();
        f.BuildNoInternet();
        return f;
    }

    /// <summary>Binds the tabs in the order Styles, Elements, More, Instruments; a null handler leaves that tab inert.</summary>
    public void BindTabs(Action? styles, Action? elements, Action? more, Action? instruments)
    {
        Action?[] handlers = { styles, elements, more, instruments };
        for (int i = 0; i < 4; i++)
        {
            if (handlers[i] is { } h)
                MakeButton(Tabs[i], h);
        }
    }

    /// <summary>Binds both looks of the not-enough dialog's close button.</summary>
    public void BindClose(Action close)
    {
        MakeButton(CloseGold!, close);
        MakeButton(CloseSilver!, close);
    }

    /// <summary>
    /// A help overlay: a bubble with a pointer towards what it explains. It starts hidden (the
    /// help sequence shows it) and a tap on it puts it away.
    /// </summary>
    public SceneObject HelpBubble(string name, string text, float x, float y, float w, float h, Shape pointer, float pointerX, float pointerY)
    {
        var b = Box(Help, name, x, y, w, h, SettingsLook.Cream, radius: 0.18f, outline: SettingsLook.Gold.Deep, outlineWidth: 0.03f);
        Box(b, name + "Pointer", pointerX, pointerY, 0.4f, 0.3f, SettingsLook.Cream, shape: pointer);
        Label(b, name + "Text", text, 0f, 0.12f, w - 0.3f, h - 0.4f, 0.22f, SettingsLook.Ink, bold: true);
        Label(b, name + "Dismiss", "Tap here to close", 0f, -h / 2f + 0.2f, w - 0.3f, 0.26f, 0.16f, Color.FromHex(0x7A6F60));
        MakeButton(b, () => b.SetActive(false));
        b.SetActive(false);
        return b;
    }

    private void BuildBackdrop()
    {
        Box(Backdrop, "BackdropFill", 0f, 0f, 12.8f, 7.2f, SettingsLook.BackdropTop, SettingsLook.BackdropBottom);
        Box(Backdrop, "TopBand", 0f, TopBarY, 12.8f, 0.8f, Color.FromHex(0x15130F), Color.FromHex(0x1C1915));
        Box(Backdrop, "TopBandEdge", 0f, TopBarY - 0.41f, 12.8f, 0.02f, SettingsLook.PanelEdge);
    }

    private void BuildTopBar()
    {
        var g = SettingsLook.Gold;
        var s = SettingsLook.Silver;
        BackToGold = BackButton("BackToGold", g);
        BackToSilver = BackButton("BackToSilver", s);
        Label(Bar, "Title", "Settings", -4.1f, TopBarY, 1.9f, 0.6f, 0.3f, SettingsLook.PanelText, bold: true, align: TextAlign.Left);
        WatchGold = WatchButton("WatchGold", g);
        WatchSilver = WatchButton("WatchSilver", s);
        ClicksGold = Counter("ClicksGold", g);
        ClicksSilver = Counter("ClicksSilver", s);
        ClicksText = Label(Bar, "ClicksText", "", 5.2f, TopBarY, 1.2f, 0.6f, 0.3f, g.Counter, bold: true, align: TextAlign.Right);
    }

    private SceneObject BackButton(string name, SettingsLook.Theme t)
    {
        var b = Metal(Bar, name, t, -5.72f, TopBarY, 1.16f, 0.56f, 0.28f);
        Box(b, name + "Arrow", -0.34f, 0f, 0.18f, 0.24f, t.OnAccent, shape: Shape.TriangleLeft);
        Label(b, name + "Label", "Back", 0.1f, 0f, 0.7f, 0.5f, 0.24f, t.OnAccent, bold: true);
        return b;
    }

    private SceneObject WatchButton(string name, SettingsLook.Theme t)
    {
        var b = Metal(Bar, name, t, 2.72f, TopBarY, 1.9f, 0.56f, 0.28f);
        Play(b, name + "Play", t.OnAccent, t.Light, -0.64f, 0f, 0.36f);
        Label(b, name + "Label", "+500", 0.06f, 0f, 0.8f, 0.5f, 0.26f, t.OnAccent, bold: true);
        Coin(b, name + "Coin", t, 0.64f, 0f, 0.32f);
        return b;
    }

    private SceneObject Counter(string name, SettingsLook.Theme t)
    {
        var c = Box(Bar, name, 4.95f, TopBarY, 1.9f, 0.56f, Color.FromHex(0x0E0D0B), Color.FromHex(0x1A1815), 0.28f, t.Mid, 0.025f);
        Coin(c, name + "Coin", t, -0.64f, 0f, 0.38f);
        return c;
    }

    private void BuildTabs(int page)
    {
        const float w = 2.4f, gap = 0.16f;
        float x0 = -1.5f * (w + gap);
        for (int i = 0; i < 4; i++)
        {
            bool open = i == page;
            var tab = open
                ? Box(Bar, TabNames[i], x0 + i * (w + gap), TabsY, w, 0.58f, SettingsLook.Cream, radius: 0.29f)
                : Box(Bar, TabNames[i], x0 + i * (w + gap), TabsY, w, 0.58f, Color.FromHex(0x25211D), radius: 0.29f, outline: SettingsLook.PanelEdge, outlineWidth: 0.02f);
            Label(tab, TabNames[i] + "Label", TabTitles[i], 0f, 0f, w, 0.58f, 0.26f, open ? SettingsLook.Ink : SettingsLook.PanelMuted, bold: open);
            Tabs[i] = tab;
        }
    }

    private void BuildNotEnough()
    {
        var m = Blocker(Dialogs, "NotEnoughModal", SettingsLook.Dim);
        Panel(m, "NotEnoughPanel", 0f, 0f, 5.6f, 3.1f, SettingsLook.PanelEdge, 0.2f);
        Coin(m, "NotEnoughCoin", SettingsLook.Gold, 0f, 0.95f, 0.56f);
        Label(m, "NotEnoughTitle", "Not enough coins", 0f, 0.36f, 5.2f, 0.5f, 0.38f, SettingsLook.PanelText, bold: true);
        Label(m, "NotEnoughBody", "Every key you play earns a coin,\nand a video pays 500 more.", 0f, -0.3f, 5.2f, 0.7f, 0.24f, SettingsLook.PanelMuted);
        CloseGold = CloseButton(m, "CloseGold", SettingsLook.Gold);
        CloseSilver = CloseButton(m, "CloseSilver", SettingsLook.Silver);
        NotEnoughModal = m;
        m.SetActive(false);
    }

    private static SceneObject CloseButton(SceneObject parent, string name, SettingsLook.Theme t)
    {
        var b = Metal(parent, name, t, 0f, -1.05f, 2.0f, 0.58f, 0.29f);
        Label(b, name + "Label", "OK", 0f, 0f, 2.0f, 0.58f, 0.28f, t.OnAccent, bold: true);
        return b;
    }

    private void BuildNoInternet()
    {
        var m = Blocker(Dialogs, "NoInternetModal", SettingsLook.Dim);
        Panel(m, "NoInternetPanel", 0f, 0f, 5.6f, 3.1f, SettingsLook.PanelEdge, 0.2f);
        Play(m, "NoInternetIcon", SettingsLook.PanelMuted, SettingsLook.PanelTop, 0f, 0.95f, 0.56f);
        Label(m, "NoInternetTitle", "No video right now", 0f, 0.36f, 5.2f, 0.5f, 0.38f, SettingsLook.PanelText, bold: true);
        Label(m, "NoInternetBody", "Check your internet connection\nand try again in a moment.", 0f, -0.3f, 5.2f, 0.7f, 0.24f, SettingsLook.PanelMuted);
        var ok = Box(m, "NoInternetOk", 0f, -1.05f, 2.0f, 0.58f, SettingsLook.Cream, radius: 0.29f);
        ok.HitTarget = true;
        Label(ok, "NoInternetOkLabel", "OK", 0f, 0f, 2.0f, 0.58f, 0.28f, SettingsLook.Ink, bold: true);
        NoInternetModal = m;
        NoInternetOk = ok;
        m.SetActive(false);
    }
}
