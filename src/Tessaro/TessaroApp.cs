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
        game.RegisterScene(SceneNames.Splash, SplashScene.Build);
        game.RegisterScene(SceneNames.GamePiano, GamePianoScene.Build);
        game.RegisterScene(SceneNames.SettingsOne, SettingsOneScene.Build);
        game.RegisterScene(SceneNames.SettingsTwo, SettingsTwoScene.Build);
        game.RegisterScene(SceneNames.SettingsThree, SettingsThreeScene.Build);
        game.RegisterScene(SceneNames.SettingsFour, SettingsFourScene.Build);
        game.RegisterScene(SceneNames.SettingsFive, SettingsFiveScene.Build);
    }
}
