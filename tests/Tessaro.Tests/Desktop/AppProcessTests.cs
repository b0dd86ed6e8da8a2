using Tessaro.Engine.Storage;
using Xunit.Abstractions;

namespace Tessaro.Tests.Desktop;

/// <summary>The real app as a process in a real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class AppProcessTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tessaro-app-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public AppProcessTests(ITestOutputHelper output) => this.output = output;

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
        WaitForMainScene(app);
        Assert.Null(Stored("Coin"));
        app.Quit(signal);
        Assert.Equal(0, Stored("Coin")); // written by the main scene's quit step
    }

    [WindowFact]
    public void TheAppBootsFromTheSplashIntoTheMainScene()
    {
        using var app = Start();
        WaitForMainScene(app);
        app.Quit();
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
        app.WaitForExit();

        Assert.Equal(status, app.ExitCode);
        Assert.Equal(status == 0, File.Exists(path));
        Assert.Equal("", app.Output);
        string errors = string.Join("\n", app.Errors);
        Assert.Equal(status == 1, errors.Contains("Tessaro: the screenshot could not be saved to " + path));
        // Raylib's own lines come to stderr, its information lines only in a verbose run.
        Assert.Equal(flag == "--verbose", errors.Contains("Tessaro: raylib INFO: "));
    }


    [WindowFact]
    public void CoinsPlayedASecondBeforeAKillMinusNineAreOnDisk()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, PreferenceFile.FileName), "{\"Privacyfirst\": 1, \"Allkeyslock\": 1, \"Coin\": 100}");
        using var app = Start("--scene", "Scenes/GamePiano");
        WaitForMainScene(app);
        AppDriver.Xdotool("windowfocus", "--sync", app.Window());
        // Until the window takes keys, a press may fall on nothing: press until one is stored.
        app.WaitFor(() =>
        {
            AppDriver.Xdotool(Presses("z"));
            Thread.Sleep(700);
            return Stored("Coin") > 100;
        }, "no press was stored");
        Thread.Sleep(700);
        int before = Stored("Coin")!.Value;
        // Ten presses on the computer keyboard's white-key row, each one note and one coin.
        // Each is held for a few frames, so the count does not depend on how the host samples keys.
        AppDriver.Xdotool(Presses("z", "x", "c", "v", "b", "n", "m", "z", "x", "c"));
        Thread.Sleep(1000);
        Assert.False(app.HasExited, "the app ended early: " + app.Tail());
        app.Kill(); // SIGKILL: no quit step, no chance to flush
        Assert.Equal(before + 10, Stored("Coin"));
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
        using var app = StartIn(disk.Folder, "--scene", "Scenes/GamePiano");
        app.WaitFor(() => app.Errors.Any(l => l.Contains("disk is full")), "no line about the full disk");
        Thread.Sleep(2500); // a retry or two while the disk stays full
        Assert.False(app.HasExited, "the app ended: " + app.Tail());
        app.Quit();
        Assert.Single(app.Errors, l => l.Contains("progress cannot be saved"));
    }

    private AppProcess Start(params string[] extra) => StartIn(dir, extra);

    private AppProcess StartIn(string dataDir, params string[] extra) => AppProcess.Start(output, new[] { "--data-dir", dataDir }.Concat(extra));

    private static string[] Presses(params string[] keys) =>
        keys.SelectMany(k => new[] { "keydown", k, "sleep", "0.1", "keyup", k, "sleep", "0.06" }).ToArray();


    private int? Stored(string key) => AppDriver.Stored(dir, key);

    // The main scene has started once it has counted this start towards the rate prompt.
    private void WaitForMainScene(AppProcess app) => app.WaitFor(() => Stored("Pianoratecount") == 1, "the app did not reach the main scene");
}
