using Tessaro.Ads;
using Tessaro.Engine;
using Tessaro.Scenes;
using Tessaro.State;

namespace Tessaro.Settings;

/// <summary>
/// Page controller of the style page: the gold or silver frame, the coin colour, the page tabs,
/// the back key, the banner, the overlays of locked colour styles (re-themed every frame) and the
/// style page's step of the help sequence.
/// </summary>
public sealed class SettingsOne : Component
{
    /// <summary>Help overlay shown on the first visit after the privacy notice was accepted.</summary>
    public SceneObject? HelpTwo;

    /// <summary>Coin text colour in the gold theme.</summary>
    public Color GoldColor;

    /// <summary>Coin text colour in the silver theme.</summary>
    public Color SilverColor;

    /// <summary>The coin counter's number.</summary>
    public Text? ClicksText;

    /// <summary>Theme pairs of the back button, coin counter, watch button, style panel and theme toggle.</summary>
    public SceneObject? BackToGold, BackToSilver, ClicksGold, ClicksSilver, WatchGold, WatchSilver,
        ColorStyleGold, ColorStyleSilver, GoldSelectGold, GoldSelectSilver;

    /// <summary>Watch overlays of styles 1 to 4: cover the style while it is locked behind a video.</summary>
    public SceneObject? ColorStyleWatch1, ColorStyleWatch2, ColorStyleWatch3, ColorStyleWatch4;

    /// <summary>Sale overlays of styles 5 to 19: cover the style while it is not bought.</summary>
    public SceneObject? ColorStyleSale5, ColorStyleSale6, ColorStyleSale7, ColorStyleSale8, ColorStyleSale9,
        ColorStyleSale10, ColorStyleSale11, ColorStyleSale12, ColorStyleSale13, ColorStyleSale14,
        ColorStyleSale15, ColorStyleSale16, ColorStyleSale17, ColorStyleSale18, ColorStyleSale19;

    /// <summary>The not-enough dialog.</summary>
    public SceneObject? NotEnoughModal;

    /// <summary>Gold look of the not-enough dialog's close button.</summary>
    public SceneObject? CloseGold;

    /// <summary>Silver look of the not-enough dialog's close button.</summary>
    public SceneObject? CloseSilver;

    /// <summary>Theme pairs of the watch overlays.</summary>
    public SceneObject? ColorStyleWatch1Gold, ColorStyleWatch1Silver, ColorStyleWatch2Gold, ColorStyleWatch2Silver,
        ColorStyleWatch3Gold, ColorStyleWatch3Silver, ColorStyleWatch4Gold, ColorStyleWatch4Silver;

    /// <summary>Theme pairs of the sale overlays; the pair of 20 has no style of its own.</summary>
    public SceneObject? ColorStyleSale5Gold, ColorStyleSale5Silver, ColorStyleSale6Gold, ColorStyleSale6Silver,
        ColorStyleSale7Gold, ColorStyleSale7Silver, ColorStyleSale8Gold, ColorStyleSale8Silver,
        ColorStyleSale9Gold, ColorStyleSale9Silver, ColorStyleSale10Gold, ColorStyleSale10Silver,
        ColorStyleSale11Gold, ColorStyleSale11Silver, ColorStyleSale12Gold, ColorStyleSale12Silver,
        ColorStyleSale13Gold, ColorStyleSale13Silver, ColorStyleSale14Gold, ColorStyleSale14Silver,
        ColorStyleSale15Gold, ColorStyleSale15Silver, ColorStyleSale16Gold, ColorStyleSale16Silver,
        ColorStyleSale17Gold, ColorStyleSale17Silver, ColorStyleSale18Gold, ColorStyleSale18Silver,
        ColorStyleSale19Gold, ColorStyleSale19Silver, ColorStyleSale20Gold, ColorStyleSale20Silver;

    // The unlock keys "Colorstyle1" to "Colorstyle19" as read when the scene starts.
    private int Colorstyle1, Colorstyle2, Colorstyle3, Colorstyle4, Colorstyle5, Colorstyle6, Colorstyle7,
        Colorstyle8, Colorstyle9, Colorstyle10, Colorstyle11, Colorstyle12, Colorstyle13, Colorstyle14,
        Colorstyle15, Colorstyle16, Colorstyle17, Colorstyle18, Colorstyle19;

    // The overlay pairs in the order the frame step applies them (watch 1-4, then sale 5-20),
    // gathered once so that the frame step allocates nothing.
    private SceneObject?[] overlayPairs = Array.Empty<SceneObject?>();

    /// <inheritdoc />
    protected override void Awake()
    {
        overlayPairs = new[]
        {
            ColorStyleWatch1Gold, ColorStyleWatch1Silver, ColorStyleWatch2Gold, ColorStyleWatch2Silver,
            ColorStyleWatch3Gold, ColorStyleWatch3Silver, ColorStyleWatch4Gold, ColorStyleWatch4Silver,
            ColorStyleSale5Gold, ColorStyleSale5Silver, ColorStyleSale6Gold, ColorStyleSale6Silver,
            ColorStyleSale7Gold, ColorStyleSale7Silver, ColorStyleSale8Gold, ColorStyleSale8Silver,
            ColorStyleSale9Gold, ColorStyleSale9Silver, ColorStyleSale10Gold, ColorStyleSale10Silver,
            ColorStyleSale11Gold, ColorStyleSale11Silver, ColorStyleSale12Gold, ColorStyleSale12Silver,
            ColorStyleSale13Gold, ColorStyleSale13Silver, ColorStyleSale14Gold, ColorStyleSale14Silver,
            ColorStyleSale15Gold, ColorStyleSale15Silver, ColorStyleSale16Gold, ColorStyleSale16Silver,
            ColorStyleSale17Gold, ColorStyleSale17Silver, ColorStyleSale18Gold, ColorStyleSale18Silver,
            ColorStyleSale19Gold, ColorStyleSale19Silver, ColorStyleSale20Gold, ColorStyleSale20Silver,
        };
    }

