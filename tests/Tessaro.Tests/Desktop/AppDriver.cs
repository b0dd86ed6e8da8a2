using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Tessaro.Desktop.Native;
using Tessaro.Engine.Storage;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// What the tests that drive the real app share: real X input through xdotool, windows found by
/// their process id, a stored preference read from the app's data folder, and a signal sent to the
/// app (see <see cref="AppProcess"/> for the app as a process).
/// </summary>
internal static class AppDriver
{
    /// <summary>Runs xdotool with the arguments and returns what it printed; fails the test if it fails.</summary>
    public static string Xdotool(params string[] args)
    {
        var (status, output, error) = Run(args);
        Assert.True(status == 0, $"xdotool {string.Join(' ', args)} failed: {error}");
        return output;
    }

    /// <summary>Runs xdotool with the arguments and returns its status and what it printed (a search that finds nothing fails).</summary>
    public static (int Status, string Output) TryXdotool(params string[] args)
    {
        var (status, output, _) = Run(args);
        return (status, output);
    }

    /// <summary>The window's place and size on the screen, or null when xdotool cannot tell.</summary>
    public static (int X, int Y, int Width, int Height)? Geometry(string window)
    {
        var (status, output) = TryXdotool("getwindowgeometry", "--shell", window);
        if (status != 0)
            return null;
        var values = new Dictionary<string, int>();
        foreach (var line in output.Split('\n'))
        {
            int eq = line.IndexOf('=');
            if (eq > 0 && int.TryParse(line[(eq + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
                values[line[..eq]] = v;
        }
        return values.TryGetValue("X", out int x) && values.TryGetValue("Y", out int y) && values.TryGetValue("WIDTH", out int w) && values.TryGetValue("HEIGHT", out int h)
            ? (x, y, w, h)
            : null;
    }

    /// <summary>
    /// The window of this test process that xdotool finds by the process id, once it is mapped
    /// (a window is made before the server has shown it, and a window not yet shown cannot take
    /// the focus), waiting up to <paramref name="seconds"/>; for tests that open the app's window
    /// in their own process.
    /// </summary>
    public static string OwnWindow(double seconds = 30)
    {
        string pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        var sw = Stopwatch.StartNew();
        while (true)
        {
            var (status, ids) = TryXdotool("search", "--onlyvisible", "--pid", pid, "--name", "^Tessaro$");
            var id = status == 0 ? ids.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() : null;
            if (id != null)
                return id;
            Assert.True(sw.Elapsed.TotalSeconds < seconds, "this process's window was not found");
            Thread.Sleep(50);
        }
    }

    // An X server on a busy machine now and then refuses a new connection for a moment: xdotool
    // then fails before it does anything, and is run again.
    private static (int Status, string Output, string Error) Run(string[] args)
    {
        for (int attempt = 1; ; attempt++)
        {
            var result = RunOnce(args);
            if (result.Status == 0 || attempt == 5 || !result.Error.Contains("Can't open display", StringComparison.Ordinal))
                return result;
            Thread.Sleep(50 * attempt);
        }
    }

    private static (int Status, string Output, string Error) RunOnce(string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} hung");
        }
        return (p.ExitCode, output.Trim(), error.Result.Trim());
    }

    /// <summary>The value stored under the key in the data folder's preference file, or null when absent or unreadable.</summary>
    public static int? Stored(string dataDir, string key)
    {
        var file = Path.Combine(dataDir, PreferenceFile.FileName);
        try
        {
            foreach (var (k, v) in PreferenceFile.Parse(File.ReadAllBytes(file)))
            {
                if (k == key)
                    return v;
            }
        }
        catch (IOException)
        {
        }
        catch (InvalidDataException)
        {
        }
        return null;
    }

    /// <summary>Sends a signal to a process; 0 when it was sent.</summary>
    public static int Signal(int pid, int signal) => Libc.Kill(pid, signal);
}
