using System.ComponentModel;
using System.Diagnostics;

namespace Tessaro.Bench;

/// <summary>
/// The private display and sound server of one end-to-end run, with the bench's own connections
/// to them: the X session that sends input and reads pixels, the map watcher, the monitor recording.
/// </summary>
internal sealed class BenchStage : IDisposable
{
    private BenchStage(VirtualDisplay display, PrivateSoundServer sound)
    {
        Display = display;
        Sound = sound;
        X = new XSession(display.Name);
        Maps = new MapWatcher(display.Name);
    }

    /// <summary>The Xvfb display.</summary>
    public VirtualDisplay Display { get; }

    /// <summary>The PulseAudio server with the null sink "out".</summary>
    public PrivateSoundServer Sound { get; }

    /// <summary>Input and pixels.</summary>
    public XSession X { get; }

    /// <summary>Window map times.</summary>
    public MapWatcher Maps { get; }

    /// <summary>Starts the display and the sound server; null (with the reason printed) when either cannot start.</summary>
    public static BenchStage? TryStart()
    {
        var display = VirtualDisplay.TryStart(out string? why);
        if (display == null)
        {
            Console.WriteLine("e2e: skipped, " + why);
            return null;
        }
        var sound = PrivateSoundServer.TryStart(out why);
        if (sound == null)
        {
            display.Dispose();
            Console.WriteLine("e2e: skipped, " + why);
            return null;
        }
        return new BenchStage(display, sound);
    }

    /// <summary>A process start that talks to this run's display and sound server only.</summary>
    public ProcessStartInfo Program(string file, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display.Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["XDG_RUNTIME_DIR"] = Sound.RuntimeDir;
        psi.Environment["PULSE_SERVER"] = Sound.Address;
        return psi;
    }

    /// <summary>Whether a program can be found on PATH.</summary>
    public static bool Installed(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));

    /// <summary>Starts a program, collecting its stderr lines; throws Win32Exception when it cannot start.</summary>
    public static Process Launch(ProcessStartInfo psi, List<string> stderr)
    {
        var p = Process.Start(psi) ?? throw new Win32Exception("not started");
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (stderr)
                    stderr.Add(e.Data);
            }
        };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    /// <summary>Ends a process the bench started: SIGTERM, then a kill after <paramref name="grace"/>.</summary>
    public static void End(Process p, TimeSpan grace)
    {
        if (!p.HasExited)
        {
            Posix.Signal(p.Id, Posix.SigTerm);
            if (!p.WaitForExit(grace))
            {
                p.Kill();
                p.WaitForExit(5000);
            }
        }
    }

    public void Dispose()
    {
        Maps.Dispose();
        X.Dispose();
        Sound.Dispose();
        Display.Dispose();
    }
}
