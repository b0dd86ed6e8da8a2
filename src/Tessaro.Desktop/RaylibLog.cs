using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessaro.Desktop.Native;

namespace Tessaro.Desktop;

/// <summary>
/// Sends Raylib's own log to standard error, where problems belong, instead of its default of
/// standard output: warnings and errors always, its information lines only in a verbose run.
/// </summary>
internal static unsafe class RaylibLog
{
    // Errors of the windowing library after which no window or context can be made.
    private static readonly int[] FatalGlfwErrors =
    {
        0x10005, // out of memory
        0x10006, // the OpenGL API is not there (a display without GLX)
        0x10007, // the OpenGL version is not there
        0x10009, // no pixel format fits
        0x1000E, // no platform (display) to open on
    };

    private static TextWriter errors = TextWriter.Null;
    private static bool opening;
    private static readonly List<string> heldBack = new();
    private static string? lastGlfwError;

    /// <summary>Whether Raylib's information lines are wanted too (a verbose run).</summary>
    public static bool Verbose { get; set; }

    /// <summary>Sends Raylib's log to <paramref name="stderr"/>; call before the first Raylib call that may log.</summary>
    public static void Install(TextWriter stderr)
    {
        errors = stderr;
        Raylib.SetTraceLogLevel(Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    /// <summary>
    /// Runs Raylib's opening of the window. Raylib goes on when the windowing library could not make
    /// the window or its context, and the process then dies on its first drawing call; so a failure
    /// it reports on the way ends the run here with one line and status 1. Its other lines are
    /// written once the window is open. Main thread only.
    /// </summary>
    public static void WhileOpening(Action open)
    {
        opening = true;
        lastGlfwError = null;
        try
        {
            open();
        }
        finally
        {
            opening = false;
            foreach (var line in heldBack)
                Write(line);
            heldBack.Clear();
        }
    }

    /// <summary>
    /// Why the window cannot be opened, from one of Raylib's messages while it opens the window, or
    /// null when the message says nothing of the kind.
    /// </summary>
    internal static string? OpeningFailure(string message)
    {
        const string error = "GLFW: Error: ", description = " Description: ";
        if (message.StartsWith(error, StringComparison.Ordinal))
        {
            int d = message.IndexOf(description, StringComparison.Ordinal);
            string what = d < 0 ? message[error.Length..] : message[(d + description.Length)..];
            lastGlfwError = what;
            string code = d < 0 ? "" : message[error.Length..d];
            return int.TryParse(code, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int c)
                && Array.IndexOf(FatalGlfwErrors, c) >= 0 ? what : null;
        }
        if (message.StartsWith("GLFW: Failed", StringComparison.Ordinal) || message.StartsWith("PLATFORM: Failed", StringComparison.Ordinal))
            return lastGlfwError ?? message;
        return null;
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
        int n = Libc.Vsnprintf(buffer, size, format, args);
        if (n < 0)
            return;
        var message = Marshal.PtrToStringUTF8((IntPtr)buffer) ?? "";
        if (opening)
        {
            if (level >= (int)TraceLogLevel.Warning && OpeningFailure(message) is { } reason)
            {
                // Returning would let Raylib draw without a context: the run ends here.
                Write($"Tessaro: the window could not be opened ({reason.TrimEnd('.')}).");
                Environment.Exit(1);
            }
            heldBack.Add(Line(level, message));
            return;
        }
        Write(Line(level, message));
    }

    private static void Write(string line)
    {
        try
        {
            errors.WriteLine(line);
        }
        catch (IOException)
        {
            // A closed standard error must not take the app down from inside a native call.
        }
    }
}
