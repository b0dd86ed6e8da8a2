using System.Numerics;
using Tessaro.Desktop.Graphics;
using Tessaro.Desktop.Input;

namespace Tessaro.Tests.Desktop;

public sealed class InputPlacementTests
{
    // A 1600x450 window shows the 1280x720 scene at 0.625, centred with bars of 400 pixels.
    private static readonly Letterbox Box = Letterbox.Fit(new Vector2(1280, 720), new Vector2(1600, 450));

    [Theory]
    [InlineData(400f, 0f, 0f, 0f)]
    [InlineData(800f, 225f, 640f, 360f)]
    [InlineData(1199f, 449f, 1278.4f, 718.4f)]
    public void WindowPointsInTheSceneMapToItsVirtualScreen(float wx, float wy, float vx, float vy)
    {
        var v = InputReader.Place(Box, new Vector2(wx, wy), new Vector2(1280, 720));
        Assert.Equal(vx, v.X, 0.01f);
        Assert.Equal(vy, v.Y, 0.01f);
    }

    [Theory]
    [InlineData(100f, 225f)]   // on a bar
    [InlineData(1500f, 225f)]  // on the other bar
    [InlineData(800f, -30f)]   // dragged above the window
    [InlineData(-50f, 500f)]   // dragged out to the left
    public void APointerOutsideTheSceneIsOverNothing(float wx, float wy) =>
        Assert.Equal(InputReader.Nowhere, InputReader.Place(Box, new Vector2(wx, wy), new Vector2(1280, 720)));
}
