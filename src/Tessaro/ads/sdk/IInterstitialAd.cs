namespace Tessaro.Ads.Sdk;

/// <summary>A full-screen ad for one ad unit.</summary>
public interface IInterstitialAd
{
    /// <summary>The ad unit it was made for.</summary>
    string AdUnitId { get; }

    /// <summary>Starts loading; loading runs in the background.</summary>
    void LoadAd(AdRequest request);

    /// <summary>Whether loading has finished successfully.</summary>
    bool IsLoaded();

    /// <summary>Covers the screen with the ad until the user closes it; does nothing unless loaded.</summary>
    void Show();
}
