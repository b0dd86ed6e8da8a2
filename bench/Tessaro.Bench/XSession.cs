using System.Diagnostics;
using System.Runtime.InteropServices;
using Tessaro.Desktop.Native;

namespace Tessaro.Bench;

/// <summary>
/// One connection to the bench's display: finds top-level windows by name, reads pixels off the
/// screen, and sends real pointer input through XTest. Each input call returns once the server has
/// handled the request (XSync), with the Stopwatch time taken right then.
/// </summary>
internal sealed unsafe class XSession : IDisposable
{
    private static int initialised;
    private readonly nint display;
    private readonly nint root;

    /// <summary>Opens a connection to <paramref name="name"/>.</summary>
    public XSession(string name)
    {
        if (Interlocked.Exchange(ref initialised, 1) == 0)
        {
            LibX11.InitThreads();
            // The default handler ends the process on a BadWindow from a window that went away meanwhile.
            LibX11.SetErrorHandler(&IgnoreError);
        }
        display = LibX11.OpenDisplay(name);
        if (display == 0)
            throw new InvalidOperationException("cannot open display " + name);
        root = LibX11.DefaultRootWindow(display);
    }

    /// <summary>The root window.</summary>
    public nint Root => root;

    /// <summary>The raw connection (for a watcher that selects events on it).</summary>
    public nint Handle => display;

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint ev) => 0;

    /// <summary>WM_NAME of a window, or null.</summary>
    public string? NameOf(nint window)
    {
        if (LibX11.FetchName(display, window, out nint name) == 0 || name == 0)
            return null;
        string? s = Marshal.PtrToStringUTF8(name);
        LibX11.Free(name);
        return s;
    }

    /// <summary>Whether the window is viewable.</summary>
    public bool IsViewable(nint window)
    {
        LibX11.WindowAttributes a;
        return LibX11.GetWindowAttributes(display, window, &a) != 0 && a.MapState == LibX11.IsViewable;
    }

    /// <summary>The window's size and its top-left corner on the screen.</summary>
    public (int X, int Y, int Width, int Height) Geometry(nint window)
    {
        LibX11.WindowAttributes a;
        if (LibX11.GetWindowAttributes(display, window, &a) == 0)
            return (0, 0, 0, 0);
        LibX11.TranslateCoordinates(display, window, root, 0, 0, out int x, out int y, out _);
        return (x, y, a.Width, a.Height);
    }

    /// <summary>The colour at a screen point as 0xRRGGBB (24-bit TrueColor screens).</summary>
    public uint Pixel(int x, int y)
    {
        nint image = LibX11.GetImage(display, root, x, y, 1, 1, nuint.MaxValue, LibX11.ZPixmap);
        if (image == 0)
            return 0;
        uint p = (uint)LibX11.GetPixel(image, 0, 0) & 0xFFFFFF;
        LibX11.DestroyImage(image);
        return p;
    }

    /// <summary>Moves the pointer to a screen point.</summary>
    public long MoveTo(int x, int y)
    {
        LibXtst.FakeMotionEvent(display, -1, x, y, 0);
        LibX11.Sync(display, 0);
        return Stopwatch.GetTimestamp();
    }

    /// <summary>Presses (or releases) the left button; returns when the server has taken it.</summary>
    public long Button(bool press)
    {
        LibXtst.FakeButtonEvent(display, 1, press ? 1 : 0, 0);
        LibX11.Sync(display, 0);
        return Stopwatch.GetTimestamp();
    }

    public void Dispose() => LibX11.CloseDisplay(display);
}
