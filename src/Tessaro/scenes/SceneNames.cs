namespace Tessaro.Scenes;

/// <summary>The names scenes are loaded by.</summary>
public static class SceneNames
{
    /// <summary>The first scene of every launch.</summary>
    public const string Splash = "Scenes/Splash";

    /// <summary>The main piano scene.</summary>
    public const string GamePiano = "Scenes/GamePiano";

    /// <summary>The style page.</summary>
    public const string SettingsOne = "Scenes/SettingsOne";

    /// <summary>The elements page.</summary>
    public const string SettingsTwo = "Scenes/SettingsTwo";

    /// <summary>The more page.</summary>
    public const string SettingsThree = "Scenes/SettingsThree";

    /// <summary>The instruments page.</summary>
    public const string SettingsFour = "Scenes/SettingsFour";

    /// <summary>The Playing page: volume, dampers, velocity, MIDI devices.</summary>
    public const string SettingsFive = "Scenes/SettingsFive";
}
