using Tessaro.Engine;
using Tessaro.Sound;

namespace Tessaro.Scenes;

/// <summary>A settings page's on-screen back button: returns to the main scene, storing nothing.</summary>
public sealed class BackTo : Component
{
    /// <summary>Click, then load the main scene.</summary>
    public void BackToButton()
    {
        AudioController.acInstance?.PlayClick();
        SceneLoader.Load(SceneNames.GamePiano);
    }
}
