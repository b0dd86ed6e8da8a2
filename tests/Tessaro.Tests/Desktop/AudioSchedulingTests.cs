using System.Diagnostics;
using Tessaro.Desktop.Platform;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// The real app's audio thread (the sound server library's main-loop thread) runs in real time
/// where the system allows it, and where it does not the app says so in one line and plays on.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AudioSchedulingTests : IDisposable
{
    private const string Refusal = "may not run in real time";
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-sched-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowAndSoundTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheAudioThreadRunsInRealTimeOrTheAppSaysOnceWhyNot(bool withoutPrivilege)
    {
        // Where this process itself may not have real time, the app may not either.
        bool allowed = !withoutPrivilege && MayHaveRealtime();
        var lines = new List<string>();
        var psi = new ProcessStartInfo(withoutPrivilege ? "/usr/bin/setpriv" : "dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        if (withoutPrivilege)
        {
            // No CAP_SYS_NICE, and a real-time limit of 0 (the default for a user).
            foreach (var a in new[] { "--bounding-set=-sys_nice", "--inh-caps=-sys_nice", "prlimit", "--rtprio=0", "dotnet" })
                psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tessaro.Desktop.dll"));
        foreach (var a in new[] { "--data-dir", Path.Combine(dir, "data"), "--offline", "--size", "640x360" })
            psi.ArgumentList.Add(a);
        using var app = Process.Start(psi)!;
        app.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (lines)
                    lines.Add(e.Data);
            }
        };
        app.BeginErrorReadLine();
        app.BeginOutputReadLine();
        string said() { lock (lines) return string.Join(" | ", lines); }
        try
        {
            // Settled once the thread is in real time or the app has said why it is not.
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(30) && !app.HasExited
                && AudioThreadPolicy(app.Id) != 1 && !said().Contains(Refusal, StringComparison.Ordinal))
                Thread.Sleep(50);
            Assert.False(app.HasExited, "the app ended early: " + said());
            // The keeper looks four times a second; a second on, any line it was going to write is written.
            Thread.Sleep(1000);
            int? policy = AudioThreadPolicy(app.Id);
            Assert.True(policy != null, "the app has no stream to the sound server: " + said());
            int told;
            lock (lines)
                told = lines.Count(l => l.Contains(Refusal, StringComparison.Ordinal));
            Assert.Equal(allowed ? 1 : 0, policy);
            Assert.True(told == (allowed ? 0 : 1), $"expected {(allowed ? "no line" : "one line")} about real time: {said()}");
            if (withoutPrivilege)
                Assert.Contains("not permitted", said());
        }
        finally
        {
            if (!app.HasExited)
                AppDriver.Signal(app.Id, 15);
            if (!app.WaitForExit(20_000))
                app.Kill();
        }
    }

    // The scheduling policy of the app's thread that feeds the sound server (it carries the server
    // library's name for its main loop), or null while there is none.
    private static int? AudioThreadPolicy(int pid)
    {
        try
        {
            foreach (var task in Directory.GetDirectories($"/proc/{pid}/task"))
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).Trim() == "threaded-ml")
                    return ThreadPriorities.PolicyOf(int.Parse(Path.GetFileName(task)));
            }
        }
        catch (IOException)
        {
        }
        return null;
    }

    private static bool MayHaveRealtime()
    {
        bool got = false;
        var t = new Thread(() =>
        {
            got = ThreadPriorities.RaiseAudio().Policy == AudioPolicy.Realtime;
            ThreadPriorities.Reset();
        });
        t.Start();
        t.Join();
        return got;
    }
}
