using Tessaro.Ads.Sdk;
using Tessaro.Engine;

namespace Tessaro.Ads.Local;

/// <summary>
/// An interstitial of the local network: once loaded it can be shown once; it then covers the
/// window with its ad card until the user closes it, and reports that it is no longer loaded.
/// </summary>
public sealed class LocalInterstitialAd : IInterstitialAd
{
    private readonly LocalAdNetwork network;
    private AdLoad? load;
    private bool used;

    internal LocalInterstitialAd(LocalAdNetwork network, string adUnitId, AdCreative creative)
    {
        this.network = network;
        AdUnitId = adUnitId;
        Creative = creative;
    }

    /// <inheritdoc />
    public string AdUnitId { get; }

    /// <summary>True while this ad is the one on screen.</summary>
    public bool IsOnScreen { get; internal set; }

    internal AdCreative Creative { get; private set; }

    /// <summary>
    /// The ad to put on screen now: the one chosen at the request, unless the player has bought
    /// what it offers since then, in which case the next one in turn.
    /// </summary>
    internal AdCreative TakeCreative()
    {
        if (network.Owned(Creative))
            Creative = network.NextCreative();
        return Creative;
    }

    /// <inheritdoc />
    public void LoadAd(AdRequest request)
    {
        network.Record(AdKind.Interstitial, AdUnitId, request);
        load = network.BeginLoad();
        used = false;
    }

    /// <inheritdoc />
    public bool IsLoaded() => !used && load is { IsReady: true };

    /// <inheritdoc />
    public void Show()
    {
        bool displayed = IsLoaded() && network.Layer().ShowInterstitial(this);
        if (displayed)
            used = true;
        network.RecordShow(AdKind.Interstitial, AdUnitId, this, displayed);
    }
}
