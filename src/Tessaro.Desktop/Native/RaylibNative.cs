using System.Runtime.InteropServices;

namespace Tessaro.Desktop.Native;

/// <summary>Calls of the drawing library's own native file that its C# binding does not give as the native one takes them.</summary>
internal static partial class RaylibNative
{
    private const string Lib = "raylib";

    /// <summary>rlBlitFramebuffer: the binding's version takes no arguments; the native one takes these.</summary>
    [LibraryImport(Lib, EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
