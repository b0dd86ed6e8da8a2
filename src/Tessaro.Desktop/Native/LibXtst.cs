using System.Runtime.InteropServices;

namespace Tessaro.Desktop.Native;

/// <summary>The XTest calls the bench and the tests drive the window with: real pointer motion and buttons through the X server.</summary>
internal static partial class LibXtst
{
    private const string Xtst = "libXtst.so.6";

    [LibraryImport(Xtst, EntryPoint = "XTestFakeMotionEvent")]
    public static partial int FakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport(Xtst, EntryPoint = "XTestFakeButtonEvent")]
    public static partial int FakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    [LibraryImport(Xtst, EntryPoint = "XTestFakeKeyEvent")]
    public static partial int FakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
