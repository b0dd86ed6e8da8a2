namespace Tessaro.Ads.Local;

/// <summary>The three placements the local ad network serves.</summary>
public enum AdKind
{
    /// <summary>A full-screen ad closed by the user after a short countdown.</summary>
    Interstitial,

    /// <summary>A 320 by 50 strip at the top edge.</summary>
    Banner,

    /// <summary>A full-screen video that pays a reward when watched to its end.</summary>
    RewardedVideo,
}
