using System.Diagnostics;
using System.Runtime.InteropServices;
using Tessaro.Desktop.Native;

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
        display = LibX11.OpenDisplay(null);
        if (display == 0)
            throw new InvalidOperationException("The X display could not be opened.");
    }

    /// <summary>Moves the pointer to a point of the screen.</summary>
    public void MoveTo(int x, int y)
    {
        LibXtst.FakeMotionEvent(display, -1, x, y, 0);
        LibX11.Flush(display);
    }

    /// <summary>Presses and releases the left button, <paramref name="milliseconds"/> apart.</summary>
    public void Tap(double milliseconds)
    {
        LibXtst.FakeButtonEvent(display, 1, 1, 0);
        LibX11.Flush(display);
        var held = Stopwatch.StartNew();
        while (held.Elapsed.TotalMilliseconds < milliseconds)
            Thread.SpinWait(50);
        LibXtst.FakeButtonEvent(display, 1, 0, 0);
        LibX11.Flush(display);
    }

    /// <summary>
    /// Presses or releases the key of an X key name ("z", "slash"). Returns when the server made
    /// the key's event, in <see cref="Stopwatch"/> seconds, as the moments just before it was sent
    /// and just after the server answered a request sent behind it: on a busy machine the server
    /// may take a while to get to it, and this thread may wait between the two.
    /// </summary>
    public (double Before, double After) Key(string name, bool down)
    {
        nuint sym = LibX11.StringToKeysym(name);
        if (sym == 0)
            throw new ArgumentException($"X knows no key named {name}.", nameof(name));
        uint code = LibX11.KeysymToKeycode(display, sym);
        double before = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
        LibXtst.FakeKeyEvent(display, code, down ? 1 : 0, 0);
        LibX11.Sync(display, 0);
        return (before, Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
    }

    public void Dispose() => LibX11.CloseDisplay(display);
}
