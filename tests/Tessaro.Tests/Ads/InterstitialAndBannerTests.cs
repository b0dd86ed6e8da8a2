/*
 * Drives the scene's Admanager and checks both sides of the result: the ad objects that exist or
 * are shown in the scene, and the interstitials, banners, requests and shows that the local ad
 * network records. A test boots an AdStage, asks for an ad, lets the load time pass with
 * LetAdsLoad, asks for the ad to be shown and steps a frame before it looks. Requesting, loading
 * and showing are separate steps, and several tests change their order on purpose.
 */
using Tessaro.Ads;
using Tessaro.Ads.Local;

namespace Tessaro.Tests.Ads;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because
/// Admanager.instance is static and shared by the whole process.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class InterstitialAndBannerTests
{
    [Fact]
    public void AnInterstitialShowsOnlyOnceLoadedAndNeverWhenOffline()
    {
        // Both rounds take the same steps. Online, the second show puts the ad up and records one
        // displayed show; offline, no ad object appears and Shows stays empty.
        foreach (bool offline in new[] { false, true })
        {
            var stage = AdStage.Create(offline).Boot(AdStage.Ads);
            stage.Manager.RequestFullScreenAd();
            // Nothing has loaded yet, so this call must show nothing and leave no record: after
            // the load, Shows holds a single entry, from the second call.
            stage.Manager.ShowFullScreenAd();
            stage.Host.Step();
            Assert.False(stage.Exists("AdInterstitial"));

            stage.LetAdsLoad();
            stage.Manager.ShowFullScreenAd();
            stage.Host.Step();
            Assert.Equal(!offline, stage.Exists("AdInterstitial"));
            Assert.Equal(offline ? Array.Empty<bool>() : new[] { true }, stage.Network.Shows.Select(s => s.Displayed));
        }
    }

    [Fact]
    public void TheShownAdStaysUpWhileTheNextLoadsBlocksWhatIsBeneathAndClosesAfterItsCountdown()
    {
        var stage = AdStage.Create().Boot(AdStage.Ads);
        var beneath = stage.Host.Find("Beneath");
        stage.Host.Click(beneath);
        Assert.Equal("clicked", beneath.Tag);
        beneath.Tag = "";

        stage.Manager.RequestFullScreenAd();
        stage.LetAdsLoad();
        stage.Manager.ShowFullScreenAd();
        // Requested while the first ad is on screen, this becomes Interstitials[1] and must not
        // take down or replace Interstitials[0].
        stage.Manager.RequestFullScreenAd();
        stage.Host.Step();

        var shown = stage.Network.Interstitials[0];
        Assert.True(shown.IsOnScreen);
        Assert.False(shown.IsLoaded(), "a shown interstitial is used up");
        Assert.True(stage.Host.IsShown("AdInterstitialCountdown"));
        Assert.False(stage.Host.IsShown("AdInterstitialClose"));

        var middle = new System.Numerics.Vector2(beneath.Position.X, beneath.Position.Y);
        Assert.Same(stage.Host.Find("AdInterstitial"), stage.Host.Game.HitTest(middle));
        // The tag was emptied above, so it would read "clicked" again if the press passed through
        // the ad to the object beneath.
        stage.Host.Press(0, middle);
        stage.Host.Release(0);
        Assert.Equal("", beneath.Tag);

        // Once CloseSeconds have passed the countdown gives way to the close button; the two are
        // not shown together at either check.
        stage.Host.Advance(AdStage.CloseSeconds);
        Assert.True(stage.Host.IsShown("AdInterstitialClose"));
        Assert.False(stage.Host.IsShown("AdInterstitialCountdown"));
        stage.Click("AdInterstitialClose");
        stage.Host.Step();
        Assert.False(stage.Exists("AdInterstitial"));
        Assert.False(shown.IsOnScreen);

        // The one requested while the first was up is next.
        stage.Manager.ShowFullScreenAd();
        stage.Host.Step();
        Assert.True(stage.Network.Interstitials[1].IsOnScreen);
        stage.Host.Press(0, middle);
        stage.Host.Release(0);
        Assert.Equal("", beneath.Tag);
    }

    [Fact]
    public void OfSeveralRequestsInARowOnlyTheLastCanBeShown()
    {
        var stage = AdStage.Create().Boot(AdStage.Ads);
        for (int i = 0; i < 3; i++)
            stage.Manager.RequestFullScreenAd();
        // The three requests load together, yet one show must display ads[2] and leave the two
        // earlier ones off screen.
        stage.LetAdsLoad();
        stage.Manager.ShowFullScreenAd();
        stage.Host.Step();

        var ads = stage.Network.Interstitials;
        Assert.Equal(3, ads.Count);
        Assert.Same(ads[2], Assert.Single(stage.Network.Shows).Ad);
        Assert.True(ads[2].IsOnScreen);
        Assert.False(ads[0].IsOnScreen || ads[1].IsOnScreen);
    }

    [Fact]
    public void ASecondManagerLeavesTheFirstRegisteredAndMakesNoAds()
    {
        // The second manager's component is gone from its object after boot, while the static
        // instance still points to the first.
        var stage = AdStage.Create().Boot(AdStage.TwoManagers);
        var first = stage.Host.Find("First").GetComponent<Admanager>();
        Assert.NotNull(first);
        Assert.Same(first, Admanager.instance);
        Assert.Null(stage.Host.Find("Second").GetComponent<Admanager>());
        Assert.Empty(stage.Network.Requests);
        Assert.Empty(stage.Network.Interstitials);
        Assert.Empty(stage.Network.Banners);

        // Once the first is gone, the next one created takes its place.
        stage.Host.Game.LoadScene(AdStage.Ads);
        stage.Host.Step();
        Assert.Same(stage.Host.Find("Ads").GetComponent<Admanager>(), Admanager.instance);
    }

    [Fact]
    public void EveryRequestCarriesOnlyTheContentRatingExtra()
    {
        var stage = AdStage.Create().Boot(AdStage.Ads);
        stage.Manager.RequestFullScreenAd();
        stage.Manager.RequestBanner();
        stage.Manager.start();
        stage.Host.Game.LoadScene(AdStage.Page);
        stage.Host.Step();
        stage.LetAdsLoad();
        stage.Click("WatchCoins");
        stage.PlayVideoToTheEnd();
        stage.CloseVideo();

        var requests = stage.Network.Requests;
        // Requests are listed in the order they were made: the interstitial and banner asked for
        // directly, a second interstitial, one video for the page and another after the first was
        // closed.
        Assert.Equal(new[] { AdKind.Interstitial, AdKind.Banner, AdKind.Interstitial, AdKind.RewardedVideo, AdKind.RewardedVideo }, requests.Select(r => r.Kind));
        Assert.All(requests, r => Assert.Equal(new[] { KeyValuePair.Create("max_ad_content_rating", "G") }, r.Extras));
        Assert.Equal("video-unit", requests[3].AdUnitId);
    }

    [Fact]
    public void TheBannerIsAStripAtTheTopShownOnlyWhenAskedAndKeptBetweenShows()
    {
        var stage = AdStage.Create().Boot(AdStage.Ads);
        // As at the end of the splash: made, loaded, shown and hidden in one frame.
        stage.Manager.RequestBanner();
        // RequestBanner alone already marks the banner as shown, so without this call the finished
        // load would bring it up.
        stage.Manager.HideBanner();
        stage.LetAdsLoad();
        Assert.False(stage.Host.IsShown("AdBanner"));

        stage.Manager.ShowBanner();
        stage.Host.Step();
        Assert.True(stage.Host.IsShown("AdBanner"));
        var rect = stage.Host.Find("AdBanner").WorldRect;
        var cam = stage.Host.Game.Camera;
        Assert.Equal(3.2f, rect.Width, 4);
        Assert.Equal(0.5f, rect.Height, 4);
        // A tenth of a unit below the window's top edge, level with the top bar's buttons.
        Assert.Equal(cam.Center.Y + cam.ViewHeight / 2f - 0.1f, rect.Top, 4);
        Assert.Equal(cam.Center.X, rect.Center.X, 4);
        Assert.Same(stage.Host.Find("AdBanner"), stage.Host.Game.HitTest(rect.Center));

        stage.Manager.HideBanner();
        stage.Host.Step();
        Assert.False(stage.Host.IsShown("AdBanner"));
        stage.Manager.ShowBanner();
        stage.Host.Step();
        Assert.True(stage.Host.IsShown("AdBanner"));
        // Hiding and showing again reuses the same banner: still one banner object and one request
        // after two shows.
        Assert.Single(stage.Network.Banners);
        Assert.Equal(1, stage.RequestsOf(AdKind.Banner));
    }

    [Fact]
    public void ABannerWhoseLoadFailedStaysEmpty()
    {
        var stage = AdStage.Create(offline: true).Boot(AdStage.Ads);
        stage.Manager.RequestBanner();
        stage.LetAdsLoad();
        // IsShown on the banner tells that it was asked to be visible; the scene object stays
        // hidden because the load delivered nothing to draw.
        Assert.True(stage.Network.Banners[0].IsShown);
        Assert.False(stage.Host.IsShown("AdBanner"));
    }
}
