using Tessaro.Engine;
using Tessaro.Sound;
using Tessaro.State;

namespace Tessaro.Scenes;

/// <summary>The rate prompt's two ways out: for good, or for a while. Both give the back key its exit dialog back.</summary>
public sealed class RateModal : Component
{
    /// <summary>The count stored when the prompt is postponed: it comes back at the fifth start of the main scene after.</summary>
    private const int PostponedCount = 6;

    /// <summary>The rate prompt.</summary>
    public SceneObject RateModalClose = null!;

    /// <summary>Ends the prompt for good.</summary>
    public void RateOff()
    {
        AudioController.acInstance?.PlayClick();
        RateModalClose.SetActive(false);
        Prefs.SetInt(PrefKeys.Pianorateoff, 1);
        Global.ActiveExitModal = true;
    }

    /// <summary>Postpones the prompt.</summary>
    public void RateClose()
    {
        AudioController.acInstance?.PlayClick();
        RateModalClose.SetActive(false);
        Prefs.SetInt(PrefKeys.Pianoratecount, PostponedCount);
        Global.ActiveExitModal = true;
    }
}
