using Tessaro.Engine;
using Tessaro.Notes;

namespace Tessaro.Keyboard;

/// <summary>
/// What a pointer does on a key control, said on the note stream: a press or a slide onto the key
/// puts it down at the velocity of the strike, a release or a slide off lets it up. The stream's
/// listeners then sound the note, draw the key, count the coin and record the take.
/// </summary>
internal static class KeyStrokes
{
    /// <summary>A pointer pressed the key or, with <paramref name="slide"/>, slid onto it.</summary>
    public static void Press<T>(T control, in PointerEvent e, bool slide) where T : Component, IKeyControl
    {
        var r = control.Owner.WorldRect;
        control.Game.Services.Resolve<NoteStream>().KeyDown(control.KeyIndex, TouchVelocity.Of(e.WorldPosition.Y, r.Y, r.Height), NoteSource.Pointer, slide);
    }

    /// <summary>A pointer let go of the key or, with <paramref name="slide"/>, slid off it.</summary>
    public static void Release<T>(T control, bool slide) where T : Component, IKeyControl =>
        control.Game.Services.Resolve<NoteStream>().KeyUp(control.KeyIndex, NoteSource.Pointer, slide);
}
