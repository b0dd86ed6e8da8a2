using Tessaro.Ads;
using Tessaro.Ads.Local;
using Tessaro.Engine;
using Tessaro.Engine.Audio;
using Tessaro.Testing;
using Tessaro.Engine.Storage;
using Tessaro.Sound;
using Tessaro.State;

namespace Tessaro.Tests.Settings;

/// <summary>
/// One run of the app for the settings pages: the run state as at process start, a kept-alive
/// object with the note player (its click is a named clip) and the ad manager with a hidden
/// banner, as the splash leaves them, and the app's scenes.
/// </summary>
internal sealed class SettingsRig : IDisposable
{
    private const string Boot = "Test/Boot";

    /// <param name="store">A store to run on in place of <see cref="Prefs"/> (a real file, for tests of what reaches the disk).</param>
    public SettingsRig(MemoryPreferenceStore? prefs = null, bool offline = false, bool gold = true, float adLoadSeconds = 0.05f, string? storeWebUrl = null, IPreferenceStore? store = null)
    {
        Global.ResetToProcessStart();
        AudioController.acInstance = null;
        Admanager.instance = null;
        Config = new AppConfig { Offline = offline, AdLoadSeconds = adLoadSeconds };
        if (storeWebUrl != null)
            Config = Config with { StoreWebUrl = storeWebUrl };
        Ads = LocalAdNetwork.Install(Config);
        Prefs = prefs ?? new MemoryPreferenceStore();
        Host = new HeadlessHost(g =>
        {
            TessaroApp.Register(g, Config);
            g.RegisterScene(Boot, s =>
            {
                var audio = s.Create("Audio");
                audio.Tag = "Audio";
                var source = audio.AddComponent<AudioSource>();
                var player = audio.AddComponent<AudioController>();
                player.myAudioSource = source;
                player.ClickSound = ClickClip;
                audio.AddComponent<Admanager>();
            });
        }, store ?? Prefs);
        Host.Boot(Boot);
        Host.Game.KeepAlive(Host.Find("Audio"));
        Admanager.instance!.RequestBanner();
        Admanager.instance.HideBanner();
        Global.Gold = gold;
    }

    public AudioClip ClickClip { get; } = new("click", new float[2], 1, 48000);

    public AppConfig Config { get; }

    public LocalAdNetwork Ads { get; }

    public MemoryPreferenceStore Prefs { get; }

    public HeadlessHost Host { get; }

    /// <summary>The name of the scene loaded last.</summary>
    public string Scene => Host.Game.ActiveScene!.Name;

    /// <summary>How many times the interface click has played.</summary>
    public int Clicks => Host.Audio.Played.Count(c => ReferenceEquals(c, ClickClip));

    /// <summary>Loads a scene and runs until it has started and run one frame.</summary>
    public void Open(string scene)
    {
        Host.Game.LoadScene(scene);
        Host.Step(2);
    }

    /// <summary>Clicks the named object and runs one more frame, so that a scene it loads has started.</summary>
    public void Click(string name)
    {
        Host.Click(Host.Find(name));
        Host.Step();
    }

    public bool Shown(string name) => Host.IsShown(name);

    public void Dispose() => Ads.Dispose();
}
