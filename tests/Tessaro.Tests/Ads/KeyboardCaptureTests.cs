/*
 * Compares what the scene's KeyProbe counted with the state of the overlay above it. Each test
 * puts up an interstitial, a rewarded video or the share sheet, taps keys, and expects the probe's
 * counters to stay at zero until the overlay has gone.
 */
using Tessaro.Ads.Local;
using Tessaro.Engine;
using Tessaro.Share;

namespace Tessaro.Tests.Ads;

/// <summary>
/// A full-screen ad or the share sheet is another app's window over the game: the scene beneath
/// hears no keys and no back key, and the back key closes the overlay when it may be closed.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class KeyboardCaptureTests
{
    private static KeyProbe Probe(AdStage stage) => stage.Host.Find("Keys").GetComponent<KeyProbe>()!;

    private static void TapBack(AdStage stage)
    {
        stage.Host.SetBack(true);
        stage.Host.SetBack(false);
    }

    [Fact]
    public void AnInterstitialHoldsTheKeyboardAndTheBackKeyClosesItOnlyOnceItMayBeClosed()
    {
        var stage = AdStage.Create().Boot(AdStage.Ads);
        var probe = Probe(stage);
        stage.Manager.RequestFullScreenAd();
        stage.LetAdsLoad();
        stage.Manager.ShowFullScreenAd();
        stage.Host.Step();

        stage.Host.SetKey(Key.Z, true);
        // The host still sees the key as held; capture keeps it from the scene, as the probe's
        // zero count shows further down.
        Assert.Contains(Key.Z, stage.Host.Game.HostInput.KeysDown);
        stage.Host.SetKey(Key.Z, false);
        TapBack(stage);
        Assert.True(stage.Exists("AdInterstitial"), "the close button has not appeared yet");

        stage.Host.Advance(AdStage.CloseSeconds);
        TapBack(stage);
        stage.Host.Step();
        Assert.False(stage.Exists("AdInterstitial"));
        // Two back taps and one Z press have gone by, including the tap that closed the ad, and
        // none may have reached the scene.
        Assert.Equal((0, 0), (probe.BackFrames, probe.KeyFrames));
        Assert.False(stage.Host.Game.KeyboardCaptured);

        // The keyboard is the scene's again.
        stage.Host.SetKey(Key.Z, true);
        Assert.Equal(1, probe.KeyFrames);
    }

    [Fact]
    public void TheBackKeyClosesARewardedVideoEarlyWithoutTheSceneLeaving()
    {
        var stage = AdStage.Create().Boot(AdStage.Page);
        var probe = Probe(stage);
        stage.LetAdsLoad();
        stage.Click("WatchCoins");
        TapBack(stage);
        // The video's close is reported as an event, which has to be delivered before the intent
        // is dropped and the next video requested.
        stage.DeliverEvents();

        Assert.False(stage.Exists("AdRewardedVideo"));
        Assert.Equal(0, probe.BackFrames);
        Assert.Equal(0, stage.Store.GetInt("Coin"));
        Assert.False(Tessaro.State.Global.RewardedClicks);
        Assert.Equal(2, stage.RequestsOf(AdKind.RewardedVideo));
    }

    [Fact]
    public void TheBackKeyClosesTheShareSheetWithoutReachingTheScene()
    {
        var stage = AdStage.Create().Boot(AdStage.Share);
        var probe = Probe(stage);
        stage.Click("ShareButton");
        stage.Host.Step();
        TapBack(stage);
        Assert.False(ShareSheet.Find(stage.Host.Game)!.IsOpen);
        Assert.Equal(0, probe.BackFrames);

        // With the sheet closed, the same tap now belongs to the scene and is counted once.
        TapBack(stage);
        Assert.Equal(1, probe.BackFrames);
    }
}
