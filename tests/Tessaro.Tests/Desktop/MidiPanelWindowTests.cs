/*
 * A single test boots the settings scene over fake MIDI ports and walks it through six steps from
 * the window's BeforeFrame callback. Each step sends one click or key through xdotool, or only
 * watches, and raises the counter; the next waits for the state that input should cause. The run
 * ends at step 6 or after 60 seconds, and the assertions then read the step reached, the requests
 * the fake ports recorded and whether the page outlived the first Escape.
 */
using System.Globalization;
using Tessaro.Ads;
using Tessaro.Ads.Local;
using Tessaro.Desktop;
using Tessaro.Engine;
using Tessaro.Testing;
using Tessaro.Engine.Storage;
using Tessaro.Midi;
using Tessaro.Scenes;
using Tessaro.Settings;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Tests.Midi;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// The MIDI devices panel with real X input in a real window: clicks open it and connect a port,
/// and Escape (which the window gives as a key and as the back key at once) closes the panel, not
/// the page under it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MidiPanelWindowTests
{
    [WindowFact]
    public void ClicksOpenThePanelAndConnectAPortAndEscapeClosesThePanelBeforeThePage() => WindowThread.Run(() =>
    {
        // These statics outlive a test, so they are cleared before the window and game are built;
        // otherwise an earlier test in the process could leak into this one.
        Global.ResetToProcessStart();
        AudioController.acInstance = null;
        Admanager.instance = null;
        var config = new AppConfig { Offline = true };
        using var window = new DesktopWindow(1280, 720, Console.Error);
        using var ads = LocalAdNetwork.Install(config);
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.Privacyfirst, 1);
        var game = new Game(new GameServices { Preferences = store, Platform = new RecordingPlatform() });
        TessaroApp.Register(game, config);
        var ports = new FakePorts();
        ports.Plug("Sound Module MIDI 1", MidiPortDirection.Output);
        // Provided before Boot, so the scene starts with the fake ports in place and a connect
        // request lands in ports.Asked.
        game.Services.Provide(new MidiPortList(ports, game.Services.Resolve<MidiDevices>(), MidiPortMemory.ForRun()));
        game.Boot(SceneNames.SettingsFive);
        string id = AppDriver.OwnWindow();
        AppDriver.Xdotool("windowfocus", "--sync", id);

        var panel = game.Find("MidiPanel")!.GetComponent<MidiPanel>()!;
        void Click(SceneObject target)
        {
            // The point is relative to the window, as --window makes xdotool read it, and is cut
            // to whole pixels.
            var p = game.Camera.WorldToScreen(target.WorldRect.Center);
            AppDriver.Xdotool("mousemove", "--window", id, ((int)p.X).ToString(CultureInfo.InvariantCulture), ((int)p.Y).ToString(CultureInfo.InvariantCulture), "click", "1");
        }

        // Each step waits for what the one before did; a busy server may take its time.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int step = 0, closedAt = 0;
        bool pageKept = false;
        window.Run(game, new WindowRunOptions
        {
            Frames = 100_000,
            BeforeFrame = f =>
            {
                switch (step)
                {
                    case 0 when f == 10:
                        Click(game.Find("MidiDevicesButton")!);
                        step++;
                        break;
                    case 1 when panel.IsOpen:
                        Click(panel.OutputRows[0].Button);
                        step++;
                        break;
                    // Waiting for the request keeps Escape from closing the panel before the click
                    // on the row has been handled.
                    case 2 when ports.Asked.Count > 0:
                        AppDriver.Xdotool("key", "Escape");
                        step++;
                        break;
                    case 3 when !panel.IsOpen:
                        closedAt = f;
                        step++;
                        break;
                    // The thirty frames give the back-key half of the same Escape time to do harm:
                    // closed at frame 200, the page is checked at 231.
                    case 4 when f > closedAt + 30:
                        pageKept = game.ActiveScene!.Name == SceneNames.SettingsFive;
                        AppDriver.Xdotool("key", "Escape");
                        step++;
                        break;
                    case 5 when game.ActiveScene!.Name == SceneNames.GamePiano:
                        step++;
                        break;
                }
                // With at least 4 ms slept per frame, 100,000 frames take over 400 seconds, so the
                // 60-second limit is what ends a stuck run.
                if (step == 6 || clock.Elapsed > TimeSpan.FromSeconds(60))
                    game.RequestQuit();
                Thread.Sleep(4);
            },
        });
        Assert.True(step == 6, $"the run stopped at step {step} of 6");
        Assert.Equal(new[] { "connect Output Sound Module MIDI 1" }, ports.Asked);
        Assert.True(pageKept, "Escape over the panel left the page");
    });
}
