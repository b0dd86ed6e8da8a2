using Tessaro.Engine;
using Tessaro.Sound;

namespace Tessaro.Scenes;

/// <summary>The exit dialog's cancel button. It acts on release; its press does nothing but lets the button receive the release.</summary>
public sealed class ExitNo : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The exit dialog.</summary>
    public SceneObject ExitModal = null!;

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e)
    {
    }

    /// <inheritdoc />
    public void OnPointerUp(PointerEvent e)
    {
        AudioController.acInstance?.PlayClick();
        ExitModal.SetActive(false);
    }
}
