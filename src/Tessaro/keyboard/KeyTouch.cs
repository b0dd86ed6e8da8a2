using Tessaro.Engine;
using Tessaro.Sound;
using Tessaro.State;

namespace Tessaro.Keyboard;

/// <summary>
/// Sits on a key's object before its key control. With "Touchvelocity" on, a pointer pressing or
/// sliding onto the key sets the velocity of the note it plays from where it strikes: at the front
/// edge loudest, towards the back softer, as a finger's weight falls on a real key. Off (the
/// default), every press plays at full level.
/// </summary>
public sealed class KeyTouch : Component, IPointerDownHandler, IPointerEnterHandler
{
    /// <summary>The velocity at the back end of a key.</summary>
    public const int BackVelocity = 16;

    /// <summary>The velocity of a strike at <paramref name="y"/> on a key whose front edge is at <paramref name="front"/> and which is <paramref name="length"/> long.</summary>
    public static int VelocityAt(float y, float front, float length)
    {
        float along = length > 0f ? Math.Clamp((y - front) / length, 0f, 1f) : 0f;
        return (int)MathF.Round(NoteShaping.FullVelocity - along * (NoteShaping.FullVelocity - BackVelocity));
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent e) => Strike(e);

    /// <inheritdoc />
    public void OnPointerEnter(PointerEvent e) => Strike(e);

    private void Strike(PointerEvent e)
    {
        if (!PlayingSettings.TouchVelocity)
            return;
        var r = Owner.WorldRect;
        AudioController.acInstance?.SetVelocity(VelocityAt(e.WorldPosition.Y, r.Y, r.Height));
    }
}
