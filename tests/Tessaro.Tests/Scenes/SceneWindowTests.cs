/*
 * Runs the app in a real desktop window for 290 frames, from the splash to the piano, and accepts
 * the privacy notice with an injected pointer. It does the static resets that SceneRig does
 * elsewhere, because it uses its own window and game in place of the headless host. Callbacks
 * sample pixels and feed input by frame number, and the assertions run once the window loop has
 * returned.
 */
using System.Numerics;
using Tessaro.Ads;
using Tessaro.Ads.Sdk;
using Tessaro.Desktop;
using Tessaro.Engine;
using Tessaro.Engine.Storage;
using Tessaro.Scenes;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Tests.Desktop;

namespace Tessaro.Tests.Scenes;

[Collection(WindowCollection.Name)]
public sealed class SceneWindowTests
{
    [WindowFact]
    public void TheAppBootsFromTheSplashToThePianoInARealWindowAndTakesAClick() => WindowThread.Run(() =>
    {
        Global.ResetToProcessStart();
        AudioController.acInstance = null;
        Admanager.instance = null;
        MobileAds.Network = new FakeAdNetwork();
        var store = new MemoryPreferenceStore();
        using var window = new DesktopWindow(1280, 720, Console.Error);
        var game = new Game(new GameServices { Preferences = store });
        TessaroApp.Register(game, new AppConfig());
        game.Boot(SceneNames.Splash);

        var seen = new Dictionary<string, uint>();
        string? sceneAtEnd = null;
        // The privacy notice's accept button, in the virtual screen's pixels.
        var accept = game.Camera.WorldToScreen(new Vector2(1.75f, -1.45f));
        window.Run(game, new WindowRunOptions
        {
            Frames = 290,
            FrameDrawn = f =>
            {
                if (f == 60)
                {
                    seen["splashBackdrop"] = DesktopWindow.ReadPixel(100, 100);
                    seen["splashBar"] = DesktopWindow.ReadPixel(200, 615);
                }
                // Sampled before the click at frame 269, while the notice still dims the piano;
                // this is why a white key need only exceed 0x50.
                if (f == 260)
                {
                    seen["whiteKey"] = DesktopWindow.ReadPixel(100, 650);
                    seen["redLine"] = DesktopWindow.ReadPixel(100, 243);
                }
                if (f == 290)
                    sceneAtEnd = game.ActiveScene?.Name;
            },
            EditInput = snapshot =>
            {
                // The pointer is down for frames 269, 270 and 271 and missing from 272 on, which
                // makes one press and release with time left before frame 290.
                if (game.FrameCount is >= 269 and < 272)
                    snapshot.Pointers.Add(new PointerSample(0, accept, true));
            },
        });

        Assert.True(Dark(seen["splashBackdrop"]), $"splash backdrop is dark, was {seen["splashBackdrop"]:X6}");
        // Gold means strong red with weaker blue; a white bar would pass the red test but fail on
        // blue.
        Assert.True(Channel(seen["splashBar"], 16) > 0xC0 && Channel(seen["splashBar"], 0) < 0xA0, $"the loading bar fills in gold, was {seen["splashBar"]:X6}");
        Assert.True(Channel(seen["whiteKey"], 16) > 0x50 && Channel(seen["whiteKey"], 8) > 0x50, $"a white key shows through the dimming, was {seen["whiteKey"]:X6}");
        // Comparing red with twice the green keeps the test valid under dimming, which lowers both
        // channels, while any grey fails it.
        Assert.True(Channel(seen["redLine"], 16) > 2 * Channel(seen["redLine"], 8), $"the red line shows, was {seen["redLine"]:X6}");
        Assert.Equal(SceneNames.GamePiano, sceneAtEnd);
        Assert.Equal(1, store.GetInt(PrefKeys.Privacyfirst));
        Assert.True(game.Find("Help")!.ActiveSelf);
    });

    /// <summary>
    /// Pixels are packed as 0xRRGGBB: shift 16 gives red, 8 green and 0 blue, so 0xC8A040 yields
    /// 0xC8, 0xA0 and 0x40.
    /// </summary>
    private static int Channel(uint rgb, int shift) => (int)((rgb >> shift) & 0xFF);

    private static bool Dark(uint rgb) => Channel(rgb, 16) < 0x40 && Channel(rgb, 8) < 0x40 && Channel(rgb, 0) < 0x40;
}
