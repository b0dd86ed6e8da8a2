namespace Tessaro.Ads.Sdk;

/// <summary>The entry to the ad layer: the host installs the network at start-up.</summary>
public static class MobileAds
{
    private static IAdNetwork? network;

    /// <summary>The installed ad network; reading it before a host installed one is a start-up fault and says so.</summary>
    public static IAdNetwork Network
    {
        get => network ?? throw new InvalidOperationException(
            "No ad network is installed. The host installs one at start-up (LocalAdNetwork.Install) before any scene asks for ads.");
        set => network = value;
    }

    /// <summary>Whether a network has been installed.</summary>
    public static bool IsInstalled => network != null;
}
