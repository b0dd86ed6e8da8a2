using Tessaro.Engine;
using Tessaro.Scenes;
using Tessaro.Settings;

namespace Tessaro;

/// <summary>Puts the app's scenes into a game. Every host (desktop, headless tests, benchmarks) starts here.</summary>
public static class TessaroApp
{
    /// <summary>The configuration of the running app.</summary>
    public static AppConfig Config { get; private set; } = new();

    /// <summary>The pieces to learn and the results, as the host opened them; null where it opened none.</summary>
    public static Learning.LearningLibrary? Learning { get; private set; }

    /// <summary>Gives the app the library of pieces and results it uses from now on (null for none).</summary>
    public static void UseLearning(Learning.LearningLibrary? library) => Learning = library;

    /// <summary>Registers every scene of the app with its builder.</summary>
    public static void Register(Game game, AppConfig config)
    {
        Config = config;
        // Scene builders are registered here, one line each.
        Add(game, SceneNames.Splash, SplashScene.Build);
        Add(game, SceneNames.GamePiano, GamePianoScene.Build);
        Add(game, SceneNames.SettingsOne, SettingsOneScene.Build);
        Add(game, SceneNames.SettingsTwo, SettingsTwoScene.Build);
        Add(game, SceneNames.SettingsThree, SettingsThreeScene.Build);
        Add(game, SceneNames.SettingsFour, SettingsFourScene.Build);
        Add(game, SceneNames.SettingsFive, SettingsFiveScene.Build);
    }

    // Every scene also carries the notice shown while progress cannot be saved.
    private static void Add(Game game, string name, Action<Scene> build) => game.RegisterScene(name, scene =>
    {
        build(scene);
        SaveNoticeObject.Build(scene);
    });
}
