using Tessaro.Ads;
using Tessaro.Engine;
using Tessaro.Scenes;
using Tessaro.State;

namespace Tessaro.Settings;

/// <summary>
/// Page controller of the more page: the gold or silver frame, the coin colour, the page tabs, the
/// back key and the banner, plus the one-time share and rate bonuses and the two outward links.
/// </summary>
public sealed class SettingsThree : Component
{
    /// <summary>Coin text colour in the gold theme.</summary>
    public Color GoldColor;

    /// <summary>Coin text colour in the silver theme.</summary>
    public Color SilverColor;

    /// <summary>The coin counter's number.</summary>
    public Text? ClicksText;

    /// <summary>Theme pairs of the back button, coin counter, watch button and the Share and Rate buttons.</summary>
    public SceneObject? BackToGold, BackToSilver, ClicksGold, ClicksSilver, WatchGold, WatchSilver,
        ShareGold, ShareSilver, RateGold, RateSilver;

    // Coins paid by each bonus, fixed when the component is made.
    private readonly int count = 1000;

    /// <inheritdoc />
    protected override void Start()
    {
        PageSteps.Pair(BackToGold, BackToSilver);
        PageSteps.Pair(ClicksGold, ClicksSilver);
        PageSteps.Pair(WatchGold, WatchSilver);
        PageSteps.Pair(ShareGold, ShareSilver);
        PageSteps.Pair(RateGold, RateSilver);
        PageSteps.CoinColour(ClicksText, GoldColor, SilverColor);
        Admanager.instance?.ShowBanner();
    }

    /// <inheritdoc />
    protected override void Update() => PageSteps.BackKey();

    /// <summary>Styles tab.</summary>
    public void StylePage() => PageSteps.OpenPage(SceneNames.SettingsOne, 0);

    /// <summary>Elements tab.</summary>
    public void ElementsPage() => PageSteps.OpenPage(SceneNames.SettingsTwo, 1);

    /// <summary>More tab: reloads this page.</summary>
    public void MorePage() => PageSteps.OpenPage(SceneNames.SettingsThree, 2);

    /// <summary>Instruments tab.</summary>
    public void InstrumentsPage() => PageSteps.OpenPage(SceneNames.SettingsFour, 3);

    /// <summary>Pays the share bonus the first time only; once taken, does nothing, not even the click.</summary>
    public void ShareBonus()
    {
        if (Global.ShareOff)
            return;
        PageSteps.Click();
        PayBonus(PrefKeys.Shareon);
        Global.ShareOff = true;
    }

    /// <summary>Pays the rate bonus the first time only; once taken, does nothing, not even the click.</summary>
    public void RateBonus()
    {
        if (Global.RateOff)
            return;
        PageSteps.Click();
        PayBonus(PrefKeys.Rateon);
        Global.RateOff = true;
    }

    /// <summary>Opens the maker's page of apps on the store.</summary>
    public void More()
    {
        PageSteps.Click();
        App.OpenUrl(Game.Services.Resolve<AppConfig>().MakerPageUrl);
    }

    /// <summary>Opens the privacy-policy page.</summary>
    public void Privacy()
    {
        PageSteps.Click();
        App.OpenUrl(Game.Services.Resolve<AppConfig>().PrivacyUrl);
    }

    // The stored balance is the base, so the store, the run state and the counter agree after.
    // A corrupt balance near the top of the int range is held at the top rather than wrapping
    // round to a negative balance. The coins and the paid flag are one change, so a bonus is
    // never stored as paid without its coins, nor its coins without the flag.
    private void PayBonus(string paidKey)
    {
        Global.ClicksCount = (int)Math.Min((long)Coins.Stored() + count, int.MaxValue);
        Prefs.SetInts((PrefKeys.Coin, Global.ClicksCount), (paidKey, 1));
    }
}
