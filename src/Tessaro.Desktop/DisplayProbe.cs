using System.Net.Sockets;
using System.Runtime.InteropServices;
using Tessaro.Desktop.Native;

namespace Tessaro.Desktop;

/// <summary>
/// Whether a display answers, asked before the window is opened: the windowing library ends the
/// process without a word when no display it tries can be reached. An X display answers when
/// Xlib can open it; a Wayland display when its socket takes a connection.
/// </summary>
internal static class DisplayProbe
{
    // The probe's own connection while it is held (see Problem).
    private static IntPtr held;

    /// <summary>
    /// Null when a display answers; else what is wrong, as a clause for a message. With
    /// <paramref name="hold"/> the connection to an X display stays open until <see cref="Release"/>:
    /// an X server whose last client leaves starts afresh and turns new clients away meanwhile, so
    /// the window, opened next, would find no display where the probe found one.
    /// </summary>
    public static string? Problem(Func<string, string?> env, bool hold = false)
    {
        string? x = env("DISPLAY");
        string? wayland = env("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland))
            return "neither DISPLAY nor WAYLAND_DISPLAY is set";
        var failed = new List<string>();
        if (!string.IsNullOrEmpty(x))
        {
            if (XAnswers(x, hold))
                return null;
            failed.Add($"the X display {x} does not answer");
        }
        if (!string.IsNullOrEmpty(wayland))
        {
            if (WaylandAnswers(wayland, env("XDG_RUNTIME_DIR")))
                return null;
            failed.Add($"the Wayland display {wayland} does not answer");
        }
        return string.Join(" and ", failed);
    }

    // Xlib is not safe to enter from two threads at once unless it was told so before its first call.
    private static readonly object XlibGate = new();

    /// <summary>Closes the connection a probe held, if any.</summary>
    public static void Release()
    {
        lock (XlibGate)
        {
            if (held != IntPtr.Zero)
                LibX11.CloseDisplay(held);
            held = IntPtr.Zero;
        }
    }

    private static bool XAnswers(string name, bool hold)
    {
        try
        {
            lock (XlibGate)
            {
                // Xlib must be told it is used from several threads before any other call to it;
                // the windowing library asks for that too, but only after this probe.
                LibX11.InitThreads();
                IntPtr display = LibX11.OpenDisplay(name);
                if (display == IntPtr.Zero)
                    return false;
                if (hold && held == IntPtr.Zero)
                    held = display;
                else
                    LibX11.CloseDisplay(display);
                return true;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // without Xlib the window could not reach an X display either
        }
    }

    private static bool WaylandAnswers(string name, string? runtimeDir)
    {
        string socketPath = Path.IsPathRooted(name) ? name
            : string.IsNullOrEmpty(runtimeDir) ? "" : Path.Combine(runtimeDir, name);
        if (socketPath.Length == 0 || !File.Exists(socketPath))
            return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
