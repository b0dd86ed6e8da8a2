namespace Tessaro.Ads.Sdk;

/// <summary>A banner strip for one ad unit, with a size and a position.</summary>
public interface IBannerView
{
    /// <summary>The ad unit it was made for.</summary>
    string AdUnitId { get; }

    /// <summary>Its size.</summary>
    AdSize Size { get; }

    /// <summary>Its position.</summary>
    AdPosition Position { get; }

    /// <summary>Whether it is currently shown.</summary>
    bool IsShown { get; }

    /// <summary>Starts loading an ad into the banner.</summary>
    void LoadAd(AdRequest request);

    /// <summary>Shows the banner (with whatever ad it has loaded).</summary>
    void Show();

    /// <summary>Hides the banner; it keeps its ad.</summary>
    void Hide();
}
