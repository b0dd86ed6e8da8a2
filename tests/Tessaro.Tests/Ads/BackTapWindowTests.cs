using System.Diagnostics;
using System.Globalization;
using Tessaro.Ads;
using Tessaro.Ads.Local;
using Tessaro.Desktop;
using Tessaro.Engine;
using Tessaro.Engine.Storage;
using Tessaro.Scenes;
using Tessaro.Share;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Tests.Desktop;

namespace Tessaro.Tests.Ads;

/// <summary>
/// The main scene in a real window with an overlay up, and the back key tapped with real X input
/// for about 6 ms, pressed and let go between two polls of the window's events.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BackTapWindowTests
{
    [WindowTheory]
    [InlineData(true)]  // an interstitial whose close button has come
    [InlineData(false)] // the share sheet
    public void AShortEscapeTapClosesTheOverlayAndTheSceneDoesNotTakeIt(bool interstitial) => WindowThread.Run(() =>
    {
        Global.ResetToProcessStart();
        AudioController.acInstance = null;
        Admanager.instance = null;
        var config = new AppConfig { AdLoadSeconds = 0.05f };
        using var window = new DesktopWindow(1280, 720, Console.Error);
        using var ads = LocalAdNetwork.Install(config);
        ads.InterstitialCloseSeconds = 0.1f;
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.Privacyfirst, 1);
        store.SetInt(PrefKeys.Pianorateoff, 1);
        var game = new Game(new GameServices { Preferences = store });
        TessaroApp.Register(game, config);
        game.Boot(SceneNames.GamePiano);
        string id = AppDriver.OwnWindow();
        AppDriver.Xdotool("windowfocus", "--sync", id);

        int upAt = -1, tappedAt = -1;
        bool? upAfterTap = null, exitShown = null;
        var waited = Stopwatch.StartNew();
        window.Run(game, new WindowRunOptions
        {
            Frames = 100_000,
            BeforeFrame = f =>
            {
                bool up = interstitial ? game.Find("AdInterstitial") != null : ShareSheet.Find(game)?.IsOpen == true;
                if (upAt < 0)
                {
                    if (up)
                        upAt = f;
                    else if (!interstitial)
                        ShareSheet.Open(game, "Share", "Tessaro", "Play the piano.");
                    else if (f == 2)
                        Admanager.instance!.RequestFullScreenAd();
                    else
                        Admanager.instance!.ShowFullScreenAd(); // once it has loaded
                    if (waited.Elapsed > TimeSpan.FromSeconds(20))
                        game.RequestQuit();
                    return;
                }
                // Half a second of game time after it came up, an interstitial may be closed.
                if (tappedAt < 0 && f >= upAt + 30)
                {
                    // The main thread waits here, so the press and the release reach the window's
                    // queue together and are handed over in one poll.
                    AppDriver.Xdotool("keydown", "Escape", "sleep", "0.006", "keyup", "Escape");
                    Thread.Sleep(100);
                    tappedAt = f;
                }
                if (tappedAt >= 0 && f == tappedAt + 10)
                {
                    upAfterTap = up;
                    exitShown = game.Find("ExitModal")!.ActiveSelf;
                    game.RequestQuit();
                }
            },
        });
        Assert.True(upAt > 0, "the overlay did not come up");
        Assert.False(upAfterTap, "the tap did not close the overlay");
        Assert.False(exitShown, "the scene beneath took the same tap as its own back key");
    });
}
