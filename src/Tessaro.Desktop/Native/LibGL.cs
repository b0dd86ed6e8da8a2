using System.Runtime.InteropServices;

namespace Tessaro.Desktop.Native;

/// <summary>The GL and GLX calls made beside the drawing library: the current drawable, its extensions and size, and a finish for timing.</summary>
internal static partial class LibGL
{
    private const string Gl = "libGL.so.1";

    [LibraryImport(Gl, EntryPoint = "glXQueryDrawable")]
    public static partial void QueryDrawable(nint display, nint drawable, int attribute, out uint value);

    [LibraryImport(Gl, EntryPoint = "glXGetCurrentDisplay")]
    public static partial nint GetCurrentDisplay();

    [LibraryImport(Gl, EntryPoint = "glXGetCurrentDrawable")]
    public static partial nint GetCurrentDrawable();

    [LibraryImport(Gl, EntryPoint = "glXQueryExtensionsString")]
    public static partial nint QueryExtensionsString(nint display, int screen);

    [LibraryImport(Gl, EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint GetProcAddress(string name);

    [LibraryImport(Gl, EntryPoint = "glFinish")]
    public static partial void Finish();
}
