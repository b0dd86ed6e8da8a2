using Tessaro.Ads.Sdk;
using Tessaro.Engine;

namespace Tessaro.Ads;

/// <summary>
/// Owns the interstitial and the banner. It decides nothing about when ads appear: the splash,
/// the main scene and the settings pages call it. The first instance created serves the run.
/// </summary>
public sealed class Admanager : Component
{
    /// <summary>The one live instance.</summary>
    public static Admanager? instance;

    /// <summary>The app's advertising application identifier; nothing reads it.</summary>
    public string appID = "";

    private IBannerView? bannerView;

    /// <summary>The banner's ad-unit identifier.</summary>
    public string bannerID = "";

    private IInterstitialAd? fullscreenAd;

    /// <summary>The interstitial's ad-unit identifier.</summary>
    public string fullscreenID = "";

    /// <inheritdoc />
    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed)
            instance = this;
        else
            Objects.Destroy(this);
    }

    /// <summary>Creates a new interstitial and starts loading it; the previous one is simply let go.</summary>
    public void RequestFullScreenAd()
    {
        fullscreenAd = MobileAds.Network.CreateInterstitial(fullscreenID);
        fullscreenAd.LoadAd(AdRequests.Build());
    }

    /// <summary>Shows the current interstitial if it has finished loading; otherwise does nothing.</summary>
    public void ShowFullScreenAd()
    {
        if (fullscreenAd != null && fullscreenAd.IsLoaded())
            fullscreenAd.Show();
    }

    /// <summary>Creates the banner view, starts loading it and shows it.</summary>
    public void RequestBanner()
    {
        bannerView = MobileAds.Network.CreateBanner(bannerID, AdSize.Banner, AdPosition.Top);
        bannerView.LoadAd(AdRequests.Build());
        bannerView.Show();
    }

    /// <summary>Hides the banner view.</summary>
    public void HideBanner() => bannerView?.Hide();

    /// <summary>Shows the banner view with the ad it has.</summary>
    public void ShowBanner() => bannerView?.Show();

    /// <summary>The same as <see cref="RequestFullScreenAd"/>, for binding in a scene.</summary>
    public void start() => RequestFullScreenAd();
}
