namespace Tessaro.Ads.Sdk;

/// <summary>The entry to the ad layer: the host installs the network at start-up.</summary>
public static class MobileAds
{
    /// <summary>The installed ad network.</summary>
    public static IAdNetwork Network { get; set; } = null!;
}
