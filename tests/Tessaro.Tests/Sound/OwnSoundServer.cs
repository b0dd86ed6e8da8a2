using System.Diagnostics;
using Tessaro.Tests.Desktop;

namespace Tessaro.Tests.Sound;

/// <summary>
/// A PulseAudio server of the test's own, in a private runtime folder, whose default sink is a
/// null sink named "out": the test can kill it and start it again in the same folder, as a sound
/// server restart does, without touching anyone else's. Ended by its process id.
/// </summary>
internal sealed class OwnSoundServer : IDisposable
{
    private int pid;

    public OwnSoundServer()
    {
        RuntimeDir = Directory.CreateTempSubdirectory("tessaro-own-pulse-").FullName;
        Start();
    }

    /// <summary>The XDG_RUNTIME_DIR of the server's socket.</summary>
    public string RuntimeDir { get; }

    /// <summary>Starts the server (again) and waits until it answers; fails the test when it does not.</summary>
    public void Start()
    {
        using (var p = Process.Start(Tool("pulseaudio", "-D", "--exit-idle-time=-1", "-n", "--use-pid-file=yes",
            "--load=module-null-sink sink_name=out", "--load=module-native-protocol-unix"))!)
        {
            Assert.True(p.WaitForExit(15_000), "pulseaudio did not start in time");
            Assert.True(p.ExitCode == 0, "pulseaudio did not start: " + p.StandardError.ReadToEnd());
        }
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            using var info = Process.Start(Tool("pactl", "set-default-sink", "out"))!;
            info.WaitForExit(5000);
            string pidFile = Path.Combine(RuntimeDir, "pulse", "pid");
            if (info.ExitCode == 0 && File.Exists(pidFile) && int.TryParse(File.ReadAllText(pidFile).Trim(), out pid))
                return;
            Thread.Sleep(50);
        }
        Assert.Fail("pulseaudio started but did not answer");
    }

    /// <summary>Kills the server at once (SIGKILL), as a crash would, and waits until it is gone.</summary>
    public void Kill()
    {
        if (pid <= 0)
            return;
        AppDriver.Signal(pid, 9);
        var clock = Stopwatch.StartNew();
        while (AppDriver.Signal(pid, 0) == 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Sleep(20);
        pid = 0;
    }

    /// <summary>A process start that talks to this server only.</summary>
    public ProcessStartInfo Tool(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        Aim(psi);
        return psi;
    }

    /// <summary>Points a process start at this server.</summary>
    public void Aim(ProcessStartInfo psi)
    {
        psi.Environment["XDG_RUNTIME_DIR"] = RuntimeDir;
        psi.Environment.Remove("PULSE_SERVER");
    }

    public void Dispose()
    {
        if (pid > 0)
        {
            AppDriver.Signal(pid, 15);
            var clock = Stopwatch.StartNew();
            while (AppDriver.Signal(pid, 0) == 0 && clock.Elapsed < TimeSpan.FromSeconds(5))
                Thread.Sleep(20);
            if (AppDriver.Signal(pid, 0) == 0)
                Kill();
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
