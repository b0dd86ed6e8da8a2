using Tessaro.Engine;
using Tessaro.State;

namespace Tessaro.Settings;

/// <summary>
/// The theme toggle of the style page. A press of a pointer on its object switches between gold
/// and silver, stores the choice under "Goldsilver" (0 gold, 1 silver) and re-themes the style
/// page's frame at once; the page controller's frame step brings the overlays along. Holding the
/// pointer or releasing it does nothing more.
/// </summary>
public sealed class SelectGold : Component, IPointerDownHandler
{
    /// <summary>Coin text colour in the gold theme.</summary>
    public Color GoldColor;

    /// <summary>Coin text colour in the silver theme.</summary>
    public Color SilverColor;

    /// <summary>The coin counter's number.</summary>
    public Text? ClicksText;

    /// <summary>Theme pair of the back button.</summary>
    public SceneObject? BackToGold, BackToSilver;

    /// <summary>Theme pair of the coin counter.</summary>
    public SceneObject? ClicksGold, ClicksSilver;

    /// <summary>Theme pair of the watch-a-video button.</summary>
    public SceneObject? WatchGold, WatchSilver;

    /// <summary>Theme pair of the style panel.</summary>
    public SceneObject? ColorStyleGold, ColorStyleSilver;

    /// <summary>Theme pair of the toggle itself.</summary>
    public SceneObject? GoldSelectGold, GoldSelectSilver;

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e)
    {
        PageSteps.Click();
        bool gold = !Global.Gold;
        Global.Gold = gold;
        Prefs.SetInt(PrefKeys.Goldsilver, gold ? 0 : 1);
        BackToGold?.SetActive(gold);
        BackToSilver?.SetActive(!gold);
        ClicksGold?.SetActive(gold);
        ClicksSilver?.SetActive(!gold);
        WatchGold?.SetActive(gold);
        WatchSilver?.SetActive(!gold);
        GoldSelectGold?.SetActive(gold);
        GoldSelectSilver?.SetActive(!gold);
        ColorStyleGold?.SetActive(gold);
        ColorStyleSilver?.SetActive(!gold);
        if (ClicksText != null)
            ClicksText.Color = gold ? GoldColor : SilverColor;
    }
}
