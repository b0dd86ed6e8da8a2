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
        Assert.Equal(0, AppDriver.Signal(app.Id, signal));
        Assert.True(app.WaitForExit(20_000), "the app did not quit");
        Assert.Equal(0, app.ExitCode);
        Assert.Equal(0, Stored("Coin")); // written by the main scene's quit step
    }

    [WindowFact]
    public void TheAppBootsFromTheSplashIntoTheMainScene()
    {
        using var app = Start();
        WaitFor(() => Stored("Pianoratecount") == 1, app);
        AppDriver.Signal(app.Id, 15);
        Assert.True(app.WaitForExit(20_000));
        Assert.Equal(0, app.ExitCode);
    }

    // Where the screenshot goes, the flags beyond it, and the exit status.
    [WindowTheory]
    [InlineData("shot.png", "", 0)]
    [InlineData("shot.png", "--verbose", 0)]
    [InlineData("missing/shot.png", "", 1)]
    [InlineData("a-file/shot.png", "", 1)]
    public void AScreenshotRunSaysOnStderrWhatWentWrongAndKeepsStdoutClean(string where, string flag, int status)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "a-file"), "in the way");
        string path = Path.Combine(dir, where);
        var args = new List<string> { "--scene", "Scenes/SettingsThree", "--screenshot", path, "--frames", "3" };
        if (flag != "")
            args.Add(flag);
        using var app = Start(args.ToArray());
        Assert.True(app.WaitForExit(60_000), "the app did not finish");
        app.WaitForExit();

        Assert.Equal(status, app.ExitCode);
        Assert.Equal(status == 0, File.Exists(path));
        Assert.Equal("", stdout.ToString());
        string errors = stderr.ToString();
        Assert.Equal(status == 1, errors.Contains("Tessaro: the screenshot could not be saved to " + path));
        // Raylib's own lines come to stderr, its information lines only in a verbose run.
        Assert.Equal(flag == "--verbose", errors.Contains("Tessaro: raylib INFO: "));
    }

    private readonly System.Text.StringBuilder stdout = new();
    private readonly System.Text.StringBuilder stderr = new();


    [WindowFact]
    public void CoinsPlayedASecondBeforeAKillMinusNineAreOnDisk()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, PreferenceFile.FileName), "{\"Privacyfirst\": 1, \"Allkeyslock\": 1, \"Coin\": 100}");
        using var app = Start("--scene", "Scenes/GamePiano");
        try
        {
            WaitFor(() => Stored("Pianoratecount") == 1, app);
            string window = AppDriver.Xdotool("search", "--sync", "--onlyvisible", "--name", "^Tessaro$").Split('\n')[0];
            AppDriver.Xdotool("windowfocus", "--sync", window);
            // Until the window takes keys, a press may fall on nothing: press until one is stored.
            WaitFor(() =>
            {
                AppDriver.Xdotool(Presses("z"));
                Thread.Sleep(700);
                return Stored("Coin") > 100;
            }, app);
            Thread.Sleep(700);
            int before = Stored("Coin")!.Value;
            // Ten presses on the computer keyboard's white-key row, each one note and one coin.
            // Each is held for a few frames, so the count does not depend on how the host samples keys.
            AppDriver.Xdotool(Presses("z", "x", "c", "v", "b", "n", "m", "z", "x", "c"));
            Thread.Sleep(1000);
            Assert.False(app.HasExited, "the app ended early");
            app.Kill(); // SIGKILL: no quit step, no chance to flush
            app.WaitForExit();
            Assert.Equal(before + 10, Stored("Coin"));
        }
        finally
        {
            if (!app.HasExited)
                app.Kill();
        }
    }

    // A full disk is no reason to end: the app plays on, says so once, and quits the regular way.
    [WindowFact]
    public void OnAFullDiskTheAppRunsOnAndSaysSoInOneLine()
    {
        if (Storage.SmallDisk.SkipReason is { } reason)
        {
            Console.Error.WriteLine("skipped: " + reason);
            return;
        }
        using var disk = Storage.SmallDisk.Mount();
        Directory.CreateDirectory(disk.Folder);
        File.WriteAllText(Path.Combine(disk.Folder, PreferenceFile.FileName), "{\"Privacyfirst\": 1, \"Allkeyslock\": 1, \"Coin\": 100}");
        disk.Fill();
        var errors = new List<string>();
        using var app = Start(disk.Folder, errors, "--scene", "Scenes/GamePiano");
        var sw = Stopwatch.StartNew();
        while (!Lines(errors).Any(l => l.Contains("disk is full")))
        {
            Assert.False(app.HasExited, "the app ended: " + string.Join(" | ", Lines(errors)));
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(60), "no line about the full disk");
            Thread.Sleep(100);
        }
        Thread.Sleep(2500); // a retry or two while the disk stays full
        Assert.False(app.HasExited);
        Assert.Equal(0, AppDriver.Signal(app.Id, 15));
        Assert.True(app.WaitForExit(20_000), "the app did not quit");
        Assert.Equal(0, app.ExitCode);
        Assert.Single(Lines(errors), l => l.Contains("progress cannot be saved"));
    }

    private Process Start(params string[] extra) => Start(dir, null, extra);

    private Process Start(string dataDir, List<string>? errors, params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tessaro.Desktop.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in extra)
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null)
                lock (stdout)
                    stdout.AppendLine(e.Data);
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            lock (stderr)
                stderr.AppendLine(e.Data);
            if (errors != null)
            {
                lock (errors)
                    errors.Add(e.Data);
            }
        };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    private static List<string> Lines(List<string> errors)
    {
        lock (errors)
            return errors.ToList();
    }

    private static string[] Presses(params string[] keys) =>
        keys.SelectMany(k => new[] { "keydown", k, "sleep", "0.1", "keyup", k, "sleep", "0.06" }).ToArray();


    private int? Stored(string key) => AppDriver.Stored(dir, key);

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

}
