/*
 * Checks which screen regions FrameDamage reports when one frame's drawn items differ from the
 * last frame's. Items turns a line of text into DrawItems over the scene objects that Objects
 * makes in a headless game. A test passes two such lists to the same FrameDamage in turn: the
 * first sets what was on the screen, the second gives the regions to check.
 */
using Raylib_cs;
using Tessaro.Desktop.Graphics;
using Tessaro.Engine;
using Tessaro.Testing;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// Which pixels a frame must draw again: the comparison of one frame's items with the last one's,
/// on objects named a to e, each given as name:look:x,y,w,h in drawing order.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class FrameDamageTests
{
    private static readonly PixelRect Screen = new(0, 0, 1000, 600);

    /// <summary>
    /// Two rows show the joining: a move from x 0 to 50 covers 0 to 150 as one region, and changes
    /// 10 pixels apart become one 210 wide. In the reordered row a and b swap places, and a's
    /// rectangle alone is enough, as it holds the part where they overlap.
    /// </summary>
    [Theory]
    [InlineData("nothing changed", "a:1:0,0,100,100 b:1:500,0,100,100", "a:1:0,0,100,100 b:1:500,0,100,100", "")]
    [InlineData("a look changed", "a:1:0,0,100,100 b:1:500,0,100,100", "a:1:0,0,100,100 b:2:500,0,100,100", "500,0,100,100")]
    [InlineData("moved: where it was and where it is", "a:1:0,0,100,100", "a:1:50,0,100,100", "0,0,150,100")]
    [InlineData("moved far: two regions", "a:1:0,0,100,100", "a:1:800,400,100,100", "0,0,100,100 800,400,100,100")]
    [InlineData("appeared", "a:1:0,0,100,100", "a:1:0,0,100,100 b:1:300,300,50,50", "300,300,50,50")]
    [InlineData("gone", "a:1:0,0,100,100 b:1:300,300,50,50", "a:1:0,0,100,100", "300,300,50,50")]
    [InlineData("drawn in another order", "a:1:0,0,100,100 b:1:50,50,100,100 c:1:700,0,10,10", "b:1:50,50,100,100 a:1:0,0,100,100 c:1:700,0,10,10", "0,0,100,100")]
    [InlineData("changes off the window are clipped", "a:1:-200,0,100,100 b:1:950,550,100,100", "a:2:-200,0,100,100 b:2:950,550,100,100", "950,550,50,50")]
    [InlineData("near changes are one region", "a:1:0,0,100,100 b:1:110,0,100,100", "a:2:0,0,100,100 b:2:110,0,100,100", "0,0,210,100")]
    public void AFrameDamagesWhatChanged(string why, string before, string after, string expected)
    {
        // Both lists draw on this one dictionary, so a name stands for the same SceneObject in
        // each and can be matched from frame to frame.
        var objects = Objects();
        var damage = new FrameDamage();
        var regions = new List<PixelRect>();
        damage.Compare(Items(before, objects), Screen, regions);
        damage.Compare(Items(after, objects), Screen, regions);
        var want = expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Rect).OrderBy(r => (r.X, r.Y)).ToArray();
        Assert.True(want.SequenceEqual(regions.OrderBy(r => (r.X, r.Y))), $"{why}: expected [{string.Join("; ", want)}], got [{string.Join("; ", regions)}]");
    }

    [Fact]
    public void ManyScatteredChangesAreJoinedIntoAFewRegionsThatHoldThemAll()
    {
        var objects = Objects(26);
        // Twenty squares of 20 by 20, all within the screen: i = 10 lands at 970 % 900 = 70 and
        // 530 % 500 = 30. Only the look differs between the two layouts, so each square is damaged
        // where it stands.
        string layout(int look) => string.Join(' ', Enumerable.Range(0, 20).Select(i => $"{(char)('a' + i)}:{look}:{i * 97 % 900},{i * 53 % 500},20,20"));
        var damage = new FrameDamage();
        var regions = new List<PixelRect>();
        damage.Compare(Items(layout(1), objects), Screen, regions);
        damage.Compare(Items(layout(2), objects), Screen, regions);
        Assert.InRange(regions.Count, 1, FrameDamage.MostRegions);
        // Each square has to lie whole within one region; being covered by two between them does
        // not count.
        foreach (var item in Items(layout(2), objects))
            Assert.Contains(regions, r => r.Contains(item.Bounds));
    }

    private static Dictionary<string, SceneObject> Objects(int count = 5)
    {
        var host = new HeadlessHost(g => g.RegisterScene("Damage", _ => { }));
        host.Boot("Damage");
        return Enumerable.Range(0, count).ToDictionary(i => ((char)('a' + i)).ToString(), i => host.Game.CreateObject(((char)('a' + i)).ToString()));
    }

    private static List<DrawItem> Items(string list, Dictionary<string, SceneObject> objects) =>
        list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(entry =>
        {
            var parts = entry.Split(':');
            var bounds = Rect(parts[2]);
            // The entry b:2:500,0,100,100 gives object b, look 2 and its bounds. The other
            // arguments are the same for every item, so only object, look, bounds and order can
            // cause damage.
            return new DrawItem(objects[parts[0]], new Rectangle(bounds.X, bounds.Y, bounds.Width, bounds.Height), 1f, false, ulong.Parse(parts[1]), bounds, PixelRect.Empty);
        }).ToList();

    private static PixelRect Rect(string text)
    {
        var n = text.Split(',').Select(int.Parse).ToArray();
        return new PixelRect(n[0], n[1], n[2], n[3]);
    }
}
