using Tessaro.Ads;
using static Tessaro.Settings.SettingsUi;

namespace Tessaro.Settings;

/// <summary>
/// Puts the components that every settings page shares with the rest of the app onto a page's
/// frame: the rewarded-video controller, which writes the coin counter and serves the
/// watch-a-video button and the no-internet dialog.
/// </summary>
internal static class SettingsBindings
{
    /// <summary>Adds the rewarded-video controller to the page and binds the frame's video buttons to it.</summary>
    public static RewardedManager Rewarded(SettingsFrame f)
    {
        var r = f.Controller.AddComponent<RewardedManager>();
        r.ClicksText = f.ClicksText;
        r.NoInternetModal = f.NoInternetModal;
        MakeButton(f.WatchGold, r.RewardedClicksBool, r.ShowAds);
        MakeButton(f.WatchSilver, r.RewardedClicksBool, r.ShowAds);
        return r;
    }
}
