using Tessaro.Engine;
using Tessaro.Midi;
using Tessaro.Notes;
using Tessaro.Scenes;
using Tessaro.Settings;
using Tessaro.Share;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Takes;
using Tessaro.Tempo;

namespace Tessaro;

/// <summary>
/// Puts the app into a game: its services and its scenes. Every host (desktop, headless tests,
/// benchmarks, the tour) starts here.
/// </summary>
public static class TessaroApp
{
    /// <summary>
    /// Provides the game's own services, unless a host's composition root provided them already:
    /// the run's settings, the one stream of notes with its listeners (the note player first, so a
    /// note sounds before its key is drawn, then MIDI out, the coins and the take recording; a
    /// keyboard's looks join while it is on screen), the takes, the metronome, MIDI in and out with
    /// the lamp their activity lights (the one provided already, if any) and the Playing page's list
    /// of ports, and the share step. MIDI out has no sinks until the host adds them.
    /// </summary>
    public static void Compose(GameServices services, AppConfig config)
    {
        if (services.Has<NoteStream>())
            return;
        // A host that rendered a sound bank provided it; a game without one plays named, empty clips.
        if (!services.Has<SoundLibrary>())
            services.Provide(SoundLibrary.Unrendered());
        var notes = new NoteStream();
        var takes = new TakeLibrary(notes, config.TakesDir != null ? new TakeFolder(config.TakesDir) : TakeFolder.ForUser(Environment.GetEnvironmentVariable), config.PlayAtStart);
        // A host may hand in the lamp's own clock.
        var activity = services.Has<MidiActivity>() ? services.Resolve<MidiActivity>() : new MidiActivity();
        var midiOut = new MidiOut(activity);
        notes.Add(new NotePlayerListener());
        notes.Add(midiOut);
        notes.Add(new CoinRule());
        notes.Add(takes);
        services.Provide(config);
        services.Provide(notes);
        services.Provide(takes);
        services.Provide(new Metronome(services, takes, config.MetronomeTempo));
        services.Provide(new PlayingChoices());
        services.Provide(activity);
        services.Provide(midiOut);
        services.Provide(new MidiKeys(notes, activity));
        services.Provide(new MidiInbox());
        var devices = new MidiDevices();
        services.Provide(devices);
        // Without a sequencer the list holds the devices named on the command line; a host with one
        // provides its own list in this one's place.
        services.Provide(new MidiPortList(null, devices, MidiPortMemory.ForRun()));
        services.Provide<IShareService>(new SheetShare());
    }

    /// <summary>Provides the game's services (see <see cref="Compose"/>) and registers every scene of the app with its builder.</summary>
    public static void Register(Game game, AppConfig config)
    {
        Compose(game.Services, config);
        // Scene builders are registered here, one line each.
        Add(game, SceneNames.Splash, SplashScene.Build);
        Add(game, SceneNames.GamePiano, GamePianoScene.Build);
        Add(game, SceneNames.SettingsOne, SettingsOneScene.Build);
        Add(game, SceneNames.SettingsTwo, SettingsTwoScene.Build);
        Add(game, SceneNames.SettingsThree, SettingsThreeScene.Build);
        Add(game, SceneNames.SettingsFour, SettingsFourScene.Build);
        Add(game, SceneNames.SettingsFive, SettingsFiveScene.Build);
    }

    // Every scene also carries the notice shown while progress cannot be saved, and the line that
    // tells what just happened or could not be done (under a settings page's bar and tabs, its
    // "Frame").
    private static void Add(Game game, string name, Action<Scene> build) => game.RegisterScene(name, scene =>
    {
        build(scene);
        NoticeLineObject.Build(scene, SaveNoticeObject.Build(scene), scene.Find("Frame") is { Parent: null } header ? header : null);
    });
}
