using System.Numerics;

namespace Tessaro.Engine.Input;

/// <summary>
/// One transition of an input device, as the host saw it: what happened, to which pointer or key,
/// where (pointers, in screen pixels: the window's) and when (seconds on the host's
/// clock). The host hands transitions to <see cref="Game.HandleInput"/> one by one, in the order
/// they happened.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int Pointer = 0, Vector2 ScreenPosition = default, Key Key = Key.None, double Time = 0, Vector2 Delta = default)
{
    /// <summary>A pointer going down at a screen point.</summary>
    public static InputEvent Down(int pointer, Vector2 screen, double time = 0) => new(InputEventKind.PointerDown, pointer, screen, Time: time);

    /// <summary>A held pointer moving to a screen point.</summary>
    public static InputEvent Move(int pointer, Vector2 screen, double time = 0) => new(InputEventKind.PointerMove, pointer, screen, Time: time);

    /// <summary>A pointer going up at a screen point.</summary>
    public static InputEvent Up(int pointer, Vector2 screen, double time = 0) => new(InputEventKind.PointerUp, pointer, screen, Time: time);

    /// <summary>A key going down or up.</summary>
    public static InputEvent KeyChange(Key key, bool down, double time = 0) => new(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, Key: key, Time: time);

    /// <summary>The wheel turning by <paramref name="delta"/> notches (x right, y away from the user) with the pointer at a screen point.</summary>
    public static InputEvent Wheel(Vector2 delta, Vector2 screen, double time = 0) => new(InputEventKind.Wheel, 0, screen, Time: time, Delta: delta);

    /// <summary>The back key going down or up.</summary>
    public static InputEvent Back(bool down, double time = 0) => new(down ? InputEventKind.BackDown : InputEventKind.BackUp, Time: time);
}
