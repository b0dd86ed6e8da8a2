using System.Numerics;
using Tessaro.Engine;
using Tessaro.Engine.Audio;
using Tessaro.Testing;
using Tessaro.Keyboard;
using Tessaro.Midi;
using Tessaro.Notes;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Takes;

namespace Tessaro.Tests.Keyboard;

/// <summary>
/// A small scene holding the keyboard, its scroll with a marker, and a note player whose dry grand
/// and guitar clips are named "Grand" + key name and "Acoustic" + key name (and "click", "noise" for
/// the click and the guitar's string noise), so that what was played can be read back.
/// </summary>
internal sealed class KeyboardScene
{
    public const string Name = "Test/Keyboard";

    /// <summary>The y of the top edge of the keys: the keys fill the lower part of the view.</summary>
    public const float KeysTop = 0.7f;

    private KeyboardScene(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public KeyboardView View { get; private set; } = null!;

    public Scroll Scroll { get; private set; } = null!;

    public SceneObject Marker { get; private set; } = null!;

    public AudioController Audio { get; private set; } = null!;

    /// <summary>Plays takes back on the keyboard.</summary>
    public TakePlayer Takes { get; private set; } = null!;

    /// <summary>The game's stream of notes.</summary>
    public NoteStream Notes => Host.Game.Services.Resolve<NoteStream>();

    /// <summary>Plays the keys from MIDI.</summary>
    public MidiKeys Midi => Host.Game.Services.Resolve<MidiKeys>();

    /// <summary>The game's takes.</summary>
    public TakeLibrary Library => Host.Game.Services.Resolve<TakeLibrary>();

    /// <summary>Resets the run state and boots the scene; <paramref name="prepare"/> sets run state before the scene starts.</summary>
    public static KeyboardScene Boot(int scrollMode = 1, Action? prepare = null, Action<Scene>? extra = null)
    {
        Global.ResetToProcessStart();
        AudioController.acInstance = null;
        Global.ScrollGlobalCountTemp = scrollMode;
        prepare?.Invoke();
        KeyboardScene? scene = null;
        var host = new HeadlessHost(g =>
        {
            TessaroApp.Compose(g.Services, new AppConfig());
            g.RegisterScene(Name, s => scene!.BuildInto(s, extra));
        });
        scene = new KeyboardScene(host);
        host.Boot(Name);
        host.Audio.Clear();
        return scene;
    }

    /// <summary>Loads the scene again in the same run (as when coming back from the settings pages).</summary>
    public void Reload()
    {
        Host.Game.LoadScene(Name);
        Host.Step(2);
        Host.Audio.Clear();
    }

    /// <summary>Names of the clips played since the last call, which forgets them.</summary>
    public List<string> TakePlayed()
    {
        var names = Host.Audio.PlayedNames.ToList();
        Host.Audio.Clear();
        return names;
    }

    public SceneObject Key(string name) => View.Keys[KeyTable.ByName(name).Index];

    public bool Down(string name) => View.Down[KeyTable.ByName(name).Index].ActiveSelf;

    public bool Up(string name) => View.Up[KeyTable.ByName(name).Index].ActiveSelf;

    public bool ShadowShown(string name) => View.Shadow[KeyTable.ByName(name).Index]!.ActiveSelf;

    public static bool Flag(string name) => (bool)typeof(Global).GetField(name)!.GetValue(null)!;

    private void BuildInto(Scene s, Action<Scene>? extra)
    {
        var audio = s.Create("Audio");
        var source = audio.AddComponent<AudioSource>();
        var player = audio.AddComponent<AudioController>();
        player.myAudioSource = source;
        player.ClickSound = new AudioClip("click");
        player.audioClipArray = new[] { new AudioClip("noise") };
        player.audioClipArrayReverb = new[] { new AudioClip("noise") };
        foreach (var k in KeyTable.All)
        {
            player.SetClip(0, k.Index, new AudioClip("Grand" + k.Name));
            player.SetClip(4, k.Index, new AudioClip("Acoustic" + k.Name));
        }
        Audio = player;

        var keys = s.Create("KeysContent");
        keys.LocalPosition = new Vector3(0f, KeysTop, 0f);
        View = KeyboardBuilder.Build(keys);
        Takes = keys.AddComponent<TakePlayer>();

        var marker = s.Create("ScrollDown");
        marker.LocalPosition = new Vector3(0f, 3.1f, 0f);
        marker.Size = new Vector2(0.9f, 0.12f);
        marker.AddComponent<Sprite>();
        Marker = marker;

        var control = s.Create("ScrollControl");
        Scroll = control.AddComponent<Scroll>();
        Scroll.KeysContent = keys;
        Scroll.ScrollDown = marker;
        View.ComputerKeys.Scroll = Scroll;
        extra?.Invoke(s);
    }
}
