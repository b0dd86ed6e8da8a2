using System.Numerics;
using Tessaro.Engine;
using Tessaro.UiKit;

namespace Tessaro.Ads.Local;

/// <summary>
/// Where the local ads are drawn: a root object kept across scene loads, above every scene's
/// objects, following the camera. It holds the banner strips and at most one full-screen ad, and
/// advances their countdowns and animation every frame. While a full-screen ad is up it holds the
/// keyboard, as another app's window would: the scenes beneath hear no keys and no back key, and
/// the back key, once let go, closes the ad when it may be closed.
/// </summary>
internal sealed class AdLayer : Component, ILayoutHandler
{
    /// <summary>The layer of the root object; scenes draw below it.</summary>
    public const int DrawLayer = 1000;

    /// <summary>Name of the root object.</summary>
    public const string RootName = "AdLayer";

    private readonly Dictionary<LocalBannerView, BannerStrip> strips = new();
    private readonly BackKeyWatch back = new();
    private LocalAdNetwork network = null!;
    private SceneObject bannerRoot = null!;
    private SceneObject fullScreenRoot = null!;
    private IFullScreenPanel? fullScreen;

    /// <summary>Whether a full-screen ad is up.</summary>
    public bool IsCovered => fullScreen != null;

    /// <summary>Makes the layer's root in the game and keeps it alive.</summary>
    public static AdLayer Create(Game game, LocalAdNetwork network)
    {
        var root = game.CreateObject(RootName);
        root.Layer = DrawLayer;
        game.KeepAlive(root);
        var layer = root.AddComponent<AdLayer>();
        layer.network = network;
        // Banners first, so that a full-screen ad always covers them.
        layer.bannerRoot = root.CreateChild("AdBanners");
        layer.fullScreenRoot = root.CreateChild("AdFullScreen");
        layer.Follow();
        return layer;
    }

    /// <summary>Puts the interstitial on screen unless another full-screen ad is up.</summary>
    public bool ShowInterstitial(LocalInterstitialAd ad)
    {
        if (fullScreen != null)
            return false;
        Follow();
        ad.IsOnScreen = true;
        fullScreen = new InterstitialPanel(fullScreenRoot, ViewSize, ad, network.InterstitialCloseSeconds, Closed);
        fullScreen.Layout(ViewSize, Game.Camera.PixelsPerUnit);
        Cover();
        return true;
    }

    /// <summary>Puts a rewarded video on screen unless another full-screen ad is up.</summary>
    public bool ShowRewardedVideo(LocalRewardedVideoClient client)
    {
        if (fullScreen != null)
            return false;
        Follow();
        client.IsOnScreen = true;
        fullScreen = new RewardedVideoPanel(fullScreenRoot, ViewSize, client, network.VideoSeconds, Closed);
        Cover();
        return true;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        Follow();
        var panel = fullScreen;
        if (panel == null)
            return;
        panel.Tick(Time.DeltaTime);
        if (back.LetGo(Game.HostBackHeld))
            panel.Back();
    }

    /// <inheritdoc />
    public void OnLayout(Vector2 view) => fullScreen?.Layout(view, Game.Camera.PixelsPerUnit);

    /// <inheritdoc />
    protected override void OnDestroy() => Game.ReleaseKeyboard(this);

    private Vector2 ViewSize => new(Game.Camera.ViewWidth, Game.Camera.ViewHeight);

    private void Cover()
    {
        Game.CaptureKeyboard(this);
        back.Reset(Game.HostBackHeld);
    }

    private void Closed(IFullScreenPanel panel)
    {
        if (!ReferenceEquals(fullScreen, panel))
            return;
        fullScreen = null;
        Game.ReleaseKeyboard(this);
    }

    private void Follow()
    {
        var camera = Game.Camera;
        Owner.Position = new Vector3(camera.Center, 0f);
        foreach (var view in network.Banners)
        {
            if (!strips.TryGetValue(view, out var strip))
            {
                strip = new BannerStrip(bannerRoot, view, camera.PixelsPerUnit);
                strips.Add(view, strip);
            }
            strip.Update(camera);
        }
    }
}
