using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessaro.Desktop;

/// <summary>
/// Sends Raylib's own log to standard error, where problems belong, instead of its default of
/// standard output: warnings and errors always, its information lines only in a verbose run.
/// </summary>
internal static unsafe class RaylibLog
{
    private static TextWriter errors = TextWriter.Null;

    /// <summary>Whether Raylib's information lines are wanted too (a verbose run).</summary>
    public static bool Verbose { get; set; }

    /// <summary>Sends Raylib's log to <paramref name="stderr"/>; call before the first Raylib call that may log.</summary>
    public static void Install(TextWriter stderr)
    {
        errors = stderr;
        Raylib.SetTraceLogLevel(Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    /// <summary>The line written for one message of a level.</summary>
    internal static string Line(int level, string message) => "Tessaro: raylib " + (TraceLogLevel)level switch
    {
        TraceLogLevel.Trace => "TRACE",
        TraceLogLevel.Debug => "DEBUG",
        TraceLogLevel.Info => "INFO",
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        TraceLogLevel.Fatal => "FATAL",
        _ => "LOG",
    } + ": " + message;

    // Raylib hands over a printf format and its va_list; the C library formats it.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        int n = vsnprintf(buffer, size, format, args);
        if (n < 0)
            return;
        var message = Marshal.PtrToStringUTF8((IntPtr)buffer) ?? "";
        try
        {
            errors.WriteLine(Line(level, message));
        }
        catch (IOException)
        {
            // A closed standard error must not take the app down from inside a native call.
        }
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
