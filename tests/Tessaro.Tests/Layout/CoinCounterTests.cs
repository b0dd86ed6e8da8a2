using System.Numerics;
using Tessaro.Engine;
using Tessaro.Scenes;
using Tessaro.Settings;
using Tessaro.State;
using Tessaro.Tests.Scenes;

namespace Tessaro.Tests.Layout;

/// <summary>The coin counters of the main scene and the settings pages hold every balance whole, at every window shape.</summary>
[Collection(GameCollection.Name)]
public sealed class CoinCounterTests
{
    public static TheoryData<int, int, string, int> Cases()
    {
        var cases = new TheoryData<int, int, string, int>();
        foreach (var shape in WindowShapeTests.Shapes)
        {
            foreach (var scene in new[] { SceneNames.GamePiano, SceneNames.SettingsFive })
            {
                foreach (int balance in new[] { 1_234, 6_900_000, int.MaxValue })
                    cases.Add((int)shape[0], (int)shape[1], scene, balance);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheCounterShowsEveryDigitInsideItsBox(int w, int h, string scene, int balance)
    {
        var rig = new SceneRig(SceneRig.StoreWith((PrefKeys.Privacyfirst, 1), (PrefKeys.Coin, balance)));
        Global.ClicksCount = balance; // as the main scene left it before the settings were opened
        rig.Game.Resize(new Vector2(w, h));
        rig.Host.Boot(scene);
        rig.Host.Step(30);
        var o = rig.Game.Find("ClicksText")!;
        var t = o.GetComponent<Text>()!;
        float design = scene == SceneNames.GamePiano ? PianoHud.CounterSize : SettingsFrame.CounterSize;
        Assert.Equal(Coins.Format(balance), t.Value);
        float width = FontMeasurer.Default.Width(t.Value, t.FontSize, t.Bold);
        Assert.True(width <= o.Size.X, $"\"{t.Value}\" is {width:F2} wide in a box of {o.Size.X:F2}");
        // Drawn at its design size where that fits; else only as much smaller as it must be.
        if (FontMeasurer.Default.Width(t.Value, design, t.Bold) <= o.Size.X * 0.97f)
            Assert.Equal(design, t.FontSize);
        else
            Assert.True(width >= o.Size.X * 0.9f, $"\"{t.Value}\" was shrunk to {width:F2} in a box of {o.Size.X:F2}");
    }
}
