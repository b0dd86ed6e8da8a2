using System.ComponentModel;
using System.Diagnostics;
using Tessaro.Desktop.Native;

namespace Tessaro.Bench;

/// <summary>A private Xvfb display (1920x1080, 24 bits) that the bench starts and ends itself.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    private VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The display name, e.g. ":412".</summary>
    public string Name { get; }

    /// <summary>Starts Xvfb on the first free display number from a per-process start; null (with the reason) when it cannot.</summary>
    public static VirtualDisplay? TryStart(out string? why)
    {
        why = null;
        int first = 300 + Environment.ProcessId % 400;
        for (int n = first; n < first + 40; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
                continue;
            Process p;
            try
            {
                var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { ":" + n, "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" })
                    psi.ArgumentList.Add(a);
                p = Process.Start(psi)!;
                p.BeginErrorReadLine();
                p.BeginOutputReadLine();
            }
            catch (Win32Exception)
            {
                why = "Xvfb is not installed";
                return null;
            }
            var wait = Stopwatch.StartNew();
            while (!p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && wait.Elapsed < TimeSpan.FromSeconds(10))
                Thread.Sleep(20);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                Stop(p);
                continue; // taken meanwhile, or a stale lock: try the next number
            }
            // The socket exists before the server accepts clients; wait until a client gets in.
            while (wait.Elapsed < TimeSpan.FromSeconds(10))
            {
                nint d = LibX11.OpenDisplay(":" + n);
                if (d != 0)
                {
                    LibX11.CloseDisplay(d);
                    return new VirtualDisplay(p, ":" + n);
                }
                Thread.Sleep(20);
            }
            Stop(p);
        }
        why = "no free display number for Xvfb";
        return null;
    }

    private static void Stop(Process p)
    {
        if (!p.HasExited)
            p.Kill();
        p.WaitForExit(5000);
        p.Dispose();
    }

    public void Dispose() => Stop(server);
}
