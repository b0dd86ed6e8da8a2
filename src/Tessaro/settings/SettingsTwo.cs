using Tessaro.Ads;
using Tessaro.Engine;
using Tessaro.Scenes;
using Tessaro.State;

namespace Tessaro.Settings;

/// <summary>
/// Page controller of the elements page: the gold or silver frame (applied once, when the page is
/// created), the coin colour, the page tabs, the back key, the banner, the sale overlays of the
/// five elements sold, and the elements page's step of the help sequence.
/// </summary>
public sealed class SettingsTwo : Component
{
    /// <summary>Help overlay: get the free octave arrows.</summary>
    public SceneObject? HelpThree;

    /// <summary>Help overlay: now select the octave arrows.</summary>
    public SceneObject? HelpFour;

    /// <summary>Help overlay: the arrows are on the piano.</summary>
    public SceneObject? HelpFive;

    /// <summary>Coin text colour in the gold theme.</summary>
    public Color GoldColor;

    /// <summary>Coin text colour in the silver theme.</summary>
    public Color SilverColor;

    /// <summary>The coin counter's number.</summary>
    public Text? ClicksText;

    /// <summary>Theme pairs of the back button, coin counter, watch button and group names.</summary>
    public SceneObject? BackToGold, BackToSilver, ClicksGold, ClicksSilver, WatchGold, WatchSilver, NamesGold, NamesSilver;

    /// <summary>The not-enough dialog.</summary>
    public SceneObject? NotEnoughModal;

    /// <summary>Gold look of the not-enough dialog's close button.</summary>
    public SceneObject? CloseGold;

    /// <summary>Silver look of the not-enough dialog's close button.</summary>
    public SceneObject? CloseSilver;

    /// <summary>Theme pairs of the elements and their sale overlays.</summary>
    public SceneObject? Element0Gold, Element0Silver, Element1Gold, Element1Silver, ElementSale1Gold, ElementSale1Silver,
        Element2Gold, Element2Silver, ElementSale2Gold, ElementSale2Silver, Element3Gold, Element3Silver,
        Element4Gold, Element4Silver, ElementSale4Gold, ElementSale4Silver, Element5Gold, Element5Silver,
        Element6Gold, Element6Silver, ElementSale6Gold, ElementSale6Silver, Element7Gold, Element7Silver,
        Element8Gold, Element8Silver, ElementSale8Gold, ElementSale8Silver, Element9Gold, Element9Silver,
        ElementSale9Gold, ElementSale9Silver;

    /// <summary>Sale overlay of element 1 (scroll by one white key).</summary>
    public SceneObject? ElementSale1;

    /// <summary>Sale overlay of element 2 (scroll by an octave, free).</summary>
    public SceneObject? ElementSale2;

    /// <summary>Sale overlay of element 4 (hall reverberation).</summary>
    public SceneObject? ElementSale4;

    /// <summary>Sale overlay of element 8 (text note labels).</summary>
    public SceneObject? ElementSale8;

    /// <summary>Sale overlay of element 9 (coloured note labels).</summary>
    public SceneObject? ElementSale9;

    /// <summary>Theme pair of element 10.</summary>
    public SceneObject? Element10Gold, Element10Silver;

    // The unlock keys "Element1" … "Element9" as read when the scene starts.
    private int Element1, Element2, Element4, Element8, Element9;

    /// <inheritdoc />
    protected override void Awake()
    {
        PageSteps.Pair(BackToGold, BackToSilver);
        PageSteps.Pair(ClicksGold, ClicksSilver);
        PageSteps.Pair(WatchGold, WatchSilver);
        PageSteps.Pair(NamesGold, NamesSilver);
        PageSteps.Pair(Element0Gold, Element0Silver);
        PageSteps.Pair(Element1Gold, Element1Silver);
        PageSteps.Pair(ElementSale1Gold, ElementSale1Silver);
        PageSteps.Pair(Element2Gold, Element2Silver);
        PageSteps.Pair(ElementSale2Gold, ElementSale2Silver);
        PageSteps.Pair(Element3Gold, Element3Silver);
        PageSteps.Pair(Element4Gold, Element4Silver);
        PageSteps.Pair(ElementSale4Gold, ElementSale4Silver);
        PageSteps.Pair(Element5Gold, Element5Silver);
        PageSteps.Pair(Element6Gold, Element6Silver);
        PageSteps.Pair(ElementSale6Gold, ElementSale6Silver);
        PageSteps.Pair(Element7Gold, Element7Silver);
        PageSteps.Pair(Element8Gold, Element8Silver);
        PageSteps.Pair(ElementSale8Gold, ElementSale8Silver);
        PageSteps.Pair(Element9Gold, Element9Silver);
        PageSteps.Pair(ElementSale9Gold, ElementSale9Silver);
        PageSteps.Pair(Element10Gold, Element10Silver);
        PageSteps.CoinColour(ClicksText, GoldColor, SilverColor);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        Admanager.instance?.ShowBanner();

        Element1 = Prefs.GetInt("Element1");
        Element2 = Prefs.GetInt("Element2");
        Element4 = Prefs.GetInt("Element4");
        Element8 = Prefs.GetInt("Element8");
        Element9 = Prefs.GetInt("Element9");
        PageSteps.SaleOverlay(Element1, ElementSale1);
        PageSteps.SaleOverlay(Element2, ElementSale2);
        PageSteps.SaleOverlay(Element4, ElementSale4);
        PageSteps.SaleOverlay(Element8, ElementSale8);
        PageSteps.SaleOverlay(Element9, ElementSale9);

        if (Global.HelpCount == 2)
        {
            HelpThree?.SetActive(true);
            HelpFour?.SetActive(false);
            HelpFive?.SetActive(false);
        }
        else if (Global.HelpCount == 3)
        {
            HelpThree?.SetActive(false);
            HelpFour?.SetActive(true);
            HelpFive?.SetActive(false);
        }
        else
        {
            HelpThree?.SetActive(false);
            HelpFour?.SetActive(false);
            HelpFive?.SetActive(false);
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        PageSteps.Pair(CloseGold, CloseSilver);
        PageSteps.BackKey();
    }

    /// <summary>Styles tab.</summary>
    public void StylePage() => PageSteps.OpenPage(SceneNames.SettingsOne, 0);

    /// <summary>Elements tab: reloads this page.</summary>
    public void ElementsPage() => PageSteps.OpenPage(SceneNames.SettingsTwo, 1);

    /// <summary>More tab.</summary>
    public void MorePage() => PageSteps.OpenPage(SceneNames.SettingsThree, 2);

    /// <summary>Instruments tab.</summary>
    public void InstrumentsPage() => PageSteps.OpenPage(SceneNames.SettingsFour, 3);

    /// <summary>Closes the not-enough dialog; plays no click.</summary>
    public void CloseNotEnoughModal() => NotEnoughModal?.SetActive(false);
}
