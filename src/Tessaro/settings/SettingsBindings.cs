using Tessaro.Ads;
using Tessaro.Scenes;
using static Tessaro.Settings.SettingsUi;

namespace Tessaro.Settings;

/// <summary>
/// Puts the components that every settings page shares with the rest of the app onto a page's
/// frame: the back button's <see cref="BackTo"/>, the rewarded-video controller (which writes the
/// coin counter and serves the watch-a-video button) and the no-internet dialog's
/// <see cref="OkNoInternet"/>.
/// </summary>
internal static class SettingsBindings
{
    /// <summary>The rewarded-video ad unit of the settings pages.</summary>
    public const string RewardedUnit = "tessaro-rewarded";

    /// <summary>Adds the shared components to the page and binds the frame's buttons to them.</summary>
    public static RewardedManager Bind(SettingsFrame f)
    {
        var back = f.Controller.AddComponent<BackTo>();
        MakeButton(f.BackToGold, back.BackToButton);
        MakeButton(f.BackToSilver, back.BackToButton);

        var r = f.Controller.AddComponent<RewardedManager>();
        r.id = RewardedUnit;
        r.ClicksText = f.ClicksText;
        r.NoInternetModal = f.NoInternetModal;
        MakeButton(f.WatchGold, r.RewardedClicksBool, r.ShowAds);
        MakeButton(f.WatchSilver, r.RewardedClicksBool, r.ShowAds);

        // Acts on release, as dialog buttons do.
        f.NoInternetOk.AddComponent<OkNoInternet>().NoIntenetModal = f.NoInternetModal;
        return r;
    }
}
