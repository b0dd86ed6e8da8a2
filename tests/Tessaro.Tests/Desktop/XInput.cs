using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// Real X input through the XTest extension, on a connection of its own: the pointer moves, the
/// left button and the keys go down and up as if a mouse or keyboard did it, each event flushed to
/// the server as it is made, so a tap's press and release really are the given time apart.
/// </summary>
internal sealed class XInput : IDisposable
{
    private readonly nint display;

    public XInput()
    {
        display = XOpenDisplay(null);
        if (display == 0)
            throw new InvalidOperationException("The X display could not be opened.");
    }

    /// <summary>Moves the pointer to a point of the screen.</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XFlush(display);
    }

    /// <summary>Presses and releases the left button, <paramref name="milliseconds"/> apart.</summary>
    public void Tap(double milliseconds)
    {
        XTestFakeButtonEvent(display, 1, true, 0);
        XFlush(display);
        var held = Stopwatch.StartNew();
        while (held.Elapsed.TotalMilliseconds < milliseconds)
            Thread.SpinWait(50);
        XTestFakeButtonEvent(display, 1, false, 0);
        XFlush(display);
    }

    /// <summary>
    /// Presses or releases the key of an X key name ("z", "slash"). Returns when the server made
    /// the key's event, in <see cref="Stopwatch"/> seconds, as the moments just before it was sent
    /// and just after the server answered a request sent behind it: on a busy machine the server
    /// may take a while to get to it, and this thread may wait between the two.
    /// </summary>
    public (double Before, double After) Key(string name, bool down)
    {
        ulong sym = XStringToKeysym(name);
        if (sym == 0)
            throw new ArgumentException($"X knows no key named {name}.", nameof(name));
        uint code = XKeysymToKeycode(display, sym);
        double before = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
        XTestFakeKeyEvent(display, code, down, 0);
        XSync(display, false);
        return (before, Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
    }

    public void Dispose() => XCloseDisplay(display);

    [DllImport("libX11.so.6")]
    private static extern ulong XStringToKeysym(string name);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(nint display, ulong keysym);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(nint display, uint keycode, bool press, ulong delay);

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, bool discard);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(nint display, uint button, bool press, ulong delay);
}
