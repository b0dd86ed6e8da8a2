using Tessaro.Engine;
using Tessaro.Sound;

namespace Tessaro.Scenes;

/// <summary>The exit dialog's confirm button: quits the app (the balance was stored when the dialog opened).</summary>
public sealed class ExitYes : Component
{
    /// <summary>Click, then quit.</summary>
    public void ToQuit()
    {
        AudioController.acInstance?.PlayClick();
        App.Quit();
    }
}
