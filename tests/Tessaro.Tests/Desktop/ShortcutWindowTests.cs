using System.Globalization;
using Tessaro.Ads;
using Tessaro.Ads.Local;
using Tessaro.Desktop;
using Tessaro.Engine;
using Tessaro.Testing;
using Tessaro.Engine.Storage;
using Tessaro.Scenes;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Takes;

namespace Tessaro.Tests.Desktop;

/// <summary>The main scene's shortcuts typed with real X key presses (xdotool) in a real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShortcutWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-shortcuts-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // `xdotool key ctrl+r` sent while the loop waits, so Ctrl and the letter go down and up again
    // before the window's events are next handed over: all four in one poll.
    [WindowTheory]
    [InlineData("r")]
    [InlineData("p")]
    public void AShortcutWhoseKeysAllComeInOnePollIsTaken(string key) => WindowThread.Run(() =>
    {
        Global.ResetToProcessStart();
        AudioController.acInstance = null;
        Admanager.instance = null;
        var config = new AppConfig { Offline = true, TakesDir = dir };
        var platform = new RecordingPlatform();
        using var window = new DesktopWindow(1280, 720, Console.Error);
        using var ads = LocalAdNetwork.Install(config);
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.Privacyfirst, 1);
        var game = new Game(new GameServices { Preferences = store, Platform = platform });
        TessaroApp.Register(game, config);
        game.Boot(SceneNames.GamePiano);
        string id = AppDriver.OwnWindow();
        AppDriver.Xdotool("windowfocus", "--sync", id);

        bool recording = false;
        window.Run(game, new WindowRunOptions
        {
            Frames = 100_000,
            BeforeFrame = f =>
            {
                if (f == 10)
                {
                    AppDriver.Xdotool("key", "ctrl+" + key);
                    Thread.Sleep(100);
                }
                recording |= game.Services.Resolve<TakeLibrary>().IsRecording;
                // Playing the latest take, with none in the folder, says so once it has looked.
                if (f > 10 && (recording || platform.Reports.Count > 0 || f > 600))
                    game.RequestQuit();
                Thread.Sleep(4);
            },
        });
        if (game.Services.Resolve<TakeLibrary>().StopRecording() is { } take)
        {
            take.WaitFinished(TimeSpan.FromSeconds(5));
        }
        if (key == "r")
            Assert.True(recording, "Ctrl+R did not start a take");
        else
            Assert.Contains(platform.Reports, l => l.Contains("there is no take to play yet", StringComparison.Ordinal));
    });
}
