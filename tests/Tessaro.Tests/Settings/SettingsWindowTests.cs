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

[Collection("Window")]
public sealed class SettingsWindowTests
{
    [WindowTheory]
    [InlineData("Scenes/SettingsOne", 0, true)]
    [InlineData("Scenes/SettingsOne", 0, false)]
    [InlineData("Scenes/SettingsTwo", 1, true)]
    [InlineData("Scenes/SettingsTwo", 1, false)]
    [InlineData("Scenes/SettingsThree", 2, true)]
    [InlineData("Scenes/SettingsThree", 2, false)]
    [InlineData("Scenes/SettingsFour", 3, true)]
    [InlineData("Scenes/SettingsFour", 3, false)]
    public void EveryPageDrawsItsOpenTabAndTheBackButtonInTheThemesMetal(string page, int tab, bool gold)
    {
        Global.ResetToProcessStart();
        AudioController.acInstance = null;
        Admanager.instance = null;
        var config = new AppConfig();
        using var ads = LocalAdNetwork.Install(config);
        using var window = new DesktopWindow(1280, 720, Console.Error);
        var game = new Game(new GameServices { Preferences = new MemoryPreferenceStore() });
        TessaroApp.Register(game, config);
        Global.Gold = gold;
        game.Boot(page);

        uint openTab = 0, otherTab = 0, back = 0;
        int other = tab == 0 ? 1 : 0;
        window.Run(game, fixedFrames: 4, onFrameDrawn: f =>
        {
            if (f != 4)
                return;
            // Tabs are 240 px wide with 16 px between them, from x 136, between y 96 and 152;
            // each is sampled near its left end, clear of its label.
            openTab = DesktopWindow.ReadPixel(136 + tab * 256 + 26, 140);
            otherTab = DesktopWindow.ReadPixel(136 + other * 256 + 26, 140);
            // The back button's face, right of its caption, below its sheen.
            back = DesktopWindow.ReadPixel(128, 52);
        });

        Assert.True(Channel(openTab, 16) > 0xE0 && Channel(openTab, 0) > 0xC8, $"the open tab is cream, was {openTab:X6}");
        Assert.True(Channel(otherTab, 16) < 0x50, $"the other tabs are dark, was {otherTab:X6}");
        int warmth = Channel(back, 16) - Channel(back, 0);
        Assert.True(gold ? warmth > 60 : Math.Abs(warmth) < 30, $"the back button is {(gold ? "gold" : "silver")}, was {back:X6}");
        Assert.Equal(page, game.ActiveScene!.Name);
    }

    private static int Channel(uint rgb, int shift) => (int)((rgb >> shift) & 0xFF);
}
