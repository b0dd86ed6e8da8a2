using System.Numerics;
using Raylib_cs;
using Tessaro.Engine;

namespace Tessaro.Desktop.Input;

/// <summary>
/// Polls the window's devices once per frame into the game's input snapshot: the left mouse
/// button is pointer 0, touch points are further pointers, keys are physical keys, Escape is the
/// back key. While the window is not focused nothing is held, so a release lost to a focus change
/// still reaches the game.
/// </summary>
internal sealed class InputReader
{
    private const int TouchIdBase = 1000;

    // Where a pointer outside the scene's area is reported: far from every object, so it is over nothing.
    internal static readonly Vector2 Nowhere = new(-1e6f, -1e6f);
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private readonly InputSnapshot snapshot = new();

    /// <summary>
    /// A window position on the game's screen, which is the whole window. A pointer dragged out of
    /// the window is over nothing: it slides off what it held and cannot reach keys scrolled out of view.
    /// </summary>
    internal static Vector2 Place(Vector2 window, Vector2 screenSize) =>
        window.X < 0f || window.Y < 0f || window.X > screenSize.X || window.Y > screenSize.Y ? Nowhere : window;

    public InputSnapshot Read(Vector2 screenSize)
    {
        snapshot.Clear();
        if (!Raylib.IsWindowFocused())
            return snapshot;

        var mouse = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonDown(MouseButton.Left))
            snapshot.Pointers.Add(new PointerSample(0, Place(mouse, screenSize), true));

        // On the desktop the library also reports the held mouse as touch point 0; skip that echo.
        int touches = Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            if (Vector2.Distance(p, mouse) < 1f && Raylib.IsMouseButtonDown(MouseButton.Left))
                continue;
            snapshot.Pointers.Add(new PointerSample(TouchIdBase + Raylib.GetTouchPointId(i), Place(p, screenSize), true));
        }

        foreach (var k in AllKeys)
        {
            if (Raylib.IsKeyDown((KeyboardKey)(int)k))
                snapshot.KeysDown.Add(k);
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is > 0 and < 0x10000)
                snapshot.Typed.Add((char)c);
        }
        snapshot.BackHeld = snapshot.KeysDown.Contains(Key.Escape);
        return snapshot;
    }
}
