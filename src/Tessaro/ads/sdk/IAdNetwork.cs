namespace Tessaro.Ads.Sdk;

/// <summary>Makes the ad objects; the app reaches it through <see cref="MobileAds.Network"/>.</summary>
public interface IAdNetwork
{
    /// <summary>A new interstitial for the ad unit.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>A new banner view for the ad unit.</summary>
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>The shared rewarded-video client.</summary>
    IRewardedVideoClient RewardedVideo { get; }
}
