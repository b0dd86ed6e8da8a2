/*
 * Follows a rewarded video from the watch button to the payment. A button sets one intent flag in
 * Global; the video's reward event pays an intent and clears it, and the close event drops what is
 * left and requests the next video. Those events are raised on the ad network's own thread and
 * handled on the main thread, so a test must call DeliverEvents, or FlushEvents and then a step,
 * before it checks the store or the flags.
 */
using Tessaro.Ads.Local;
using Tessaro.Engine.Storage;
using Tessaro.State;

namespace Tessaro.Tests.Ads;

/// <summary>
/// The intent and lock flags are static fields of Global, so these tests must not run beside others
/// that use them; sharing a collection keeps them in sequence.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class RewardedVideoTests
{
    /// <summary>
    /// True while a coin or style request is still waiting to be paid or dropped.
    /// </summary>
    private static bool AnyIntent =>
        Global.RewardedClicks || Global.RewardedOpenOne || Global.RewardedOpenTwo || Global.RewardedOpenThree || Global.RewardedOpenFour;

    /// <summary>
    /// Style k is at index k - 1, and true means it still has to be unlocked by a video.
    /// </summary>
    private static bool[] Locked => new[] { Global.VideoWatchColorStyle1, Global.VideoWatchColorStyle2, Global.VideoWatchColorStyle3, Global.VideoWatchColorStyle4 };

    /// <summary>
    /// Boots the page with a stored balance and the four video styles locked. The write log is
    /// cleared after the setup, so Writes shows what the app itself stored. The flags are set after
    /// Boot so that nothing done during start-up can change them.
    /// </summary>
    private static AdStage PageWithStoredCoins(int coins, bool offline = false)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("Coin", coins);
        store.Writes.Clear();
        var stage = AdStage.Create(offline, store).Boot(AdStage.Page);
        Global.VideoWatchColorStyle1 = Global.VideoWatchColorStyle2 = Global.VideoWatchColorStyle3 = Global.VideoWatchColorStyle4 = true;
        return stage;
    }

    // Button, coins paid, style unlocked (0: none).
    [Theory]
    [InlineData("WatchCoins", 500, 0)]
    [InlineData("WatchStyle1", 0, 1)]
    [InlineData("WatchStyle2", 0, 2)]
    [InlineData("WatchStyle3", 0, 3)]
    [InlineData("WatchStyle4", 0, 4)]
    public void AVideoWatchedToTheEndPaysItsIntentOnceAndTheCloseAsksForTheNext(string button, int coins, int style)
    {
        var stage = PageWithStoredCoins(1200);
        // An unsaved running balance: a coin reward builds on the stored balance, not on this.
        Global.ClicksCount = 7;
        stage.LetAdsLoad();

        stage.Click(button);
        Assert.Contains("click", stage.Host.Audio.PlayedNames);
        Assert.True(stage.Host.IsShown("AdRewardedVideo"));
        Assert.False(stage.Host.IsShown("NoInternet"));

        stage.PlayVideoToTheEnd();
        stage.DeliverEvents();
        // The extra frames would reveal a reward that is paid again on a later step.
        stage.Host.Step(3);

        // The coin button pays 1200 + 500 = 1700. The running balance becomes 1700 too, not 7 +
        // 500 = 507, while a style reward leaves it at 7.
        int expected = coins > 0 ? 1700 : 1200;
        Assert.Equal(expected, stage.Store.GetInt("Coin"));
        Assert.Equal(coins > 0 ? 1700 : 7, Global.ClicksCount);
        Assert.Equal(coins > 0 ? "1,700" : "7", stage.Host.TextOf("Counter"));
        for (int k = 1; k <= 4; k++)
        {
            // For WatchStyle2, k = 2 must have stored 1 and cleared Locked[1], while styles 1, 3
            // and 4 stay at 0 and locked. For WatchCoins, style is 0 and matches no k.
            Assert.Equal(k == style ? 1 : 0, stage.Store.GetInt("Colorstyle" + k));
            Assert.Equal(k != style, Locked[k - 1]);
        }
        Assert.False(AnyIntent);
        Assert.True(stage.Exists("AdRewardedVideo"), "the video stays up until the user closes it");

        stage.CloseVideo();
        Assert.False(stage.Exists("AdRewardedVideo"));
        // One request was made for the page and one more on the close; the close itself pays
        // nothing, as the unchanged balance shows.
        Assert.Equal(2, stage.RequestsOf(AdKind.RewardedVideo));
        Assert.Equal(expected, stage.Store.GetInt("Coin"));
    }

    [Fact]
    public void WithTwoIntentsTheRewardPaysOnlyTheCoinsAndTheCloseDropsTheStyle()
    {
        var stage = PageWithStoredCoins(0);
        stage.LetAdsLoad();
        stage.Click("WatchCoins");
        // A second intent recorded while the video plays (a press replaces intents, so only this way).
        Global.RewardedOpenOne = true;
        // One finished video raises one reward, and one reward pays one intent: coins come first,
        // so the style flag is still set afterwards.
        stage.PlayVideoToTheEnd();
        stage.DeliverEvents();

        Assert.Equal(500, stage.Store.GetInt("Coin"));
        Assert.False(Global.RewardedClicks);
        Assert.True(Global.RewardedOpenOne, "the second intent waits for the close");

        // The close clears the unpaid style intent, so style 1 stays locked and a later video
        // cannot pay for it.
        stage.CloseVideo();
        Assert.False(Global.RewardedOpenOne);
        Assert.Equal(0, stage.Store.GetInt("Colorstyle1"));
        Assert.True(Global.VideoWatchColorStyle1);
        Assert.Equal(500, stage.Store.GetInt("Coin"));
    }

    [Fact]
    public void AVideoClosedEarlyPaysNothingDropsTheIntentAndAsksForTheNext()
    {
        var stage = PageWithStoredCoins(300);
        stage.LetAdsLoad();
        stage.Click("WatchStyle2");
        stage.Host.Advance(AdStage.VideoSeconds / 2f);
        stage.CloseVideo();
        // Runs well past the video's full length, so a reward timer left running after the early
        // close would show up as a write.
        stage.Host.Advance(AdStage.VideoSeconds * 2f);
        stage.DeliverEvents();

        Assert.Empty(stage.Store.Writes);
        Assert.True(Global.VideoWatchColorStyle2);
        Assert.False(AnyIntent);
        Assert.Equal(2, stage.RequestsOf(AdKind.RewardedVideo));
        Assert.False(stage.Exists("AdRewardedVideo"));
    }

    [Theory]
    [InlineData(false)] // still loading
    [InlineData(true)] // offline: every load fails
    public void WithNoVideoReadyTheNoInternetDialogShowsAndTheVideoIsNotAskedFor(bool offline)
    {
        var stage = PageWithStoredCoins(0, offline);
        // Four load times are enough for the failure to have happened. In the other case no time
        // passes, so the video is still loading when the button is clicked.
        if (offline)
            stage.Host.Advance(AdStage.LoadSeconds * 4f);
        stage.Click("WatchCoins");

        Assert.True(stage.Host.IsShown("NoInternet"));
        Assert.Empty(stage.Network.Shows);
        Assert.False(stage.Exists("AdRewardedVideo"));
        Assert.False(AnyIntent, "a request that cannot be served leaves no intent behind");
        Assert.Equal(0, stage.Store.GetInt("Coin"));
    }

    // Each watch button, pressed while intents of an earlier request are left over (a close that
    // never came): only its own intent is left, so the video pays what this press asked for.
    [Theory]
    [InlineData("WatchCoins")]
    [InlineData("WatchStyle1")]
    [InlineData("WatchStyle2")]
    [InlineData("WatchStyle3")]
    [InlineData("WatchStyle4")]
    public void AWatchButtonReplacesTheIntentsOfEarlierRequests(string button)
    {
        var stage = PageWithStoredCoins(0);
        stage.LetAdsLoad();
        // Sets the five intents together, a state one press cannot produce, so that any flag the
        // button fails to clear is seen.
        Global.RewardedClicks = Global.RewardedOpenOne = Global.RewardedOpenTwo = Global.RewardedOpenThree = Global.RewardedOpenFour = true;

        stage.Click(button);

        var intents = new[] { Global.RewardedClicks, Global.RewardedOpenOne, Global.RewardedOpenTwo, Global.RewardedOpenThree, Global.RewardedOpenFour };
        // The position of the button in WatchButtons must match the order of the intents array:
        // WatchCoins belongs to index 0 and WatchStyle1 to index 1.
        int own = Array.IndexOf(AdStage.WatchButtons, button);
        for (int i = 0; i < intents.Length; i++)
            Assert.Equal(i == own, intents[i]);
        Assert.True(stage.Host.IsShown("AdRewardedVideo"));
    }

    // "+500" before the page's video has loaded, the no-internet dialog and then the page left
    // with the back key, then a style video watched to the end: the style unlocks and no coins are paid.
    [Fact]
    public void AFailedCoinRequestLeftWithTheBackKeyIsNotPaidByALaterStyleVideo()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Coin", 800);
        using var rig = new Tessaro.Tests.Settings.SettingsRig(prefs, adLoadSeconds: 0.5f);
        // The times fit together: the 0.6 s advance outlasts the 0.5 s load, and the 0.3 s advance
        // outlasts this 0.2 s video.
        rig.Ads.VideoSeconds = 0.2f;
        rig.Open(Tessaro.Scenes.SceneNames.SettingsOne);
        // No time is advanced before this click, so the video cannot be ready and the dialog
        // opens.
        rig.Click("WatchGold");
        Assert.True(rig.Shown("NoInternetModal"));

        // The back key cancels the dialog, and then leaves the page.
        rig.Host.SetBack(true);
        rig.Host.SetBack(false);
        Assert.False(rig.Shown("NoInternetModal"));
        Assert.Equal(Tessaro.Scenes.SceneNames.SettingsOne, rig.Scene);
        rig.Host.SetBack(true);
        rig.Host.SetBack(false);
        Assert.Equal(Tessaro.Scenes.SceneNames.GamePiano, rig.Scene);
        rig.Open(Tessaro.Scenes.SceneNames.SettingsOne);
        rig.Host.Advance(0.6f);
        // Drops what was written so far, so the final check sees only what the style video stores.
        prefs.Writes.Clear();

        rig.Click("ColorStyleWatch2");
        rig.Host.Advance(0.3f);
        // The flush waits for the ad thread to raise its events; the step after it lets the main
        // thread handle them.
        Assert.True(rig.Ads.FlushEvents());
        rig.Host.Step();
        rig.Click("AdRewardedClose");
        Assert.True(rig.Ads.FlushEvents());
        rig.Host.Step(2);

        // A single write proves that no coins were paid, even for a moment; a leftover coin intent
        // would have added a write to Coin.
        Assert.Equal(new[] { ("Colorstyle2", 1) }, prefs.Writes);
        Assert.Equal(800, prefs.GetInt("Coin"));
        Assert.False(rig.Shown("ColorStyleWatch2"));
        Assert.False(AnyIntent);
    }

    [Theory]
    [InlineData(false)] // no flag set, e.g. after the no-internet dialog was confirmed
    [InlineData(true)] // the reward comes after the close of its video
    public void ARewardThatFindsNoIntentChangesNothing(bool closeFirst)
    {
        var stage = PageWithStoredCoins(900);
        var client = stage.Network.LocalRewardedVideo;
        if (closeFirst)
        {
            Global.RewardedClicks = true;
            // Raised before the reward and handled first, so the coin intent is already dropped
            // when the reward looks for one.
            client.RaiseClosed();
        }
        client.RaiseRewarded();
        stage.DeliverEvents();
        stage.Host.Step(2);

        Assert.Empty(stage.Store.Writes);
        Assert.False(AnyIntent);
        Assert.All(Locked, locked => Assert.True(locked));
        // The counter shows the running balance, which a paid coin reward would have replaced; the
        // stored 900 must not appear here.
        Assert.Equal("0", stage.Host.TextOf("Counter"));
    }

    [Fact]
    public void EventsFromTheAdThreadAreHandledOnTheMainThreadOnceEachInOrder()
    {
        var store = new ThreadRecordingStore();
        var stage = AdStage.Create(store: store).Boot(AdStage.Page);
        int mainThread = Environment.CurrentManagedThreadId;
        var client = stage.Network.LocalRewardedVideo;
        int raisedOn = -1;
        // Notes the thread on which the event is raised, to compare with the main thread below.
        client.Rewarded += (_, _) => raisedOn = Environment.CurrentManagedThreadId;

        Global.RewardedClicks = Global.RewardedOpenOne = Global.RewardedOpenTwo = true;
        int wakesBefore = stage.Host.Wakes;
        // Three rewards meet three intents, so each should pay one: 500 coins, then style 1, then
        // style 2.
        client.RaiseRewarded();
        client.RaiseRewarded();
        client.RaiseRewarded();
        Assert.True(stage.Network.FlushEvents());
        // Raised and received, but not yet handed to the main thread: nothing is touched yet, and
        // the host's loop, resting between frames, has been woken for each event to handle it.
        Assert.NotEqual(mainThread, raisedOn);
        Assert.Empty(store.WriteThreads);
        Assert.True(Global.RewardedClicks);
        Assert.Equal(3, stage.Host.Wakes - wakesBefore);

        stage.Host.Step(5);
        Assert.Equal(500, store.GetInt("Coin"));
        Assert.Equal(1, store.GetInt("Colorstyle1"));
        Assert.Equal(1, store.GetInt("Colorstyle2"));
        // The exact list proves both the order and that no key was written twice.
        Assert.Equal(new[] { "Coin", "Colorstyle1", "Colorstyle2" }, store.WrittenKeys);
        Assert.All(store.WriteThreads, t => Assert.Equal(mainThread, t));
    }

    [Fact]
    public void OnlyTheOpenPageListensToTheVideoEvents()
    {
        var stage = PageWithStoredCoins(0);
        var client = stage.Network.LocalRewardedVideo;
        Assert.Equal((1, 1), (client.RewardedSubscribers, client.ClosedSubscribers));

        // The old page has to unsubscribe as the new one subscribes, so the counts stay at one; a
        // page left listening would raise them to two.
        stage.Host.Game.LoadScene(AdStage.OtherPage);
        stage.Host.Step(2);
        Assert.Equal((1, 1), (client.RewardedSubscribers, client.ClosedSubscribers));

        Global.RewardedClicks = true;
        client.RaiseRewarded();
        stage.DeliverEvents();
        Assert.Equal(500, stage.Store.GetInt("Coin"));

        stage.Host.Game.LoadScene(AdStage.Empty);
        stage.Host.Step();
        Assert.Equal((0, 0), (client.RewardedSubscribers, client.ClosedSubscribers));
    }

    [Fact]
    public void ARewardRaisedInThePagesLastFrameIsStillPaid()
    {
        var stage = PageWithStoredCoins(100);
        Global.RewardedOpenThree = true;
        // Drawn after the page, so the event arrives after the page's last frame step, and the
        // page is unloaded at the end of that same frame.
        var raiser = stage.Host.Game.CreateObject("Raiser");
        raiser.Layer = 10;
        raiser.AddComponent<LastFrameRaiser>().Network = stage.Network;
        // This one step covers the raise, the handling and the unloading of the page, so no later
        // frame could pay the reward.
        stage.Host.Step();
        Assert.Null(stage.Host.Game.Find("Rewards"));
        Assert.Equal(1, stage.Store.GetInt("Colorstyle3"));
        Assert.False(Global.VideoWatchColorStyle3);
    }

    /// <summary>
    /// Raises a reward and then leaves the page, within one Update. The flush has to come before
    /// the scene load, so that the event is already waiting for the main thread when the frame
    /// ends.
    /// </summary>
    private sealed class LastFrameRaiser : Tessaro.Engine.Component
    {
        public LocalAdNetwork Network = null!;

        protected override void Update()
        {
            Network.LocalRewardedVideo.RaiseRewarded();
            Assert.True(Network.FlushEvents());
            Tessaro.Engine.SceneLoader.Load(AdStage.Empty);
        }
    }

    /// <summary>A store that remembers which thread wrote each key.</summary>
    private sealed class ThreadRecordingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore inner = new();

        /// <summary>
        /// Filled together with WrittenKeys, so the same index in both lists describes one write.
        /// </summary>
        public List<int> WriteThreads { get; } = new();

        public List<string> WrittenKeys { get; } = new();

        public int GetInt(string key) => inner.GetInt(key);

        public void SetInt(string key, int value)
        {
            // Takes a lock because a write from the ad thread, which the test is meant to detect,
            // could run at the same time as one from the main thread.
            lock (WriteThreads)
            {
                WriteThreads.Add(Environment.CurrentManagedThreadId);
                WrittenKeys.Add(key);
            }
            inner.SetInt(key, value);
        }

        /// <summary>
        /// Goes through SetInt for each pair, so values stored in a batch are recorded with their
        /// thread like single ones.
        /// </summary>
        public void SetInts(params ReadOnlySpan<(string Key, int Value)> values)
        {
            foreach (var (k, v) in values)
                SetInt(k, v);
        }
    }
}
