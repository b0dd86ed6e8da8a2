using Tessaro.Ads.Sdk;

namespace Tessaro.Ads.Local;

/// <summary>
/// The shared rewarded-video client of the local network. A loaded video can be shown once; it
/// plays for <see cref="LocalAdNetwork.VideoSeconds"/>, raises <see cref="Rewarded"/> when it
/// reaches its end and <see cref="Closed"/> when the user closes it, both on the network's event
/// thread and in that order.
/// </summary>
public sealed class LocalRewardedVideoClient : IRewardedVideoClient
{
    /// <summary>The reward every video reports.</summary>
    public const string RewardType = "coins";

    /// <summary>The amount every video reports.</summary>
    public const double RewardAmount = 500;

    private readonly LocalAdNetwork network;
    private AdLoad? load;

    internal LocalRewardedVideoClient(LocalAdNetwork network) => this.network = network;

    /// <inheritdoc />
    public event EventHandler<RewardEventArgs>? Rewarded;

    /// <inheritdoc />
    public event EventHandler? Closed;

    /// <summary>The ad unit of the last load request.</summary>
    public string AdUnitId { get; private set; } = "";

    /// <summary>True while a video is on screen.</summary>
    public bool IsOnScreen { get; internal set; }

    /// <summary>How many handlers listen to the rewarded event.</summary>
    public int RewardedSubscribers => Rewarded?.GetInvocationList().Length ?? 0;

    /// <summary>How many handlers listen to the closed event.</summary>
    public int ClosedSubscribers => Closed?.GetInvocationList().Length ?? 0;

    /// <inheritdoc />
    public void LoadAd(AdRequest request, string adUnitId)
    {
        network.Record(AdKind.RewardedVideo, adUnitId, request);
        AdUnitId = adUnitId;
        // A video that is ready, or on its way, stays so: every settings page asks again when it
        // starts, and moving between pages must not throw away a video that is about to be watched.
        if (load is { Failed: false })
            return;
        load = network.BeginLoad();
    }

    /// <inheritdoc />
    public bool IsLoaded() => !IsOnScreen && load is { IsReady: true };

    /// <inheritdoc />
    public void Show()
    {
        bool displayed = IsLoaded() && network.Layer().ShowRewardedVideo(this);
        if (displayed)
            load = null;
        network.RecordShow(AdKind.RewardedVideo, AdUnitId, this, displayed);
    }

    /// <summary>Raises the rewarded event on the event thread.</summary>
    internal void RaiseRewarded()
    {
        var args = new RewardEventArgs(RewardType, RewardAmount);
        network.Events.Post(() => Rewarded?.Invoke(this, args));
    }

    /// <summary>Raises the closed event on the event thread.</summary>
    internal void RaiseClosed() => network.Events.Post(() => Closed?.Invoke(this, EventArgs.Empty));
}
