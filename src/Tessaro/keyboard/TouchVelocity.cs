using Tessaro.Sound;
using Tessaro.State;

namespace Tessaro.Keyboard;

/// <summary>
/// How hard a pointer strikes a key. With "Touchvelocity" on, the mouse or a finger plays from
/// where it strikes: at the front edge loudest, towards the back softer, as a finger's weight
/// falls on a real key. Off (the default), every strike plays at full level.
/// </summary>
public static class TouchVelocity
{
    /// <summary>The velocity at the back end of a key.</summary>
    public const int BackVelocity = 16;

    /// <summary>The velocity of a strike at <paramref name="y"/> on a key whose front edge is at <paramref name="front"/> and which is <paramref name="length"/> long.</summary>
    public static int VelocityAt(float y, float front, float length)
    {
        float along = length > 0f ? Math.Clamp((y - front) / length, 0f, 1f) : 0f;
        return (int)MathF.Round(NoteShaping.FullVelocity - along * (NoteShaping.FullVelocity - BackVelocity));
    }

    /// <summary>The velocity of a strike at <paramref name="y"/> on a key whose front edge is at <paramref name="front"/>, as the setting has it now.</summary>
    public static int Of(float y, float front, float length) =>
        PlayingSettings.TouchVelocity ? VelocityAt(y, front, length) : NoteShaping.FullVelocity;
}
