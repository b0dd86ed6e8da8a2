using Tessaro.Ads;
using Tessaro.Engine;
using Tessaro.Scenes;
using Tessaro.State;

namespace Tessaro.Settings;

/// <summary>
/// Page controller of the instruments page: the gold or silver frame (applied once, when the page
/// is created), the coin colour, the page tabs, the back key, the banner and the sale overlays of
/// the two instruments sold. Its own tab has no handler.
/// </summary>
public sealed class SettingsFour : Component
{
    /// <summary>Coin text colour in the gold theme.</summary>
    public Color GoldColor;

    /// <summary>Coin text colour in the silver theme.</summary>
    public Color SilverColor;

    /// <summary>The coin counter's number.</summary>
    public Text? ClicksText;

    /// <summary>Theme pairs of the back button, coin counter, watch button and page title.</summary>
    public SceneObject? BackToGold, BackToSilver, ClicksGold, ClicksSilver, WatchGold, WatchSilver, InstrumentsGold, InstrumentsSilver;

    /// <summary>The not-enough dialog.</summary>
    public SceneObject? NotEnoughModal;

    /// <summary>Gold look of the not-enough dialog's close button.</summary>
    public SceneObject? CloseGold;

    /// <summary>Silver look of the not-enough dialog's close button.</summary>
    public SceneObject? CloseSilver;

    /// <summary>Theme pairs of the instruments, their sale overlays and the fourth slot.</summary>
    public SceneObject? Instrument0Gold, Instrument0Silver, Instrument1Gold, Instrument1Silver,
        InstrumentSale1Gold, InstrumentSale1Silver, Instrument2Gold, Instrument2Silver,
        InstrumentSale2Gold, InstrumentSale2Silver, Instrument3Gold, Instrument3Silver;

    /// <summary>Sale overlay of the electric piano.</summary>
    public SceneObject? InstrumentSale1;

    /// <summary>Sale overlay of the acoustic guitar.</summary>
    public SceneObject? InstrumentSale2;

    // The unlock keys "Instrument1" and "Instrument2" as read when the scene starts.
    private int Instrument1, Instrument2;

    /// <inheritdoc />
    protected override void Awake()
    {
        PageSteps.Pair(BackToGold, BackToSilver);
        PageSteps.Pair(ClicksGold, ClicksSilver);
        PageSteps.Pair(WatchGold, WatchSilver);
        PageSteps.Pair(InstrumentsGold, InstrumentsSilver);
        PageSteps.Pair(Instrument0Gold, Instrument0Silver);
        PageSteps.Pair(Instrument1Gold, Instrument1Silver);
        PageSteps.Pair(InstrumentSale1Gold, InstrumentSale1Silver);
        PageSteps.Pair(Instrument2Gold, Instrument2Silver);
        PageSteps.Pair(InstrumentSale2Gold, InstrumentSale2Silver);
        PageSteps.Pair(Instrument3Gold, Instrument3Silver);
        PageSteps.CoinColour(ClicksText, GoldColor, SilverColor);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        Admanager.instance?.ShowBanner();
        Instrument1 = Prefs.GetInt(PrefKeys.Instrument1);
        Instrument2 = Prefs.GetInt(PrefKeys.Instrument2);
        PageSteps.SaleOverlay(Instrument1, InstrumentSale1);
        PageSteps.SaleOverlay(Instrument2, InstrumentSale2);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        PageSteps.Pair(CloseGold, CloseSilver);
        PageSteps.BackKey();
    }

    /// <summary>Styles tab.</summary>
    public void StylePage() => PageSteps.OpenPage(SceneNames.SettingsOne, 0);

    /// <summary>Elements tab.</summary>
    public void ElementsPage() => PageSteps.OpenPage(SceneNames.SettingsTwo, 1);

    /// <summary>More tab.</summary>
    public void MorePage() => PageSteps.OpenPage(SceneNames.SettingsThree, 2);

    /// <summary>Closes the not-enough dialog; plays no click.</summary>
    public void CloseNotEnoughModal() => NotEnoughModal?.SetActive(false);
}