    /// <inheritdoc />
    protected override void Start()
    {
        PageSteps.Pair(BackToGold, BackToSilver);
        PageSteps.Pair(ClicksGold, ClicksSilver);
        PageSteps.Pair(WatchGold, WatchSilver);
        PageSteps.Pair(ColorStyleGold, ColorStyleSilver);
        PageSteps.Pair(GoldSelectGold, GoldSelectSilver);
        PageSteps.CoinColour(ClicksText, GoldColor, SilverColor);

        Colorstyle1 = Prefs.GetInt("Colorstyle1");
        Colorstyle2 = Prefs.GetInt("Colorstyle2");
        Colorstyle3 = Prefs.GetInt("Colorstyle3");
        Colorstyle4 = Prefs.GetInt("Colorstyle4");
        Colorstyle5 = Prefs.GetInt("Colorstyle5");
        Colorstyle6 = Prefs.GetInt("Colorstyle6");
        Colorstyle7 = Prefs.GetInt("Colorstyle7");
        Colorstyle8 = Prefs.GetInt("Colorstyle8");
        Colorstyle9 = Prefs.GetInt("Colorstyle9");
        Colorstyle10 = Prefs.GetInt("Colorstyle10");
        Colorstyle11 = Prefs.GetInt("Colorstyle11");
        Colorstyle12 = Prefs.GetInt("Colorstyle12");
        Colorstyle13 = Prefs.GetInt("Colorstyle13");
        Colorstyle14 = Prefs.GetInt("Colorstyle14");
        Colorstyle15 = Prefs.GetInt("Colorstyle15");
        Colorstyle16 = Prefs.GetInt("Colorstyle16");
        Colorstyle17 = Prefs.GetInt("Colorstyle17");
        Colorstyle18 = Prefs.GetInt("Colorstyle18");
        Colorstyle19 = Prefs.GetInt("Colorstyle19");

        Admanager.instance?.ShowBanner();

        WatchFlag(Colorstyle1, ref Global.VideoWatchColorStyle1);
        WatchFlag(Colorstyle2, ref Global.VideoWatchColorStyle2);
        WatchFlag(Colorstyle3, ref Global.VideoWatchColorStyle3);
        WatchFlag(Colorstyle4, ref Global.VideoWatchColorStyle4);

        PageSteps.SaleOverlay(Colorstyle5, ColorStyleSale5);
        PageSteps.SaleOverlay(Colorstyle6, ColorStyleSale6);
        PageSteps.SaleOverlay(Colorstyle7, ColorStyleSale7);
        PageSteps.SaleOverlay(Colorstyle8, ColorStyleSale8);
        PageSteps.SaleOverlay(Colorstyle9, ColorStyleSale9);
        PageSteps.SaleOverlay(Colorstyle10, ColorStyleSale10);
        PageSteps.SaleOverlay(Colorstyle11, ColorStyleSale11);
        PageSteps.SaleOverlay(Colorstyle12, ColorStyleSale12);
        PageSteps.SaleOverlay(Colorstyle13, ColorStyleSale13);
        PageSteps.SaleOverlay(Colorstyle14, ColorStyleSale14);
        PageSteps.SaleOverlay(Colorstyle15, ColorStyleSale15);
        PageSteps.SaleOverlay(Colorstyle16, ColorStyleSale16);
        PageSteps.SaleOverlay(Colorstyle17, ColorStyleSale17);
        PageSteps.SaleOverlay(Colorstyle18, ColorStyleSale18);
        PageSteps.SaleOverlay(Colorstyle19, ColorStyleSale19);

        if (Global.HelpCount == 1)
        {
            HelpTwo?.SetActive(true);
            Global.HelpCount = 2;
        }
        else
        {
            HelpTwo?.SetActive(false);
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        PageSteps.Pair(CloseGold, CloseSilver);

        // Unconditional every frame: a theme switch or a video reward shows without bookkeeping.
        for (int i = 0; i < overlayPairs.Length; i += 2)
            PageSteps.Pair(overlayPairs[i], overlayPairs[i + 1]);
        ColorStyleWatch1?.SetActive(Global.VideoWatchColorStyle1);
        ColorStyleWatch2?.SetActive(Global.VideoWatchColorStyle2);
        ColorStyleWatch3?.SetActive(Global.VideoWatchColorStyle3);
        ColorStyleWatch4?.SetActive(Global.VideoWatchColorStyle4);

        PageSteps.BackKey();
    }

    /// <summary>Styles tab: reloads this page.</summary>
    public void StylePage() => PageSteps.OpenPage(SceneNames.SettingsOne, 0);

    /// <summary>Elements tab.</summary>
    public void ElementsPage() => PageSteps.OpenPage(SceneNames.SettingsTwo, 1);

    /// <summary>More tab.</summary>
    public void MorePage() => PageSteps.OpenPage(SceneNames.SettingsThree, 2);

    /// <summary>Instruments tab.</summary>
    public void InstrumentsPage() => PageSteps.OpenPage(SceneNames.SettingsFour, 3);

    /// <summary>Closes the not-enough dialog; plays no click.</summary>
    public void CloseNotEnoughModal() => NotEnoughModal?.SetActive(false);

    // A video-locked style's flag from its unlock key: 0 still locked, 1 unlocked, anything
    // else leaves the flag as it was.
    private static void WatchFlag(int unlockKey, ref bool locked)
    {
        if (unlockKey == 0)
            locked = true;
        else if (unlockKey == 1)
            locked = false;
    }
}
