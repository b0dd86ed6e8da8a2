/*
 * Checks the geometry that decides which piano key a point belongs to, by asking Game.HitTest and
 * comparing with the key rectangles and layout constants. One test probes the edges of single
 * black keys, one sweeps the whole keyboard at several scroll positions, and one compares hit
 * areas with the drawn pictures. A hit object becomes a key through its position in View.Keys,
 * which runs in the same order as KeyTable.All.
 */
using System.Numerics;
using Tessaro.Keyboard;
using Tessaro.Notes;
using Tessaro.State;

namespace Tessaro.Tests.Keyboard;

/// <summary>Which key a point of the keyboard belongs to.</summary>
[Collection(GameCollection.Name)]
public sealed class HitTestTests
{
    /// <summary>
    /// The distance, in scene units, by which a probe stands inside or outside an edge.
    /// </summary>
    private const float Hair = 0.002f;

    [Theory]
    [InlineData("ZeroAB")]
    [InlineData("OneCD")]
    [InlineData("TwoDE")]
    [InlineData("ThreeFG")]
    [InlineData("FourGA")]
    [InlineData("FiveAB")]
    [InlineData("SevenAB")]
    public void ABlackKeyAloneTakesThePointerUpToItsEdges(string black)
    {
        var scene = KeyboardScene.Boot();
        var key = KeyTable.ByName(black);
        // The table runs in pitch order, so a black key's neighbours are the white keys on either
        // side. Both exist even for the outermost black keys, as the keyboard begins and ends on a
        // white one.
        string lower = KeyTable.All[key.Index - 1].Name;
        string upper = KeyTable.All[key.Index + 1].Name;
        var r = scene.Key(black).WorldRect;
        float midY = r.Center.Y;
        float whiteBorder = scene.Key(lower).WorldRect.Right;

        Assert.Equal(black, Hit(scene, r.X + Hair, midY));
        Assert.Equal(lower, Hit(scene, r.X - Hair, midY));
        Assert.Equal(black, Hit(scene, r.Right - Hair, midY));
        Assert.Equal(upper, Hit(scene, r.Right + Hair, midY));
        // Y grows upwards: Top is the upper edge and Y the lower, so minus a hair is inside at the
        // top and outside at the bottom.
        Assert.Equal(black, Hit(scene, r.Center.X, r.Top - Hair));
        Assert.Equal(black, Hit(scene, r.X + Hair, r.Y + Hair));
        // Just below the black key the white keys take over, split at their common border.
        Assert.Equal(lower, Hit(scene, whiteBorder - 4 * Hair, r.Y - Hair));
        // Four hairs rather than one, because neighbouring white areas may overlap slightly at
        // their border.
        Assert.Equal(upper, Hit(scene, whiteBorder + 4 * Hair, r.Y - Hair));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-13)]
    [InlineData(21)]
    [InlineData(-22)]
    public void EveryPointOfTheKeyboardBelongsToTheKeyDrawnThere(int rightSteps)
    {
        // At positions reached by float steps, so that no rounding opens a hairline between keys.
        var scene = KeyboardScene.Boot(scrollMode: 1);
        for (int i = 0; i < Math.Abs(rightSteps); i++)
        {
            if (rightSteps > 0)
                scene.Scroll.ScrollRightButton();
            else
                scene.Scroll.ScrollLeftButton();
        }
        float keysX = scene.View.KeysContent.Position.X;
        float top = scene.View.KeysContent.Position.Y;
        var blacks = KeyTable.All.Where(k => k.IsBlack).ToArray();
        float left = keysX + KeyboardLayout.WhiteLeftX(0);
        float right = keysX + KeyboardLayout.WhiteLeftX(KeyTable.WhiteCount - 1) + KeyboardLayout.WhiteWidth;
        // Two heights near the top and middle of the black keys, one just above their lower edge,
        // one just below it, and one low on the white keys. Only the first three can meet a black
        // key.
        var ys = new[] { top - 0.01f, top - 1.3f, top - KeyboardLayout.BlackHeight + 0.01f, top - KeyboardLayout.BlackHeight - 0.01f, top - 4.29f };
        int n = 0;
        for (float x = left + 0.0005f; x < right - 0.0005f; x += 0.021f)
        {
            foreach (float y in ys)
            {
                var hit = scene.Host.Game.HitTest(new Vector2(x, y));
                int index = hit == null ? -1 : Array.IndexOf(scene.View.Keys, hit);
                Assert.True(index >= 0, $"no key at ({x}, {y})");
                // The expected key comes from the rectangles, not from the hit test; a black key
                // wins wherever its rectangle holds the point.
                var black = blacks.FirstOrDefault(b => scene.View.Keys[b.Index].WorldRect.Contains(new Vector2(x, y)));
                if (black != null)
                {
                    Assert.Equal(black.Index, index);
                }
                else
                {
                    // The white key whose share of the keyboard holds x (a hair at the borders either way).
                    float u = (x - left) / KeyboardLayout.WhiteWidth;
                    var hitKey = KeyTable.All[index];
                    Assert.False(hitKey.IsBlack, $"black {hitKey.Name} at ({x}, {y})");
                    // White key i covers u from i to i + 1, with its middle at i + 0.5. At u = 2.5
                    // key 2 is 0 away; at u = 3.001 key 2 is 0.501 away and still accepted, as is
                    // key 3.
                    Assert.True(Math.Abs(u - (hitKey.WhiteIndex + 0.5f)) <= 0.5f + 0.002f, $"{hitKey.Name} at ({x}, {y})");
                }
                n++;
            }
        }
        // Guards against a sweep that covers too little: 52 white keys × 1.28 / 0.021 is about
        // 3,170 columns, times 5 heights about 15,850 points.
        Assert.True(n > 15000);
        Assert.Null(scene.Host.Game.HitTest(new Vector2(0f, top + 0.01f)));
        // Asking what lies under a point must not press it.
        Assert.Equal(0, Global.ClicksCount);
    }

    [Fact]
    public void WhiteKeysTouchWithoutAGapWhileTheirPicturesStandApart()
    {
        var scene = KeyboardScene.Boot();
        var a = scene.Key("FourD").WorldRect;
        var b = scene.Key("FourE").WorldRect;
        Assert.True(a.Right >= b.X, "hit areas meet");
        // The spacing may differ from the white width by float rounding only.
        Assert.True(b.X - a.X == KeyboardLayout.WhiteWidth || MathF.Abs(b.X - a.X - KeyboardLayout.WhiteWidth) < 1e-5f);
        var up = scene.View.Up[KeyTable.ByName("FourD").Index].WorldRect;
        Assert.True(up.Width < a.Width - 0.02f, "the drawn key leaves a gap");
    }

    /// <summary>
    /// Gives the name of the key at a point, or null when nothing is hit or the object hit is not
    /// one of the keys.
    /// </summary>
    private static string? Hit(KeyboardScene scene, float x, float y)
    {
        var hit = scene.Host.Game.HitTest(new Vector2(x, y));
        int i = hit == null ? -1 : Array.IndexOf(scene.View.Keys, hit);
        return i < 0 ? null : KeyTable.All[i].Name;
    }
}
