using System.Runtime.InteropServices;
using Tessaro.Desktop.Native;

namespace Tessaro.Desktop.Graphics;

/// <summary>
/// The GLX calls that put part of the drawing buffer on screen without swapping it
/// (GLX_MESA_copy_sub_buffer, which Mesa's drivers offer, its software rasterizer included). Found
/// through the GL library the window's context was made with; unavailable (null) where the context
/// is not GLX (Wayland's EGL) or the extension is missing.
/// </summary>
internal sealed unsafe partial class GlxNative
{
    private const string Extension = "GLX_MESA_copy_sub_buffer";
    private const int GlxWidth = 0x801D, GlxHeight = 0x801E;
    private readonly nint display;
    private readonly nint drawable;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> copySubBuffer;

    private GlxNative(nint display, nint drawable, nint copySubBuffer)
    {
        this.display = display;
        this.drawable = drawable;
        this.copySubBuffer = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copySubBuffer;
    }

    /// <summary>The calls for the context current on this thread, or null with the reason.</summary>
    public static GlxNative? TryLoad(out string? problem)
    {
        try
        {
            nint display = LibGL.GetCurrentDisplay();
            nint drawable = LibGL.GetCurrentDrawable();
            if (display == 0 || drawable == 0)
            {
                problem = "the window's GL context is not a GLX one";
                return null;
            }
            string? extensions = Marshal.PtrToStringUTF8(LibGL.QueryExtensionsString(display, LibX11.DefaultScreen(display)));
            if (extensions == null || !extensions.Split(' ').Contains(Extension))
            {
                problem = "the GL driver lacks " + Extension;
                return null;
            }
            nint copy = LibGL.GetProcAddress("glXCopySubBufferMESA");
            if (copy == 0)
            {
                problem = "the GL driver does not give glXCopySubBufferMESA";
                return null;
            }
            problem = null;
            return new GlxNative(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "no GLX library (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// Puts the drawing buffer's pixels of <paramref name="r"/> (window pixels, y down in a window
    /// <paramref name="height"/> high) on screen; the drawing buffer keeps its pixels.
    /// </summary>
    public void CopyToScreen(PixelRect r, int height) => copySubBuffer(display, drawable, r.X, height - r.Bottom, r.Width, r.Height);

    /// <summary>The drawing buffer's size as the window system has it now (it follows a resize before the library hears of it).</summary>
    public (int Width, int Height) DrawableSize()
    {
        LibGL.QueryDrawable(display, drawable, GlxWidth, out uint w);
        LibGL.QueryDrawable(display, drawable, GlxHeight, out uint h);
        return ((int)w, (int)h);
    }
}
