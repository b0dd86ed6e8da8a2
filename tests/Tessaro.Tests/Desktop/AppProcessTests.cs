using System.Diagnostics;
using System.Runtime.InteropServices;
using Tessaro.Engine.Storage;

namespace Tessaro.Tests.Desktop;

/// <summary>The real app as a process in a real window.</summary>
[Collection("Window")]
public sealed class AppProcessTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessaro-app-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    [WindowTheory]
    [InlineData(15)] // SIGTERM, as at logout or shutdown
    [InlineData(2)]  // SIGINT, as from a terminal
    public void ASignalQuitsTheRegularWaySoTheBalanceIsStored(int signal)
    {
        using var app = Start("--scene", "Scenes/GamePiano");
        // The main scene has started once it has counted this start towards the rate prompt.
        WaitFor(() => Stored("Pianoratecount") == 1, app);
        Assert.Null(Stored("Coin"));
        Assert.Equal(0, kill(app.Id, signal));
        Assert.True(app.WaitForExit(20_000), "the app did not quit");
        Assert.Equal(0, app.ExitCode);
        Assert.Equal(0, Stored("Coin")); // written by the main scene's quit step
    }

    [WindowFact]
    public void TheAppBootsFromTheSplashIntoTheMainScene()
    {
        using var app = Start();
        WaitFor(() => Stored("Pianoratecount") == 1, app);
        kill(app.Id, 15);
        Assert.True(app.WaitForExit(20_000));
        Assert.Equal(0, app.ExitCode);
    }

    private Process Start(params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tessaro.Desktop.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dir);
        foreach (var a in extra)
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    private int? Stored(string key)
    {
        var file = Path.Combine(dir, PreferenceFile.FileName);
        if (!File.Exists(file))
            return null;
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
        return null;
    }

    private static void WaitFor(Func<bool> condition, Process app)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.False(app.HasExited, "the app ended early");
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(60), "the app did not reach the main scene in time");
            Thread.Sleep(100);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
