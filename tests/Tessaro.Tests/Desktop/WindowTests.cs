using System.Numerics;
using Tessaro.Desktop;
using Tessaro.Engine;

namespace Tessaro.Tests.Desktop;

[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    // The window hands every press and release over as it comes through the windowing library's
    // callbacks, which the shipped Raylib library links in; a library without them would bring
    // back reading input once a frame, which loses taps shorter than a frame. CI runs this.
    [WindowFact]
    public void TheShippedRaylibHandsOverInputAsEvents() => WindowThread.Run(() =>
    {
        var errors = new StringWriter();
        using var window = new DesktopWindow(320, 200, errors, hidden: true);
        Assert.True(window.HandsOverEvents, "input is read once per frame: " + errors);
    });

    [WindowFact]
    public void TheWindowDrawsTheDesignAreaCentredAndReadsItsPixelsBack() => WindowThread.Run(() =>
    {
        // A window twice as wide as the design area's aspect: the area is scaled to the height and centred;
        // this probe lays nothing out beyond it, so the window's sides stay bare.
        using var window = new DesktopWindow(1600, 450, Console.Error);
        var game = new Game(new GameServices());
        game.RegisterScene("Probe", s =>
        {
            var left = s.Create("left");
            left.LocalPosition = new Vector3(-3.2f, 0f, 0f);
            left.Size = new Vector2(6.4f, 7.2f);
            left.AddComponent<Sprite>().Color = Color.FromHex(0xFF0000);
            var right = s.Create("right");
            right.LocalPosition = new Vector3(3.2f, 0f, 0f);
            right.Size = new Vector2(6.4f, 7.2f);
            var look = right.AddComponent<Sprite>();
            look.Color = Color.FromHex(0x0000FF);
            look.BottomColor = Color.FromHex(0x00FF00);
        });
        game.Boot("Probe");
        var seen = new Dictionary<string, uint>();
        window.Run(game, new WindowRunOptions
        {
            Frames = 3,
            FrameDrawn = f =>
            {
                if (f != 3)
                    return;
                // The design area is 800x450 in the middle of the 1600-wide window; 400 bare pixels on each side.
                seen["bar"] = DesktopWindow.ReadPixel(100, 225);
                seen["left"] = DesktopWindow.ReadPixel(600, 225);
                seen["rightTop"] = DesktopWindow.ReadPixel(1000, 5);
                seen["rightBottom"] = DesktopWindow.ReadPixel(1000, 444);
            },
        });
        Assert.Equal(0x000000u, seen["bar"]);
        Assert.Equal(0xFF0000u, seen["left"]);
        Assert.True((seen["rightTop"] & 0xFF) > 0xE0 && ((seen["rightTop"] >> 8) & 0xFF) < 0x20, $"top of the gradient is blue, was {seen["rightTop"]:X6}");
        Assert.True(((seen["rightBottom"] >> 8) & 0xFF) > 0xE0 && (seen["rightBottom"] & 0xFF) < 0x20, $"bottom of the gradient is green, was {seen["rightBottom"]:X6}");
        Assert.True(game.HasQuit);
    });
}
