/*
 * Everything hangs on the display handle from OpenDisplay, which is passed to most other calls and
 * ends with CloseDisplay. Requests are buffered on the client side, so Flush or Sync is needed
 * when the server must see them at once. Names and images returned by the library are the caller's
 * to release, with Free and DestroyImage respectively.
 */
using System.Runtime.InteropServices;

namespace Tessaro.Desktop.Native;

/// <summary>
/// The Xlib calls made here: opening the display (the host's probe before a window), the default
/// screen, and for the bench and the tests the map events, window placement and pixels they read.
/// </summary>
internal static unsafe partial class LibX11
{
    private const string Xlib = "libX11.so.6";

    /// <summary>MapNotify.</summary>
    public const int MapNotify = 19;

    /// <summary>SubstructureNotifyMask: map, unmap and configure events of a window's children.</summary>
    public const long SubstructureNotifyMask = 1L << 19;

    /// <summary>ZPixmap.</summary>
    public const int ZPixmap = 2;

    /// <summary>IsViewable, the map state of a window that is mapped and whose parents are mapped.</summary>
    public const int IsViewable = 2;

    /// <summary>
    /// Field order and widths must match XWindowAttributes, since the library writes the whole
    /// structure. C longs and XIDs are pointer-sized here, as on 64-bit Linux, where the total is
    /// 136 bytes.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct WindowAttributes
    {
        public int X, Y, Width, Height, BorderWidth, Depth;
        public nint Visual;
        public nint Root;
        public int Class, BitGravity, WinGravity, BackingStore;
        public nuint BackingPlanes, BackingPixel;
        public int SaveUnder;
        public nint Colormap;
        public int MapInstalled, MapState;
        public nint AllEventMasks, YourEventMask, DoNotPropagateMask;
        public int OverrideRedirect;
        public nint Screen;
    }

    /// <summary>
    /// Must come before other Xlib calls if several threads will use the library.
    /// </summary>
    [LibraryImport(Xlib, EntryPoint = "XInitThreads")]
    public static partial int InitThreads();

    /// <summary>
    /// The handler applies to the whole process and the previous one is returned for restoring. The
    /// default handler ends the process on a protocol error.
    /// </summary>
    [LibraryImport(Xlib, EntryPoint = "XSetErrorHandler")]
    public static partial nint SetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    /// <summary>
    /// A null name uses the DISPLAY environment variable; zero means no connection could be made.
    /// </summary>
    [LibraryImport(Xlib, EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint OpenDisplay(string? name);

    [LibraryImport(Xlib, EntryPoint = "XCloseDisplay")]
    public static partial int CloseDisplay(nint display);

    [LibraryImport(Xlib, EntryPoint = "XDefaultScreen")]
    public static partial int DefaultScreen(nint display);

    [LibraryImport(Xlib, EntryPoint = "XDefaultRootWindow")]
    public static partial nint DefaultRootWindow(nint display);

    /// <summary>
    /// Replaces this client's earlier mask for the window instead of adding to it.
    /// </summary>
    [LibraryImport(Xlib, EntryPoint = "XSelectInput")]
    public static partial int SelectInput(nint display, nint window, nint mask);

    [LibraryImport(Xlib, EntryPoint = "XPending")]
    public static partial int Pending(nint display);

    /// <summary>
    /// Blocks while the queue is empty, so check Pending first to avoid waiting. The buffer must
    /// hold a full XEvent, 192 bytes on 64-bit systems.
    /// </summary>
    [LibraryImport(Xlib, EntryPoint = "XNextEvent")]
    public static partial int NextEvent(nint display, void* ev);

    /// <summary>
    /// Waits until the server has processed earlier requests; a nonzero discard also drops the
    /// queued events.
    /// </summary>
    [LibraryImport(Xlib, EntryPoint = "XSync")]
    public static partial int Sync(nint display, int discard);

    /// <summary>
    /// Returns zero when the window has no name; otherwise the name must be released with Free.
    /// </summary>
    [LibraryImport(Xlib, EntryPoint = "XFetchName")]
    public static partial int FetchName(nint display, nint window, out nint name);

    [LibraryImport(Xlib, EntryPoint = "XFree")]
    public static partial int Free(nint data);

    [LibraryImport(Xlib, EntryPoint = "XGetWindowAttributes")]
    public static partial int GetWindowAttributes(nint display, nint window, WindowAttributes* attributes);

    [LibraryImport(Xlib, EntryPoint = "XTranslateCoordinates")]
    public static partial int TranslateCoordinates(nint display, nint src, nint dst, int x, int y, out int dx, out int dy, out nint child);

    /// <summary>
    /// Returns zero on failure. The image is a client-side copy, so later drawing does not change
    /// it.
    /// </summary>
    [LibraryImport(Xlib, EntryPoint = "XGetImage")]
    public static partial nint GetImage(nint display, nint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport(Xlib, EntryPoint = "XGetPixel")]
    public static partial nuint GetPixel(nint image, int x, int y);

    [LibraryImport(Xlib, EntryPoint = "XDestroyImage")]
    public static partial int DestroyImage(nint image);


    [LibraryImport(Xlib, EntryPoint = "XFlush")]
    public static partial int Flush(nint display);

    /// <summary>
    /// Takes names without the XK_ prefix, such as "Return", and gives zero for an unknown one.
    /// </summary>
    [LibraryImport(Xlib, EntryPoint = "XStringToKeysym", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint StringToKeysym(string name);

    /// <summary>
    /// Zero means no key produces the symbol; otherwise the result suits LibXtst.FakeKeyEvent.
    /// </summary>
    [LibraryImport(Xlib, EntryPoint = "XKeysymToKeycode")]
    public static partial byte KeysymToKeycode(nint display, nuint keysym);
}
