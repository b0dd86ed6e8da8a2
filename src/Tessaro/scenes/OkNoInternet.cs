using Tessaro.Engine;
using Tessaro.Sound;
using Tessaro.State;

namespace Tessaro.Scenes;

/// <summary>
/// The no-internet dialog's confirm button. On release it closes the dialog and cancels every
/// pending rewarded-video intent, so that no later video pays for a request that failed. Its press
/// does nothing.
/// </summary>
public sealed class OkNoInternet : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The no-internet dialog.</summary>
    public SceneObject NoIntenetModal = null!;

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e)
    {
    }

    /// <inheritdoc />
    public void OnPointerUp(PointerEvent e)
    {
        AudioController.acInstance?.PlayClick();
        NoIntenetModal.SetActive(false);
        Global.RewardedClicks = false;
        Global.RewardedOpenOne = false;
        Global.RewardedOpenTwo = false;
        Global.RewardedOpenThree = false;
        Global.RewardedOpenFour = false;
    }
}
