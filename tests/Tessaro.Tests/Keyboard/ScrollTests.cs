using System.Globalization;
using Tessaro.State;
using Tessaro.Takes;

namespace Tessaro.Tests.Keyboard;

/// <summary>
/// The scroll's float sequences, compared exactly with the same float arithmetic done here: steps
/// add to the position reached, the limit itself still steps, the ends are set exactly.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ScrollTests
{
    /// <summary>The keyboard's and the marker's x after each press, computed the way the scroll does.</summary>
    private static List<(float Keys, float Marker)> Expected(int mode, bool left, int presses, float keys = 0f, float marker = 0f)
    {
        var seq = new List<(float, float)>();
        float step = mode == 1 ? 1.28f : 8.96f;
        float markerStep = mode == 1 ? 0.206f : 1.442f;
        float limit = mode == 1 ? 25.60001f : 17.92f;
        for (int i = 0; i < presses; i++)
        {
            bool steps = left ? keys <= limit : keys >= -limit;
            if (steps)
            {
                keys = left ? keys + step : keys - step;
                marker = left ? marker - markerStep : marker + markerStep;
            }
            else
            {
                keys = left ? 26.88001f : -26.88001f;
                marker = left ? -4.326001f : 4.326001f;
            }
            seq.Add((keys, marker));
        }
        return seq;
    }

    [Theory]
    [InlineData(1, true, 24)]
    [InlineData(1, false, 24)]
    [InlineData(2, true, 6)]
    [InlineData(2, false, 6)]
    public void PressesStepToTheEndAndStayThere(int mode, bool left, int presses)
    {
        var scene = KeyboardScene.Boot(scrollMode: mode);
        float keysY = scene.View.KeysContent.LocalPosition.Y;
        float markerY = scene.Marker.LocalPosition.Y;
        var expected = Expected(mode, left, presses);
        for (int i = 0; i < presses; i++)
        {
            if (left)
                scene.Scroll.ScrollLeftButton();
            else
                scene.Scroll.ScrollRightButton();
            var keys = scene.View.KeysContent.LocalPosition;
            var marker = scene.Marker.LocalPosition;
            Assert.Equal(expected[i].Keys, keys.X);
            Assert.Equal(expected[i].Marker, marker.X);
            Assert.Equal(keysY, keys.Y);
            Assert.Equal(markerY, marker.Y);
            Assert.Equal(0f, keys.Z);
            Assert.Equal(expected[i].Keys, Global.ScrollKeysX);
            Assert.Equal(expected[i].Marker, Global.ScrollDownX);
        }

        // The press after the last step lands on the end values exactly; later ones set them again.
        int lastStep = mode == 1 ? 21 : 3;
        float end = left ? 26.88001f : -26.88001f;
        float markerEnd = left ? -4.326001f : 4.326001f;
        Assert.NotEqual(end, expected[lastStep - 1].Keys);
        Assert.True(MathF.Abs(MathF.Abs(expected[lastStep - 1].Keys) - 26.88f) < 1e-3f);
        Assert.All(expected.Skip(lastStep), e => Assert.Equal((end, markerEnd), e));

        // Each press clicks first; only note steps write the keyboard's new x to the debug log.
        Assert.Equal(Enumerable.Repeat("click", presses), scene.TakePlayed());
        var log = mode == 1 ? expected.Select(e => e.Keys.ToString(CultureInfo.InvariantCulture)) : Enumerable.Empty<string>();
        Assert.Equal(log, scene.Host.Platform.LogLines);
    }

    [Fact]
    public void OctaveStepsModeTwoGoesToTheDocumentedPositions()
    {
        var scene = KeyboardScene.Boot(scrollMode: 2);
        var xs = new List<float>();
        var marks = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            scene.Scroll.ScrollLeftButton();
            xs.Add(scene.View.KeysContent.LocalPosition.X);
            marks.Add(scene.Marker.LocalPosition.X);
        }
        Assert.Equal(new[] { 8.96f, 17.92f }, xs.Take(2));
        Assert.Equal(new[] { -1.442f, -2.884f }, marks.Take(2));
        Assert.Equal(26.88f, xs[2], 0.0001f);
        Assert.Equal(-4.326f, marks[2], 0.0001f);
        Assert.Equal(26.88001f, xs[3]);
        Assert.Equal(-4.326001f, marks[3]);
    }

    [Fact]
    public void AModeChangeContinuesFromWhereTheKeyboardStands()
    {
        var scene = KeyboardScene.Boot(scrollMode: 1);
        for (int i = 0; i < 5; i++)
            scene.Scroll.ScrollLeftButton();
        float keys = scene.View.KeysContent.LocalPosition.X;
        float marker = scene.Marker.LocalPosition.X;
        Assert.Equal(6.4f, keys, 0.0001f);

        // Octave steps chosen on the elements page; back in the main scene the keyboard starts where it was.
        Global.ScrollGlobalCountTemp = 2;
        scene.Reload();
        Assert.Equal(keys, scene.View.KeysContent.LocalPosition.X);
        Assert.Equal(marker, scene.Marker.LocalPosition.X);
        scene.Host.Platform.LogLines.Clear();

        var expected = Expected(2, left: true, presses: 3, keys, marker);
        for (int i = 0; i < 3; i++)
        {
            scene.Scroll.ScrollLeftButton();
            Assert.Equal(expected[i].Keys, scene.View.KeysContent.LocalPosition.X);
            Assert.Equal(expected[i].Marker, scene.Marker.LocalPosition.X);
        }
        Assert.Equal(15.36f, expected[0].Keys, 0.0001f);
        Assert.Equal(24.32f, expected[1].Keys, 0.0001f);
        Assert.Equal(26.88001f, expected[2].Keys);
        Assert.Empty(scene.Host.Platform.LogLines);
    }

    // A keyboard standing exactly on the note-step limit (where one right press from the left end
    // puts it) still steps: the marker moves by one step from where it is instead of jumping to the end.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AKeyboardExactlyOnTheNoteStepLimitStillSteps(bool left)
    {
        float limit = left ? 25.60001f : -25.60001f;
        var scene = KeyboardScene.Boot(scrollMode: 1, prepare: () =>
        {
            Global.ScrollKeysX = limit;
            Global.ScrollDownX = 0.618f;
        });

        if (left)
            scene.Scroll.ScrollLeftButton();
        else
            scene.Scroll.ScrollRightButton();

        Assert.Equal(left ? limit + 1.28f : limit - 1.28f, scene.View.KeysContent.LocalPosition.X);
        Assert.Equal(left ? 0.618f - 0.206f : 0.618f + 0.206f, scene.Marker.LocalPosition.X);
    }

    [Fact]
    public void TheLimitIsReachedExactlyFromTheLeftEndAndStillSteps()
    {
        var scene = KeyboardScene.Boot(scrollMode: 1);
        for (int i = 0; i < 22; i++)
            scene.Scroll.ScrollLeftButton();
        Assert.Equal(26.88001f, scene.View.KeysContent.LocalPosition.X);
        scene.Scroll.ScrollRightButton();
        Assert.Equal(25.60001f, scene.View.KeysContent.LocalPosition.X);

        // One more note step right, an octave right and back, a note step left: the keyboard is on
        // the limit again, the marker a rounding away from where a note step from the end puts it.
        scene.Scroll.ScrollRightButton();
        Global.ScrollGlobalCountTemp = 2;
        scene.Reload();
        scene.Scroll.ScrollRightButton();
        scene.Scroll.ScrollLeftButton();
        Global.ScrollGlobalCountTemp = 1;
        scene.Reload();
        scene.Scroll.ScrollLeftButton();
        Assert.Equal(25.60001f, scene.View.KeysContent.LocalPosition.X);
        float marker = scene.Marker.LocalPosition.X;

        scene.Scroll.ScrollLeftButton();

        Assert.Equal(26.88001f, scene.View.KeysContent.LocalPosition.X);
        Assert.Equal(marker - 0.206f, scene.Marker.LocalPosition.X);
        Assert.NotEqual(-4.326001f, marker - 0.206f);
    }

    [Fact]
    public void ModeZeroOnlyClicks()
    {
        var scene = KeyboardScene.Boot(scrollMode: 0);
        scene.Scroll.ScrollLeftButton();
        scene.Scroll.ScrollRightButton();
        Assert.Equal(0f, scene.View.KeysContent.LocalPosition.X);
        Assert.Equal(0f, scene.Marker.LocalPosition.X);
        Assert.Equal(new[] { "click", "click" }, scene.TakePlayed());
        Assert.Empty(scene.Host.Platform.LogLines);
        Assert.Equal(0f, Global.ScrollKeysX);
    }

    [Fact]
    public void TheSceneStartPlacesKeyboardAndMarkerFromTheRunState()
    {
        var scene = KeyboardScene.Boot(scrollMode: 1, prepare: () =>
        {
            Global.ScrollKeysX = -3.84f;
            Global.ScrollDownX = 0.618f;
        });
        Assert.Equal(-3.84f, scene.View.KeysContent.LocalPosition.X);
        Assert.Equal(0.618f, scene.Marker.LocalPosition.X);
        Assert.Equal(KeyboardScene.KeysTop, scene.View.KeysContent.LocalPosition.Y);

        // Note steps read the keyboard's current x, so a keyboard moved by something else steps from there.
        scene.View.KeysContent.LocalPosition = new System.Numerics.Vector3(1f, KeyboardScene.KeysTop, 0f);
        scene.Scroll.ScrollRightButton();
        Assert.Equal(1f - 1.28f, scene.View.KeysContent.LocalPosition.X);
        Assert.Equal(0.618f + 0.206f, scene.Marker.LocalPosition.X);
        Assert.Equal(new[] { (1f - 1.28f).ToString(CultureInfo.InvariantCulture) }, scene.Host.Platform.LogLines);
    }
}
