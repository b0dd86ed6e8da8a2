using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessaro.Desktop.Audio;

/// <summary>
/// Quiets the ALSA library's own error printing. When no sound server runs, the audio backend
/// falls back to ALSA, whose probing of absent cards prints a dozen lines to standard error; the
/// app reports the missing device itself, in one line.
/// </summary>
internal static class AlsaMessages
{
    private static bool installed;

    public static unsafe void Silence()
    {
        if (installed || !OperatingSystem.IsLinux())
            return;
        installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib))
            return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
            return;
        // The handler is variadic in C; a handler that takes only the fixed arguments is safe to
        // call that way on the platforms' C calling conventions, and it reads none of them anyway.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&Ignore);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
