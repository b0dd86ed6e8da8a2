using System.ComponentModel;
using System.Diagnostics;

namespace Tessaro.Bench;

/// <summary>
/// A private PulseAudio server in its own runtime folder whose default sink is a null sink named
/// "out"; every client of the run (the app, the peers, parec, the bench's own streams) is pointed at it.
/// </summary>
internal sealed class PrivateSoundServer : IDisposable
{
    private readonly int pid;

    private PrivateSoundServer(string runtimeDir, int pid)
    {
        RuntimeDir = runtimeDir;
        this.pid = pid;
    }

    /// <summary>The private XDG_RUNTIME_DIR holding the server's socket.</summary>
    public string RuntimeDir { get; }

    /// <summary>The server's address for PULSE_SERVER and the bench's own clients.</summary>
    public string Address => "unix:" + Path.Combine(RuntimeDir, "pulse", "native");

    /// <summary>Starts the server; null (with the reason) when it cannot.</summary>
    public static PrivateSoundServer? TryStart(out string? why)
    {
        why = null;
        // Made private (mode 700) by CreateTempSubdirectory, as the sound server wants its runtime folder.
        string dir = Directory.CreateTempSubdirectory("tessaro-bench-run-").FullName;
        try
        {
            var psi = Tool("pulseaudio", dir, "-D", "--exit-idle-time=-1", "-n", "--use-pid-file=yes",
                "--load=module-null-sink sink_name=out", "--load=module-native-protocol-unix");
            using (var p = Process.Start(psi)!)
            {
                p.WaitForExit(15000);
                if (p.ExitCode != 0)
                {
                    why = "pulseaudio did not start: " + p.StandardError.ReadToEnd().Trim();
                    Directory.Delete(dir, true);
                    return null;
                }
            }
            string pidFile = Path.Combine(dir, "pulse", "pid");
            var wait = Stopwatch.StartNew();
            while (wait.Elapsed < TimeSpan.FromSeconds(10))
            {
                using var info = Process.Start(Tool("pactl", dir, "set-default-sink", "out"))!;
                info.WaitForExit(5000);
                if (info.ExitCode == 0 && File.Exists(pidFile) && int.TryParse(File.ReadAllText(pidFile).Trim(), out int pid))
                    return new PrivateSoundServer(dir, pid);
                Thread.Sleep(50);
            }
            why = "pulseaudio started but did not answer";
            return null;
        }
        catch (Win32Exception)
        {
            why = "pulseaudio or pactl is not installed";
            return null;
        }
    }

    private static ProcessStartInfo Tool(string file, string runtimeDir, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_RUNTIME_DIR"] = runtimeDir;
        psi.Environment.Remove("PULSE_SERVER");
        return psi;
    }

    public void Dispose()
    {
        // SIGTERM lets the server remove its own files before the folder goes.
        if (Posix.Signal(pid, Posix.SigTerm))
        {
            var wait = Stopwatch.StartNew();
            while (Posix.Signal(pid, 0) && wait.Elapsed < TimeSpan.FromSeconds(3))
                Thread.Sleep(50);
        }
        try
        {
            Directory.Delete(RuntimeDir, true);
        }
        catch (IOException)
        {
        }
    }
}
