using Tessaro.Ads;
using Tessaro.Ads.Sdk;
using Tessaro.Engine;
using Tessaro.Testing;
using Tessaro.Engine.Storage;
using Tessaro.Scenes;
using Tessaro.Sound;
using Tessaro.State;

namespace Tessaro.Tests.Scenes;

/// <summary>
/// The real app in a headless host, started as a fresh process would be: the run state zeroed, no
/// note player or ad controller registered, a fake ad network installed. Stand-in settings pages
/// (a back button and nothing else) let the tests leave the main scene and come back.
/// </summary>
public sealed class SceneRig
{
    /// <param name="store">The preferences the app finds.</param>
    /// <param name="withSettingsPages">Register stand-in settings pages; without them only the splash and the main scene exist.</param>
    public SceneRig(MemoryPreferenceStore? store = null, bool withSettingsPages = true)
    {
        Global.ResetToProcessStart();
        AudioController.acInstance = null;
        Admanager.instance = null;
        Ads = new FakeAdNetwork();
        MobileAds.Network = Ads;
        Store = store ?? new MemoryPreferenceStore();
        Host = new HeadlessHost(g =>
        {
            if (!withSettingsPages)
            {
                TessaroApp.Compose(g.Services, new AppConfig());
                g.RegisterScene(SceneNames.Splash, SplashScene.Build);
                g.RegisterScene(SceneNames.GamePiano, GamePianoScene.Build);
                return;
            }
            TessaroApp.Register(g, new AppConfig { SiteUrl = "https://tessaro.test" });
            {
                foreach (var page in new[] { SceneNames.SettingsOne, SceneNames.SettingsTwo, SceneNames.SettingsThree, SceneNames.SettingsFour })
                    g.RegisterScene(page, StandInPage);
            }
        }, Store);
    }

    public HeadlessHost Host { get; }

    public MemoryPreferenceStore Store { get; }

    public FakeAdNetwork Ads { get; }

    public Game Game => Host.Game;

    public string? SceneName => Game.ActiveScene?.Name;

    public GamePiano Piano => Host.Find("GamePiano").GetComponent<GamePiano>()!;

    /// <summary>A store holding the given values.</summary>
    public static MemoryPreferenceStore StoreWith(params (string Key, int Value)[] values)
    {
        var s = new MemoryPreferenceStore();
        foreach (var (k, v) in values)
            s.SetInt(k, v);
        s.Writes.Clear();
        return s;
    }

    /// <summary>Launches the app at the splash and runs until the main scene has started.</summary>
    public void LaunchToPiano()
    {
        Host.Boot(SceneNames.Splash);
        Host.StepUntil(() => SceneName == SceneNames.GamePiano, maxFrames: 600);
        Host.Step();
    }

    /// <summary>Enters the main scene again, as the back button of a settings page does.</summary>
    public void ReenterPiano()
    {
        Game.LoadScene(SceneNames.GamePiano);
        Host.Step();
        Host.Step();
    }

    public bool Shown(string name) => Host.IsShown(name);

    /// <summary>The writes of one key, in order.</summary>
    public List<int> WritesOf(string key) => Store.Writes.Where(w => w.Key == key).Select(w => w.Value).ToList();

    private static void StandInPage(Scene scene)
    {
        var back = scene.Create("BackButton");
        back.Size = new System.Numerics.Vector2(1f, 1f);
        back.HitTarget = true;
        var backTo = back.AddComponent<BackTo>();
        back.AddComponent<Button>().OnClick(backTo.BackToButton);
    }
}
