using System.Collections.Concurrent;
using System.Globalization;
using Tessaro.Ads.Sdk;
using Tessaro.Engine;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.UiKit;

namespace Tessaro.Ads;

/// <summary>
/// Serves the rewarded-video buttons of a settings page and writes the coin balance into the
/// page's coin counter. A video button records its wish in one of five intent flags of
/// <see cref="Global"/>; the ad layer's rewarded event pays the first flag set, its closed event
/// asks for the next video and clears all five.
/// </summary>
/// <remarks>
/// The ad layer raises its events on a thread of its own. The subscribed handlers only queue the
/// event; the queue is emptied on the main thread at the start of every frame step, so the run
/// state and the store are only ever touched there, each event once, in the order raised. Each
/// event queued wakes the host's loop, so it is handled in the next frame even while the loop rests.
/// </remarks>
public sealed class RewardedManager : Component
{
    private IRewardedVideoClient? rAd;

    /// <summary>The rewarded-video ad-unit identifier.</summary>
    public string id = "";

    private readonly int count = 500;

    /// <summary>The page's coin counter.</summary>
    public Text ClicksText = null!;

    /// <summary>The no-internet dialog, shown when no video is ready.</summary>
    public SceneObject NoInternetModal = null!;

    private readonly ConcurrentQueue<VideoEvent> handover = new();

    // Wakes the host's loop, which sleeps at rest, so a queued event is handled at once.
    private Action? wake;
    private float counterSize;

    private enum VideoEvent
    {
        Rewarded,
        Closed,
    }

    // A press records a new request: it replaces whatever an earlier press asked for, so no
    // earlier intent is paid by this video.

    /// <summary>The video is for 500 coins.</summary>
    public void RewardedClicksBool()
    {
        AudioController.acInstance?.PlayClick();
        ClearIntents();
        Global.RewardedClicks = true;
    }

    /// <summary>The video unlocks colour style 1.</summary>
    public void RewardedOneBool()
    {
        AudioController.acInstance?.PlayClick();
        ClearIntents();
        Global.RewardedOpenOne = true;
    }

    /// <summary>The video unlocks colour style 2.</summary>
    public void RewardedTwoBool()
    {
        AudioController.acInstance?.PlayClick();
        ClearIntents();
        Global.RewardedOpenTwo = true;
    }

    /// <summary>The video unlocks colour style 3.</summary>
    public void RewardedThreeBool()
    {
        AudioController.acInstance?.PlayClick();
        ClearIntents();
        Global.RewardedOpenThree = true;
    }

    /// <summary>The video unlocks colour style 4.</summary>
    public void RewardedFourBool()
    {
        AudioController.acInstance?.PlayClick();
        ClearIntents();
        Global.RewardedOpenFour = true;
    }

    /// <summary>
    /// Shows the loaded video, or the no-internet dialog when none is ready. A request that cannot
    /// be served ends there: its intent is dropped at once, however the dialog is then left, so a
    /// later video never pays it.
    /// </summary>
    public void ShowAds()
    {
        if (rAd != null && rAd.IsLoaded())
        {
            rAd.Show();
        }
        else
        {
            ClearIntents();
            NoInternetModal?.SetActive(true);
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        // The counter's size as its page made it, before any balance is fitted into it.
        if (ClicksText != null)
            counterSize = ClicksText.FontSize;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        SetCounter(Prefs.GetInt(PrefKeys.Coin));
        wake = Game.Wake;
        rAd = MobileAds.Network.RewardedVideo;
        rAd.Rewarded += QueueRewarded;
        rAd.Closed += QueueClosed;
        RequestAds();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        DeliverEvents();
        SetCounter(Global.ClicksCount);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (rAd != null)
        {
            rAd.Rewarded -= QueueRewarded;
            rAd.Closed -= QueueClosed;
        }
        // An event that arrived in the page's last frame is still this page's: a reward earned
        // just before the scene changed is paid, not dropped.
        DeliverEvents();
    }

    private void RequestAds() => rAd?.LoadAd(AdRequests.Build(), id);

    // Raised on the ad layer's thread: hand over to the main thread and wake it, touch nothing else.
    private void QueueRewarded(object? sender, RewardEventArgs e) => HandOver(VideoEvent.Rewarded);

    private void QueueClosed(object? sender, EventArgs e) => HandOver(VideoEvent.Closed);

    private void HandOver(VideoEvent e)
    {
        handover.Enqueue(e);
        wake?.Invoke();
    }

    private void DeliverEvents()
    {
        while (handover.TryDequeue(out var e))
        {
            if (e == VideoEvent.Rewarded)
                VideoRewarded();
            else
                VideoClosed();
        }
    }

    // The reward type and amount the ad layer reports are not used: a coin reward is always count.
    private void VideoRewarded()
    {
        if (Global.RewardedClicks)
        {
            Global.RewardedClicks = false;
            Reward();
        }
        else if (Global.RewardedOpenOne)
        {
            Global.RewardedOpenOne = false;
            RewardOne();
        }
        else if (Global.RewardedOpenTwo)
        {
            Global.RewardedOpenTwo = false;
            RewardTwo();
        }
        else if (Global.RewardedOpenThree)
        {
            Global.RewardedOpenThree = false;
            RewardThree();
        }
        else if (Global.RewardedOpenFour)
        {
            Global.RewardedOpenFour = false;
            RewardFour();
        }
    }

    private void VideoClosed()
    {
        RequestAds();
        ClearIntents();
    }

    private static void ClearIntents()
    {
        Global.RewardedClicks = false;
        Global.RewardedOpenOne = false;
        Global.RewardedOpenTwo = false;
        Global.RewardedOpenThree = false;
        Global.RewardedOpenFour = false;
    }

    // The stored balance is the base, so the page and the store agree afterwards. The sum stops
    // at the largest balance the store can hold rather than wrapping round to a negative one.
    private void Reward()
    {
        Global.ClicksCount = Coins.Stored();
        Global.ClicksCount = (int)Math.Min((long)Global.ClicksCount + count, int.MaxValue);
        Prefs.SetInt(PrefKeys.Coin, Global.ClicksCount);
    }

    private void RewardOne()
    {
        Prefs.SetInt(PrefKeys.Colorstyle(1), 1);
        Global.VideoWatchColorStyle1 = false;
    }

    private void RewardTwo()
    {
        Prefs.SetInt(PrefKeys.Colorstyle(2), 1);
        Global.VideoWatchColorStyle2 = false;
    }

    private void RewardThree()
    {
        Prefs.SetInt(PrefKeys.Colorstyle(3), 1);
        Global.VideoWatchColorStyle3 = false;
    }

    private void RewardFour()
    {
        Prefs.SetInt(PrefKeys.Colorstyle(4), 1);
        Global.VideoWatchColorStyle4 = false;
    }

    private void SetCounter(int coins)
    {
        if (ClicksText != null)
        {
            if (counterSize <= 0f)
                counterSize = ClicksText.FontSize;
            FitText.Set(ClicksText, Coins.Format(coins), counterSize);
        }
    }
}
