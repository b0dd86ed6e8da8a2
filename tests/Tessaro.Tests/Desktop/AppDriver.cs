using System.Diagnostics;
using System.Runtime.InteropServices;
using Tessaro.Engine.Storage;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// What the tests that drive the real app as a process share: real X input through xdotool, a
/// stored preference read from the app's data folder, and a signal sent to the app.
/// </summary>
internal static class AppDriver
{
    /// <summary>Runs xdotool with the arguments and returns what it printed; fails the test if it fails.</summary>
    public static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "xdotool hung");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {error}");
        return output.Trim();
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
    public static int Signal(int pid, int signal) => kill(pid, signal);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
