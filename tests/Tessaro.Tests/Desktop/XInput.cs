using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// Real X input through the XTest extension, on a connection of its own: the pointer moves and
/// the left button goes down and up as if a mouse did it, each event flushed to the server as it
/// is made, so a tap's press and release really are the given time apart.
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

    public void Dispose() => XCloseDisplay(display);

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(nint display, uint button, bool press, ulong delay);
}
