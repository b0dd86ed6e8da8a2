using System.Globalization;

namespace Tessaro.Desktop.Platform;

/// <summary>
/// Takes the .NET runtime's diagnostic endpoints out of the temporary folder. The runtime makes a
/// socket (for tracing and dump tools) and two FIFOs (for a debugger) there as it starts, named by
/// the process id and start time, and removes them only when it ends the regular way, so a crash or
/// a kill leaves them behind. Runtime diagnostics can be switched off only by an environment
/// variable read before the app's first line runs (DOTNET_EnableDiagnostics=0; .NET 10 has no
/// runtimeconfig setting for it), so the app removes the three names itself as it starts: nothing
/// is left behind, and no tool can attach. A verbose run keeps them, for those who want to attach.
/// </summary>
internal static class RuntimeDiagnostics
{
    /// <summary>The names of this process's endpoints in the temporary folder (whether or not they are there).</summary>
    public static IReadOnlyList<string> Endpoints()
    {
        string? key = StartTime();
        if (key == null)
            return Array.Empty<string>();
        string tmp = Path.GetTempPath();
        string id = Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + key;
        return new[]
        {
            Path.Combine(tmp, $"dotnet-diagnostic-{id}-socket"),
            Path.Combine(tmp, $"clr-debug-pipe-{id}-in"),
            Path.Combine(tmp, $"clr-debug-pipe-{id}-out"),
        };
    }

    /// <summary>Removes this process's endpoints; what cannot be removed stays, silently.</summary>
    public static void Withdraw()
    {
        foreach (var path in Endpoints())
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left where it is: it does no harm beyond its name.
            }
        }
    }

    // The process's start time in clock ticks since boot (the 22nd field of /proc/self/stat), which
    // the runtime puts in the names to tell a process apart from an earlier one of the same id.
    private static string? StartTime()
    {
        try
        {
            string stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return fields.Length > 19 ? fields[19] : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
