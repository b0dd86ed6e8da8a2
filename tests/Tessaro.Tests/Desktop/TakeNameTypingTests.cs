using System.Globalization;
using Tessaro.Ads;
using Tessaro.Ads.Local;
using Tessaro.Desktop;
using Tessaro.Engine;
using Tessaro.Engine.Storage;
using Tessaro.Scenes;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Takes;

namespace Tessaro.Tests.Desktop;

/// <summary>A take's name typed with real X key presses (xdotool) into the takes list, in a real window run at its own pace.</summary>
[Collection(WindowCollection.Name)]
public sealed class TakeNameTypingTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessaro-naming-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // A name is text, not music: its letters (Z and X are keys of the bottom row) play nothing
    // and earn nothing, its space holds no pedal, and Enter keeps the name. While it is typed the
    // row shows it, letter by letter, in its field.
    [WindowFact]
    public void TypingATakesNamePlaysNothingAndTheNameIsKept() => WindowThread.Run(() =>
    {
        const string name = "Take 2025-03-14 09-26-53";
        using (var f = File.Create(Path.Combine(dir, name + TakeFolder.Extension)))
            TakeMidi.Write(new Take(name, new[] { TakeEvent.Press(0.1, 39, 100), TakeEvent.Release(0.5, 39) }), f);
        Global.ResetToProcessStart();
        AudioController.acInstance = null;
        Admanager.instance = null;
        var config = new AppConfig { Offline = true, TakesDir = dir };
        using var window = new DesktopWindow(1280, 720, Console.Error);
        using var ads = LocalAdNetwork.Install(config);
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.Privacyfirst, 1);
        store.SetInt(PrefKeys.Coin, 100);
        var game = new Game(new GameServices { Preferences = store, Wake = DesktopWindow.Wake });
        TessaroApp.Register(game, config);
        game.Boot(SceneNames.GamePiano);
        string id = AppDriver.OwnWindow();
        AppDriver.Xdotool("windowfocus", "--sync", id);

        var panel = game.Find("TakeButtons")!.GetComponent<TakeControls>()!.Panel;
        string renamed = Path.Combine(dir, name + "z x" + TakeFolder.Extension);
        Task? typing = null;
        Task? keeping = null;
        bool pedal = false;
        bool shownTyped = false;
        int coins = -1;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        window.Run(game, new WindowRunOptions
        {
            BeforeFrame = _ =>
            {
                if (!panel.IsOpen)
                    panel.Open();
                else if (typing == null && panel.Entries.Count == 1)
                {
                    panel.RenameRow(0);
                    coins = Global.ClicksCount;
                    // Typed at a person's pace while the loop runs on, the space held for a few frames.
                    typing = Task.Run(() =>
                    {
                        AppDriver.Xdotool("type", "--delay", "120", "z");
                        AppDriver.Xdotool("keydown", "space", "sleep", "0.15", "keyup", "space");
                        AppDriver.Xdotool("type", "--delay", "120", "x");
                    });
                }
                pedal |= AudioController.acInstance?.PedalDown == true;
                shownTyped |= panel.Rows[0].Name.Value == name + "z x|" && panel.Rows[0].Field.ActiveInHierarchy;
                // Enter once the row shows the whole name typed (or, failing that, at the end).
                if (keeping == null && typing is { IsCompleted: true } && (shownTyped || clock.Elapsed > TimeSpan.FromSeconds(20)))
                    keeping = Task.Run(() => AppDriver.Xdotool("key", "Return"));
                bool done = keeping is { IsCompleted: true } && File.Exists(renamed);
                if (done || clock.Elapsed > TimeSpan.FromSeconds(30))
                    game.RequestQuit();
                game.RequestFrame();
            },
        });
        keeping?.GetAwaiter().GetResult();
        typing?.GetAwaiter().GetResult();
        Assert.True(File.Exists(renamed), $"the take was not renamed: {string.Join(", ", Directory.GetFiles(dir).Select(Path.GetFileName))}");
        Assert.True(shownTyped, "the row did not show the name as it was typed");
        Assert.Equal(coins, Global.ClicksCount);
        Assert.False(pedal, "the space of the name held the pedal");
    });
}
