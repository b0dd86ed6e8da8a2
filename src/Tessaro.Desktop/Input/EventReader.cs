using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Tessaro.Desktop.Native;
using Tessaro.Engine;

namespace Tessaro.Desktop.Input;

/// <summary>
/// Collects every transition of the window's mouse and keys, in order, with its time, from the
/// windowing library's own callbacks: a press and release that arrive in one batch of window
/// events stay a press and a release. Each callback first calls the one Raylib had installed, so
/// Raylib's own view of the devices stays right. Positions are window pixels; the left mouse button
/// is pointer 0, Escape is also the back key, the wheel and a touchpad's swipes are wheel events
/// at the cursor, a lost focus lets go of everything; typed characters are kept apart for a name
/// being edited. The callbacks
/// run on the main thread while the window's events are handled; <see cref="Drain"/> hands the
/// queue over after that.
/// </summary>
internal sealed unsafe class EventReader : IDisposable
{
    private const int Press = 1;
    private const int Repeat = 2;
    private const int LeftButton = 0;
    private static readonly bool[] KnownKeys = MakeKnownKeys();
    private static EventReader? current;

    private readonly Glfw glfw;
    private readonly nint window;
    private readonly List<InputEvent> queue = new();
    private readonly List<char> typed = new();
    private readonly nint previousButton;
    private readonly nint previousCursor;
    private readonly nint previousKey;
    private readonly nint previousFocus;
    private readonly nint previousRefresh;
    private readonly nint previousScroll;
    private readonly nint previousChar;
    private Vector2 cursor;
    private bool cursorKnown;
    private bool mouseDown;

    public EventReader(Glfw glfw, nint window)
    {
        this.glfw = glfw;
        this.window = window;
        current = this;
        previousButton = glfw.SetMouseButtonCallback(window, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnMouseButton);
        previousCursor = glfw.SetCursorPosCallback(window, (nint)(delegate* unmanaged<nint, double, double, void>)&OnCursorPos);
        previousKey = glfw.SetKeyCallback(window, (nint)(delegate* unmanaged<nint, int, int, int, int, void>)&OnKey);
        previousFocus = glfw.SetWindowFocusCallback(window, (nint)(delegate* unmanaged<nint, int, void>)&OnFocus);
        previousRefresh = glfw.SetWindowRefreshCallback(window, (nint)(delegate* unmanaged<nint, void>)&OnRefresh);
        previousScroll = glfw.SetScrollCallback(window, (nint)(delegate* unmanaged<nint, double, double, void>)&OnScroll);
        previousChar = glfw.SetCharCallback(window, (nint)(delegate* unmanaged<nint, uint, void>)&OnChar);
    }

    /// <summary>True once the window system asked for the window to be drawn again (exposed); reset by the reader's user.</summary>
    public bool Exposed { get; set; }

    /// <summary>Seconds on the clock events are stamped with.</summary>
    public static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Moves the queued transitions, oldest first, into <paramref name="into"/>.</summary>
    public void Drain(List<InputEvent> into)
    {
        into.AddRange(queue);
        queue.Clear();
    }

    /// <summary>
    /// Moves the characters typed since the last call, in order, into <paramref name="into"/>.
    /// Raylib's own queue of them is emptied whenever it handles events itself, so characters that
    /// came while the loop slept on the window's events would be lost there.
    /// </summary>
    public void DrainTyped(List<char> into)
    {
        into.AddRange(typed);
        typed.Clear();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        glfw.SetMouseButtonCallback(window, previousButton);
        glfw.SetCursorPosCallback(window, previousCursor);
        glfw.SetKeyCallback(window, previousKey);
        glfw.SetWindowFocusCallback(window, previousFocus);
        glfw.SetWindowRefreshCallback(window, previousRefresh);
        glfw.SetScrollCallback(window, previousScroll);
        glfw.SetCharCallback(window, previousChar);
        if (current == this)
            current = null;
    }

    private Vector2 Cursor()
    {
        if (!cursorKnown)
        {
            // No motion seen yet (the pointer rested there before the window opened): ask where it is.
            double x, y;
            glfw.GetCursorPos(window, &x, &y);
            cursor = new Vector2((float)x, (float)y);
            cursorKnown = true;
        }
        return cursor;
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint w, int button, int action, int mods)
    {
        var r = current;
        if (r == null)
            return;
        if (r.previousButton != 0)
            ((delegate* unmanaged<nint, int, int, int, void>)r.previousButton)(w, button, action, mods);
        if (button != LeftButton)
            return;
        bool down = action == Press;
        if (down == r.mouseDown)
            return;
        r.mouseDown = down;
        var at = r.Cursor();
        r.queue.Add(down ? InputEvent.Down(0, at, Now) : InputEvent.Up(0, at, Now));
    }

    [UnmanagedCallersOnly]
    private static void OnCursorPos(nint w, double x, double y)
    {
        var r = current;
        if (r == null)
            return;
        if (r.previousCursor != 0)
            ((delegate* unmanaged<nint, double, double, void>)r.previousCursor)(w, x, y);
        r.cursor = new Vector2((float)x, (float)y);
        r.cursorKnown = true;
        if (r.mouseDown)
            r.queue.Add(InputEvent.Move(0, r.cursor, Now));
    }

    [UnmanagedCallersOnly]
    private static void OnKey(nint w, int key, int scancode, int action, int mods)
    {
        var r = current;
        if (r == null)
            return;
        if (r.previousKey != 0)
            ((delegate* unmanaged<nint, int, int, int, int, void>)r.previousKey)(w, key, scancode, action, mods);
        if (action == Repeat || key < 0 || key >= KnownKeys.Length || !KnownKeys[key])
            return;
        bool down = action == Press;
        double t = Now;
        r.queue.Add(InputEvent.KeyChange((Key)key, down, t));
        if (key == (int)Key.Escape)
            r.queue.Add(InputEvent.Back(down, t));
    }

    [UnmanagedCallersOnly]
    private static void OnScroll(nint w, double x, double y)
    {
        var r = current;
        if (r == null)
            return;
        if (r.previousScroll != 0)
            ((delegate* unmanaged<nint, double, double, void>)r.previousScroll)(w, x, y);
        // The windowing library counts a sideways turn to the left as positive; the game counts to the right.
        r.queue.Add(InputEvent.Wheel(new Vector2((float)-x, (float)y), r.Cursor(), Now));
    }

    [UnmanagedCallersOnly]
    private static void OnChar(nint w, uint codepoint)
    {
        var r = current;
        if (r == null)
            return;
        if (r.previousChar != 0)
            ((delegate* unmanaged<nint, uint, void>)r.previousChar)(w, codepoint);
        if (codepoint is > 0 and < 0x10000)
            r.typed.Add((char)codepoint);
    }

    [UnmanagedCallersOnly]
    private static void OnFocus(nint w, int focused)
    {
        var r = current;
        if (r == null)
            return;
        if (r.previousFocus != 0)
            ((delegate* unmanaged<nint, int, void>)r.previousFocus)(w, focused);
        if (focused != 0)
            return;
        r.mouseDown = false;
        r.queue.Add(new InputEvent(InputEventKind.FocusLost, Time: Now));
    }

    [UnmanagedCallersOnly]
    private static void OnRefresh(nint w)
    {
        var r = current;
        if (r == null)
            return;
        if (r.previousRefresh != 0)
            ((delegate* unmanaged<nint, void>)r.previousRefresh)(w);
        r.Exposed = true;
    }

    private static bool[] MakeKnownKeys()
    {
        var known = new bool[512];
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k != Key.None)
                known[(int)k] = true;
        }
        return known;
    }
}
