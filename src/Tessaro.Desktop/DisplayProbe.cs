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

    /// <summary>How long a local X server that is there but turns the probe away is given to take it.</summary>
    internal static readonly TimeSpan ResetAllowance = TimeSpan.FromSeconds(5);

    private static bool XAnswers(string name, bool hold)
    {
        try
        {
            lock (XlibGate)
            {
                // Xlib must be told it is used from several threads before any other call to it;
                // the windowing library asks for that too, but only after this probe.
                LibX11.InitThreads();
                IntPtr display = Open(name, LibX11.OpenDisplay, ServerSocketExists, Thread.Sleep);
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

    /// <summary>
    /// Opens the X display <paramref name="name"/>. A local server whose socket is there but that
    /// turns the connection away is starting afresh (an X server does when its last client leaves,
    /// and on a busy machine that can take a while): it is asked again every 100 ms for up to
    /// <see cref="ResetAllowance"/>. A display with no server behind it fails at once.
    /// </summary>
    internal static IntPtr Open(string name, Func<string, IntPtr> open, Func<string, bool> socketExists, Action<int> sleep)
    {
        IntPtr display = open(name);
        if (display != IntPtr.Zero || !socketExists(name))
            return display;
        int tries = (int)(ResetAllowance.TotalMilliseconds / 100);
        for (int i = 0; i < tries && display == IntPtr.Zero; i++)
        {
            sleep(100);
            display = open(name);
        }
        return display;
    }

    // Whether a local X display's socket is there (":1", ":1.0", "unix:1"); false for any other name.
    private static bool ServerSocketExists(string name)
    {
        int colon = name.LastIndexOf(':');
        if (colon < 0 || name[..colon] is not ("" or "unix"))
            return false;
        string number = name[(colon + 1)..].Split('.')[0];
        return number.Length > 0 && number.All(char.IsAsciiDigit) && File.Exists("/tmp/.X11-unix/X" + number);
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
