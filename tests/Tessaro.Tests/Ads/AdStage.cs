using System.Numerics;
using Tessaro.Ads;
using Tessaro.Ads.Local;
using Tessaro.Engine;
using Tessaro.Engine.Audio;
using Tessaro.Testing;
using Tessaro.Engine.Storage;
using Tessaro.Sound;
using Tessaro.State;

namespace Tessaro.Tests.Ads;

/// <summary>
/// A small app for the ad tests: a settings-like page with the rewarded-video buttons, a page with
/// the interstitial and banner manager, and a page with the share and rate buttons. Every stage
/// starts from a fresh run: run state, one-instance statics and a new local ad network.
/// </summary>
internal sealed class AdStage
{
    public const string Page = "Test/Page";
    public const string OtherPage = "Test/OtherPage";
    public const string Empty = "Test/Empty";
    public const string Ads = "Test/Ads";
    public const string TwoManagers = "Test/TwoManagers";
    public const string Share = "Test/Share";

    /// <summary>Load time of every ad on the stage.</summary>
    public const float LoadSeconds = 0.5f;

    /// <summary>Length of a rewarded video on the stage.</summary>
    public const float VideoSeconds = 1f;

    /// <summary>Countdown of an interstitial's close button on the stage.</summary>
    public const float CloseSeconds = 1f;

    public static readonly string[] WatchButtons = { "WatchCoins", "WatchStyle1", "WatchStyle2", "WatchStyle3", "WatchStyle4" };

    private AdStage(AppConfig config, IPreferenceStore? store)
    {
        Admanager.instance = null;
        AudioController.acInstance = null;
        Global.ResetToProcessStart();
        Network = LocalAdNetwork.Install(config);
        Network.VideoSeconds = VideoSeconds;
        Network.InterstitialCloseSeconds = CloseSeconds;
        Host = new HeadlessHost(g =>
        {
            TessaroApp.Compose(g.Services, config);
            Register(g);
        }, store);
    }

    public LocalAdNetwork Network { get; }

    public HeadlessHost Host { get; }

    public MemoryPreferenceStore Store => (MemoryPreferenceStore)Host.Preferences;

    public Admanager Manager => Admanager.instance!;

    public static AdStage Create(bool offline = false, IPreferenceStore? store = null) =>
        new(new AppConfig { AdLoadSeconds = LoadSeconds, Offline = offline }, store);

    /// <summary>Boots a scene (its first frame runs).</summary>
    public AdStage Boot(string scene)
    {
        Host.Boot(scene);
        return this;
    }

    /// <summary>Lets every ad asked for so far finish loading.</summary>
    public void LetAdsLoad() => Host.Advance(LoadSeconds + 0.05f);

    /// <summary>Lets the video on screen play to its end.</summary>
    public void PlayVideoToTheEnd() => Host.Advance(VideoSeconds + 0.05f);

    /// <summary>Waits until the ad layer has raised its pending events, then runs a frame to hand them over.</summary>
    public void DeliverEvents()
    {
        Assert.True(Network.FlushEvents());
        Host.Step();
    }

    public void Click(string name) => Host.Click(Host.Find(name));

    public void CloseVideo()
    {
        Click("AdRewardedClose");
        DeliverEvents();
    }

    public bool Exists(string name) => Host.Game.Find(name) != null;

    public int RequestsOf(AdKind kind) => Network.Requests.Count(r => r.Kind == kind);

    private static void Register(Game game)
    {
        game.RegisterScene(Page, BuildPage);
        game.RegisterScene(OtherPage, BuildPage);
        game.RegisterScene(Empty, s => s.Create("Nothing"));
        game.RegisterScene(Ads, s =>
        {
            s.Create("Ads").AddComponent<Admanager>();
            BuildAudio(s);
            s.Create("Keys").AddComponent<KeyProbe>();
            var beneath = MakeButton(s, "Beneath", new Vector2(0f, 0f), new Vector2(4f, 2f));
            beneath.GetComponent<Button>()!.OnClick(() => beneath.Tag = "clicked");
        });
        game.RegisterScene(TwoManagers, s =>
        {
            s.Create("First").AddComponent<Admanager>();
            s.Create("Second").AddComponent<Admanager>();
        });
        game.RegisterScene(Share, s =>
        {
            BuildAudio(s);
            var share = s.Create("ShareAndRate").AddComponent<ShareAndRate>();
            MakeButton(s, "ShareButton", new Vector2(-3f, -2f)).GetComponent<Button>()!.OnClick(share.OnAndroidTextSharingClick);
            MakeButton(s, "RateButton", new Vector2(0f, -2f)).GetComponent<Button>()!.OnClick(share.RateUs);
            MakeButton(s, "IosButton", new Vector2(3f, -2f)).GetComponent<Button>()!.OnClick(share.OniOSTextSharingClick);
            s.Create("Probe").AddComponent<SheetProbe>();
            s.Create("Keys").AddComponent<KeyProbe>();
        });
    }

    private static void BuildPage(Scene s)
    {
        BuildAudio(s);
        s.Create("Keys").AddComponent<KeyProbe>();
        var counter = s.Create("Counter");
        counter.Size = new Vector2(2f, 0.5f);
        var text = counter.AddComponent<Text>();
        var dialog = s.Create("NoInternet");
        dialog.SetActive(false);
        var rm = s.Create("Rewards").AddComponent<RewardedManager>();
        rm.id = "video-unit";
        rm.ClicksText = text;
        rm.NoInternetModal = dialog;
        Action[] intents = { rm.RewardedClicksBool, rm.RewardedOneBool, rm.RewardedTwoBool, rm.RewardedThreeBool, rm.RewardedFourBool };
        for (int i = 0; i < WatchButtons.Length; i++)
        {
            var b = MakeButton(s, WatchButtons[i], new Vector2(-5f + i * 2.5f, -2f)).GetComponent<Button>()!;
            b.OnClick(intents[i]);
            b.OnClick(rm.ShowAds);
        }
    }

    private static void BuildAudio(Scene s)
    {
        var audio = s.Create("Audio");
        var source = audio.AddComponent<AudioSource>();
        var ac = audio.AddComponent<AudioController>();
        ac.myAudioSource = source;
        ac.ClickSound = new AudioClip("click", new float[] { 0f, 0f }, 1, 48000);
    }

    private static SceneObject MakeButton(Scene s, string name, Vector2 at, Vector2? size = null)
    {
        var o = s.Create(name);
        o.Position = new Vector3(at, 0f);
        o.Size = size ?? new Vector2(1.5f, 0.8f);
        o.HitTarget = true;
        o.AddComponent<Button>();
        return o;
    }
}

/// <summary>Records, in every frame step, whether the share sheet was open at that moment.</summary>
internal sealed class SheetProbe : Component
{
    public List<bool> OpenInFrameStep { get; } = new();

    protected override void Update() => OpenInFrameStep.Add(Tessaro.Share.ShareSheet.Find(Game)?.IsOpen ?? false);
}

/// <summary>Counts the frames in which the scene heard the back key or a held key, as a scene's own back and keyboard play would.</summary>
internal sealed class KeyProbe : Component
{
    public int BackFrames { get; private set; }

    public int KeyFrames { get; private set; }

    protected override void Update()
    {
        if (Game.Input.BackHeld)
            BackFrames++;
        if (Game.IsKeyDown(Key.Z))
            KeyFrames++;
    }
}
