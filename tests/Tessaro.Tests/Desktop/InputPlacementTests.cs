using System.Numerics;
using Tessaro.Desktop.Input;

namespace Tessaro.Tests.Desktop;

public sealed class InputPlacementTests
{
    // The game's screen is the whole window: a window point is a screen point, in every shape.
    private static readonly Vector2 Window = new(1600, 450);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(800f, 225f)]
    [InlineData(1599f, 449f)]
    public void WindowPointsAreScreenPoints(float wx, float wy)
    {
        var v = InputReader.Place(new Vector2(wx, wy), Window);
        Assert.Equal(new Vector2(wx, wy), v);
    }

    [Theory]
    [InlineData(1700f, 225f)]  // dragged out to the right
    [InlineData(800f, -30f)]   // dragged above the window
    [InlineData(-50f, 300f)]   // dragged out to the left
    [InlineData(800f, 460f)]   // dragged below
    public void APointerOutsideTheWindowIsOverNothing(float wx, float wy) =>
        Assert.Equal(InputReader.Nowhere, InputReader.Place(new Vector2(wx, wy), Window));
}
