/*
 * Stands in for the ad network in scene tests and records what the app asks of it. Interstitials
 * and banners are kept in lists as they are created, so a test can inspect them after the app has
 * used them. An interstitial's load is settled inside LoadAd from InterstitialsLoad, with no
 * callback or delay, and the rewarded client never becomes loaded.
 */
using Tessaro.Ads.Sdk;

namespace Tessaro.Tests.Scenes;

/// <summary>An ad network that loads at once (or never) and counts what the app asks of it.</summary>
public sealed class FakeAdNetwork : IAdNetwork
{
    /// <summary>Whether interstitials report loaded after their load call.</summary>
    public bool InterstitialsLoad { get; set; } = true;

    public List<FakeInterstitial> Interstitials { get; } = new();

    public List<FakeBanner> Banners { get; } = new();

    /// <summary>
    /// Summed over every interstitial created so far, so it only grows; a test that wants the shows
    /// of one entry takes the difference.
    /// </summary>
    public int InterstitialShows => Interstitials.Sum(i => i.Shows);

    public IRewardedVideoClient RewardedVideo { get; } = new FakeRewarded();

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new FakeInterstitial(this, adUnitId);
        Interstitials.Add(ad);
        return ad;
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new FakeBanner(adUnitId, size, position);
        Banners.Add(b);
        return b;
    }

    public sealed class FakeInterstitial(FakeAdNetwork network, string unit) : IInterstitialAd
    {
        private bool loaded;

        public string AdUnitId => unit;

        public int Loads { get; private set; }

        public int Shows { get; private set; }

        public void LoadAd(AdRequest request)
        {
            Loads++;
            // The setting is read at load time: changing it later does not touch an ad that has
            // already loaded.
            loaded = network.InterstitialsLoad;
        }

        public bool IsLoaded() => loaded;

        public void Show()
        {
            // A show without a loaded ad is ignored. Showing does not use the ad up, so a second
            // call counts again.
            if (loaded)
                Shows++;
        }
    }

    public sealed class FakeBanner(string unit, AdSize size, AdPosition position) : IBannerView
    {
        public string AdUnitId => unit;

        public AdSize Size => size;

        public AdPosition Position => position;

        public bool IsShown { get; private set; }

        public int Loads { get; private set; }

        /// <summary>
        /// Loading leaves IsShown as it was; only Show and Hide change it.
        /// </summary>
        public void LoadAd(AdRequest request) => Loads++;

        public void Show() => IsShown = true;

        public void Hide() => IsShown = false;
    }

    private sealed class FakeRewarded : IRewardedVideoClient
    {
        /// <summary>
        /// Handlers are accepted and dropped, so no reward or closing is ever reported.
        /// </summary>
        public event EventHandler<RewardEventArgs>? Rewarded
        {
            add { }
            remove { }
        }

        public event EventHandler? Closed
        {
            add { }
            remove { }
        }

        public void LoadAd(AdRequest request, string adUnitId)
        {
        }

        public bool IsLoaded() => false;

        public void Show()
        {
        }
    }
}
