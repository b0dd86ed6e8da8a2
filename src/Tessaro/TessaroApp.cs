using Tessaro.Engine;
using Tessaro.Scenes;
using Tessaro.Settings;

namespace Tessaro;

/// <summary>Puts the app's scenes into a game. Every host (desktop, headless tests, benchmarks) starts here.</summary>
public static class TessaroApp
{
    /// <summary>The configuration of the running app.</summary>
    public static AppConfig Config { get; private set; } = new();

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

    // Every scene also carries the notice shown while progress cannot be saved, and the line that
    // tells what just happened or could not be done.
    private static void Add(Game game, string name, Action<Scene> build) => game.RegisterScene(name, scene =>
    {
        build(scene);
        NoticeLineObject.Build(scene, SaveNoticeObject.Build(scene));
    });
}
