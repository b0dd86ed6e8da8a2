using System.Numerics;
using Raylib_cs;
using Tessaro.Desktop.Graphics;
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
    /// A window position in the scene's virtual screen. A pointer dragged out of the scene's area (onto
    /// the letterbox bars or out of the window) is over nothing there: it slides off what it held and
    /// cannot reach keys scrolled out of view.
    /// </summary>
    internal static Vector2 Place(Letterbox letterbox, Vector2 window, Vector2 virtualSize)
    {
        var v = letterbox.ToVirtual(window);
        return v.X < 0f || v.Y < 0f || v.X > virtualSize.X || v.Y > virtualSize.Y ? Nowhere : v;
    }

    public InputSnapshot Read(Letterbox letterbox, Vector2 virtualSize)
    {
        snapshot.Clear();
        if (!Raylib.IsWindowFocused())
            return snapshot;

        var mouse = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonDown(MouseButton.Left))
            snapshot.Pointers.Add(new PointerSample(0, Place(letterbox, mouse, virtualSize), true));

        // On the desktop the library also reports the held mouse as touch point 0; skip that echo.
        int touches = Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            if (Vector2.Distance(p, mouse) < 1f && Raylib.IsMouseButtonDown(MouseButton.Left))
                continue;
            snapshot.Pointers.Add(new PointerSample(TouchIdBase + Raylib.GetTouchPointId(i), Place(letterbox, p, virtualSize), true));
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
