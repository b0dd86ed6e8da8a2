using Tessaro.Ads.Sdk;

namespace Tessaro.Ads.Local;

/// <summary>
/// A banner view of the local network: a strip at its position that shows its ad while it is
/// shown and has one loaded. Without a loaded ad (still loading, or offline) it stays empty.
/// </summary>
public sealed class LocalBannerView : IBannerView
{
    private readonly LocalAdNetwork network;
    private AdLoad? load;

    internal LocalBannerView(LocalAdNetwork network, string adUnitId, AdSize size, AdPosition position)
    {
        this.network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    /// <inheritdoc />
    public string AdUnitId { get; }

    /// <inheritdoc />
    public AdSize Size { get; }

    /// <inheritdoc />
    public AdPosition Position { get; }

    /// <inheritdoc />
    public bool IsShown { get; private set; }

    /// <summary>Whether an ad has been loaded into the banner.</summary>
    public bool HasAd => load is { IsReady: true };

    /// <summary>Whether the strip is on screen: shown and holding an ad.</summary>
    public bool IsVisible => IsShown && HasAd;

    internal AdCreative Creative { get; private set; } = AdCreative.All[0];

    /// <summary>Moves on to the next ad in turn when the player has bought what the one held offers.</summary>
    internal void DropOwned()
    {
        if (network.Owned(Creative))
            Creative = network.NextCreative();
    }

    /// <inheritdoc />
    public void LoadAd(AdRequest request)
    {
        network.Record(AdKind.Banner, AdUnitId, request);
        load = network.BeginLoad();
        Creative = network.NextCreative();
        network.Layer();
    }

    /// <inheritdoc />
    public void Show()
    {
        IsShown = true;
        network.Layer();
    }

    /// <inheritdoc />
    public void Hide() => IsShown = false;
}
