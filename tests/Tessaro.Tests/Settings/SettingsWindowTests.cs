using Tessaro.Ads;
using Tessaro.Ads.Local;
using Tessaro.Desktop;
using Tessaro.Engine;
using Tessaro.Engine.Storage;
using Tessaro.Scenes;
using Tessaro.Sound;
using Tessaro.State;
using Tessaro.Tests.Desktop;

namespace Tessaro.Tests.Settings;

[Collection(WindowCollection.Name)]
public sealed class SettingsWindowTests
{
    private static readonly string[] Pages = { SceneNames.SettingsOne, SceneNames.SettingsTwo, SceneNames.SettingsThree, SceneNames.SettingsFour };

    [WindowFact]
    public void EveryPageDrawsItsOpenTabAndTheBackButtonInTheThemesMetal() => WindowThread.Run(() =>
    {
        Global.ResetToProcessStart();
        AudioController.acInstance = null;
        Admanager.instance = null;
        var config = new AppConfig();
        using var ads = LocalAdNetwork.Install(config);
        using var window = new DesktopWindow(1280, 720, Console.Error);
        var game = new Game(new GameServices { Preferences = new MemoryPreferenceStore() });
        TessaroApp.Register(game, config);

        // Eight visits, four frames each: every page in gold, then every page in silver. The theme
        // is set before each load, as the theme toggle or the splash would have left it.
        const int framesPerVisit = 4;
        var seen = new (string Scene, bool Gold, uint OpenTab, uint OtherTab, uint Back)[8];
        Global.Gold = true;
        game.Boot(Pages[0]);
        window.Run(game, new WindowRunOptions
        {
            Frames = 8 * framesPerVisit,
            BeforeFrame = f =>
            {
                int visit = (f - 1) / framesPerVisit;
                if ((f - 1) % framesPerVisit == 0 && visit > 0)
                {
                    Global.Gold = visit < 4;
                    game.LoadScene(Pages[visit % 4]);
                }
            },
            FrameDrawn = f =>
            {
                if (f % framesPerVisit != 0)
                    return;
                int visit = f / framesPerVisit - 1;
                int tab = visit % 4, other = tab == 0 ? 1 : 0;
                // Tabs are 240 px wide with 16 px between them, from x 136, between y 96 and 152;
                // each is sampled near its left end, clear of its label. The back button is sampled
                // right of its caption, below its sheen.
                seen[visit] = (game.ActiveScene!.Name, Global.Gold,
                    DesktopWindow.ReadPixel(136 + tab * 256 + 26, 140),
                    DesktopWindow.ReadPixel(136 + other * 256 + 26, 140),
                    DesktopWindow.ReadPixel(128, 52));
            },
        });

        for (int visit = 0; visit < 8; visit++)
        {
            var s = seen[visit];
            Assert.Equal((Pages[visit % 4], visit < 4), (s.Scene, s.Gold));
            Assert.True(Channel(s.OpenTab, 16) > 0xE0 && Channel(s.OpenTab, 0) > 0xC8, $"{s.Scene}: the open tab is cream, was {s.OpenTab:X6}");
            Assert.True(Channel(s.OtherTab, 16) < 0x50, $"{s.Scene}: the other tabs are dark, was {s.OtherTab:X6}");
            int warmth = Channel(s.Back, 16) - Channel(s.Back, 0);
            Assert.True(s.Gold ? warmth > 60 : Math.Abs(warmth) < 30, $"{s.Scene}: the back button is {(s.Gold ? "gold" : "silver")}, was {s.Back:X6}");
        }
    });

    private static int Channel(uint rgb, int shift) => (int)((rgb >> shift) & 0xFF);
}
