using Tessaro.Ads.Sdk;
using Tessaro.Engine;

namespace Tessaro.Ads.Local;

/// <summary>
/// The app's own ad network: no network traffic, ads for the app's own features drawn with scene
/// objects on a layer above every scene. Loads take <see cref="AppConfig.AdLoadSeconds"/> of game
/// time and always fail when <see cref="AppConfig.Offline"/> is set. Every request and every show
/// is recorded, so tests can check what the app asked for.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork, IDisposable
{
    private readonly object recordLock = new();
    private readonly List<AdRequestRecord> requests = new();
    private readonly List<AdShowRecord> shows = new();
    private readonly List<LocalInterstitialAd> interstitials = new();
    private readonly List<LocalBannerView> banners = new();
    private readonly LocalRewardedVideoClient rewardedVideo;
    private AdLayer? layer;
    private int nextCreative;

    /// <summary>Creates a network for the run's settings; <see cref="Install"/> also makes it the app's.</summary>
    public LocalAdNetwork(AppConfig config)
    {
        Config = config;
        rewardedVideo = new LocalRewardedVideoClient(this);
    }

    /// <summary>The settings the network follows.</summary>
    public AppConfig Config { get; }

    /// <summary>Seconds a rewarded video plays before it pays its reward.</summary>
    public float VideoSeconds { get; set; } = 6f;

    /// <summary>Seconds an interstitial stays up before its close button appears.</summary>
    public float InterstitialCloseSeconds { get; set; } = 3f;

    /// <inheritdoc />
    public IRewardedVideoClient RewardedVideo => rewardedVideo;

    /// <summary>The shared rewarded-video client with its local extras.</summary>
    public LocalRewardedVideoClient LocalRewardedVideo => rewardedVideo;

    /// <summary>Every load request received, in order.</summary>
    public IReadOnlyList<AdRequestRecord> Requests
    {
        get
        {
            lock (recordLock)
                return requests.ToArray();
        }
    }

    /// <summary>Every show asked for, in order, whether or not it went on screen.</summary>
    public IReadOnlyList<AdShowRecord> Shows
    {
        get
        {
            lock (recordLock)
                return shows.ToArray();
        }
    }

    /// <summary>Every interstitial created, in order.</summary>
    public IReadOnlyList<LocalInterstitialAd> Interstitials => interstitials;

    /// <summary>Every banner view created, in order.</summary>
    public IReadOnlyList<LocalBannerView> Banners => banners;

    /// <summary>The id of the thread the rewarded-video events are raised on (-1 before the first event).</summary>
    public int EventThreadId => Events.ThreadId;

    internal AdEventThread Events { get; } = new();

    /// <summary>Creates the network for the run's settings and makes it the one the app uses.</summary>
    public static LocalAdNetwork Install(AppConfig config)
    {
        if (MobileAds.IsInstalled && MobileAds.Network is IDisposable old)
            old.Dispose();
        var network = new LocalAdNetwork(config);
        MobileAds.Network = network;
        return network;
    }

    /// <inheritdoc />
    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new LocalInterstitialAd(this, adUnitId ?? "", NextCreative());
        interstitials.Add(ad);
        return ad;
    }

    /// <inheritdoc />
    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var view = new LocalBannerView(this, adUnitId ?? "", size, position);
        banners.Add(view);
        return view;
    }

    /// <summary>Waits until every rewarded-video event raised so far has reached its subscribers.</summary>
    public bool FlushEvents(int timeoutMilliseconds = 5000) => Events.Flush(TimeSpan.FromMilliseconds(timeoutMilliseconds));

    /// <summary>Stops the event thread; events raised afterwards go nowhere.</summary>
    public void Dispose() => Events.Dispose();

    internal void Record(AdKind kind, string adUnitId, AdRequest request)
    {
        lock (recordLock)
            requests.Add(new AdRequestRecord(kind, adUnitId ?? "", request.Extras));
    }

    internal void RecordShow(AdKind kind, string adUnitId, object ad, bool displayed)
    {
        lock (recordLock)
            shows.Add(new AdShowRecord(kind, adUnitId, ad, displayed));
    }

    internal AdLoad BeginLoad() => new(Game.Current, Config.AdLoadSeconds, Config.Offline);

    /// <summary>
    /// The next ad in turn that offers something the player does not own yet (read from the
    /// store of the running game); the letter-keys ad, which nobody can own, ends the search.
    /// </summary>
    internal AdCreative NextCreative()
    {
        var stored = Stored();
        for (int tries = 0; tries < AdCreative.All.Length; tries++)
        {
            var c = AdCreative.All[nextCreative % AdCreative.All.Length];
            nextCreative++;
            if (!c.OwnedBy(stored))
                return c;
        }
        return AdCreative.All[^1];
    }

    /// <summary>Whether the player owns what <paramref name="creative"/> offers, by the running game's store.</summary>
    internal bool Owned(AdCreative creative) => creative.OwnedBy(Stored());

    // Before a game runs nothing has been bought.
    private static Func<string, int> Stored()
    {
        var game = Game.Current;
        return game == null ? static _ => 0 : game.Services.Preferences.GetInt;
    }

    /// <summary>The drawing layer in the running game, made on first use and kept across scene loads.</summary>
    internal AdLayer Layer()
    {
        var game = Game.Current;
        if (layer == null || layer.IsDestroyed || layer.Owner.IsDestroyed || layer.Game != game)
            layer = AdLayer.Create(game, this);
        return layer;
    }
}
