/*
 * Fills the preference store with unlock keys and checks which creatives the ad network then
 * picks. One test covers purchases made before the ads are requested, the other purchases made
 * between the request and the show. Ownership is read from the store, where a key counts as bought
 * when it holds 1.
 */
using Tessaro.Ads.Local;
using Tessaro.Engine.Storage;

namespace Tessaro.Tests.Ads;

/// <summary>The app's own ads never offer what the player has already bought.</summary>
[Collection(GameCollection.Name)]
public sealed class OwnedAdTests
{
    /// <summary>
    /// Colorstyle1 to Colorstyle19; the styles ad retires when the whole set is owned, so the case
    /// with the last one cut off still serves it.
    /// </summary>
    private static readonly string[] AllStyles = Enumerable.Range(1, 19).Select(n => "Colorstyle" + n).ToArray();

    // Stored unlock keys (each holding the given value) and the ads that must then never be served.
    public static TheoryData<string[], int, string[]> Cases => new()
    {
        { Array.Empty<string>(), 1, Array.Empty<string>() },
        { new[] { "Instrument2" }, 1, new[] { "Guitar" } },
        { new[] { "Instrument2" }, 2, Array.Empty<string>() }, // a value the app never writes is not a purchase
        { new[] { "Instrument1" }, 1, new[] { "Electric" } },
        { new[] { "Element4" }, 1, new[] { "Reverb" } },
        { new[] { "Element8" }, 1, Array.Empty<string>() }, // the coloured labels are still for sale
        { new[] { "Element8", "Element9" }, 1, new[] { "Labels" } },
        { AllStyles[..^1], 1, Array.Empty<string>() }, // one style still locked
        { AllStyles, 1, new[] { "Styles" } },
        {
            AllStyles.Concat(new[] { "Instrument1", "Instrument2", "Element4", "Element8", "Element9" }).ToArray(), 1,
            new[] { "Guitar", "Electric", "Reverb", "Labels", "Styles" }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void InterstitialsAndBannersServeOnlyWhatIsNotOwned(string[] keys, int value, string[] retired)
    {
        var store = new MemoryPreferenceStore();
        foreach (var k in keys)
            store.SetInt(k, value);
        var stage = AdStage.Create(store: store).Boot(AdStage.Ads);

        // Creatives take turns, so two requests per creative give each unowned one a chance to
        // come up even when owned ones are skipped.
        int rounds = AdCreative.All.Length * 2;
        for (int i = 0; i < rounds; i++)
            stage.Manager.RequestFullScreenAd();
        stage.Manager.RequestBanner();
        var served = stage.Network.Interstitials.Select(a => a.Creative.Picture)
            .Concat(stage.Network.Banners.Select(b => b.Creative.Picture)).ToHashSet();

        // Enum.Parse throws on a name that is not an AdPicture, so a misspelt entry in the cases
        // fails the test instead of being ignored.
        var expected = AdCreative.All.Select(c => c.Picture).Except(retired.Select(Enum.Parse<AdPicture>)).ToHashSet();
        Assert.Equal(expected.OrderBy(p => p), served.OrderBy(p => p));
    }

    [Fact]
    public void AnAdForSomethingBoughtSinceItsRequestGivesWayWhenShown()
    {
        var stage = AdStage.Create().Boot(AdStage.Ads);
        stage.Manager.RequestFullScreenAd();
        stage.Manager.RequestBanner();
        // The banner counts as shown from its request on, so it is hidden here to make the later
        // ShowBanner a fresh showing.
        stage.Manager.HideBanner();
        var ad = stage.Network.Interstitials[0];
        var banner = stage.Network.Banners[0];
        var first = ad.Creative.Picture;
        Assert.Equal(AdPicture.Guitar, first); // the first ad in turn
        stage.LetAdsLoad();

        // The player buys the very thing the loaded interstitial and the banner offer.
        foreach (var key in OwningKeys(first))
            stage.Store.SetInt(key, 1);
        foreach (var key in OwningKeys(banner.Creative.Picture))
            stage.Store.SetInt(key, 1);
        stage.Manager.ShowFullScreenAd();
        stage.Manager.ShowBanner();
        stage.Host.Step();

        // The loaded ad object itself goes on screen; its creative is what has changed, so no new
        // load is needed.
        Assert.True(ad.IsOnScreen);
        Assert.NotEqual(first, ad.Creative.Picture);
        Assert.False(ad.Creative.OwnedBy(stage.Store.GetInt));
        Assert.False(banner.Creative.OwnedBy(stage.Store.GetInt));
        // The banner's text in the scene must follow the creative now chosen, not the one it was
        // loaded with.
        Assert.Equal(banner.Creative.Headline, stage.Host.TextOf("AdBannerHeadline"));
    }

    /// <summary>
    /// Gives the keys that make one picture count as owned: Labels needs both of its keys, Styles
    /// the full set. A picture without a purchase behind it yields an empty array, so the buying
    /// loop above does nothing for it.
    /// </summary>
    private static string[] OwningKeys(AdPicture picture) => picture switch
    {
        AdPicture.Guitar => new[] { "Instrument2" },
        AdPicture.Electric => new[] { "Instrument1" },
        AdPicture.Reverb => new[] { "Element4" },
        AdPicture.Labels => new[] { "Element8", "Element9" },
        AdPicture.Styles => AllStyles,
        _ => Array.Empty<string>(),
    };
}
