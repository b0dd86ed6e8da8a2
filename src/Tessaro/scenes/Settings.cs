using Tessaro.Engine;
using Tessaro.Sound;
using Tessaro.State;

namespace Tessaro.Scenes;

/// <summary>The main scene's settings button: stores the balance and opens the settings page used last.</summary>
public sealed class Settings : Component
{
    /// <summary>Click, store "Coin", then load the page that <c>Global.BookMarks</c> names (none for a value outside 0 to 3).</summary>
    public void SettingsButton()
    {
        AudioController.acInstance?.PlayClick();
        Prefs.SetInt(PrefKeys.Coin, Global.ClicksCount);
        string? page = Global.BookMarks switch
        {
            0 => SceneNames.SettingsOne,
            1 => SceneNames.SettingsTwo,
            2 => SceneNames.SettingsThree,
            3 => SceneNames.SettingsFour,
            _ => null,
        };
        // A build without that page simply stays on the main scene.
        if (page != null && Game.HasScene(page))
            SceneLoader.Load(page);
    }
}
