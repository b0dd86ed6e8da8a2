using System.Collections;
using Tessaro.Engine;
using Tessaro.State;
using Tessaro.UiKit;

namespace Tessaro.Scenes;

/// <summary>
/// Paints the pictures of the main scene ahead of need, a little per frame, so no scene stalls to
/// make them: on the splash the icons, the keys' faces and the wood of the stored finish (the main
/// scene opens with them, and a press waits for the scene to be built), on the main scene the other finishes (the style page and the next visit may show any of
/// them). It only fills the caches; nothing depends on it finishing.
/// </summary>
public sealed class ArtPrewarm : Component
{
    /// <summary>Also prepare the finishes other than the stored one.</summary>
    public bool AllFinishes;

    /// <summary>Also paint the icons and the main scene's pictures.</summary>
    public bool Icons;

    /// <summary>Rows made per frame.</summary>
    public int RowsPerFrame = 12;

    /// <inheritdoc />
    protected override void Start()
    {
        int stored = Prefs.GetInt(PrefKeys.Wood);
        var order = new List<WoodFinish>();
        if (stored is >= 0 and <= 3)
            order.Add((WoodFinish)stored);
        if (AllFinishes)
        {
            foreach (var f in Enum.GetValues<WoodFinish>())
            {
                if (!order.Contains(f))
                    order.Add(f);
            }
        }
        if (order.Count > 0 || Icons)
            StartRoutine(Warm(order));
    }

    private IEnumerator Warm(List<WoodFinish> finishes)
    {
        yield return null;
        if (Icons)
        {
            foreach (var paint in Pictures())
            {
                paint();
                yield return null;
            }
        }
        foreach (var finish in finishes)
        {
            foreach (var (piece, w, h, vertical) in GamePianoScene.WoodFor(finish))
            {
                var job = WoodTextures.Prepare(piece, w, h, vertical, RowsPerFrame);
                while (job.MoveNext())
                    yield return null;
            }
        }
    }

    private static IEnumerable<Action> Pictures()
    {
        yield return () => _ = UiKit.Icons.Gear;
        yield return () => _ = UiKit.Icons.Star;
        yield return () => _ = UiKit.Icons.Grand;
        yield return () => _ = UiKit.Icons.Rhodes;
        yield return () => _ = UiKit.Icons.Guitar;
        yield return () => _ = UiKit.Icons.Dry;
        yield return () => _ = UiKit.Icons.Hall;
        yield return () => _ = UiKit.Icons.Check;
        yield return () => _ = UiKit.Icons.Lock;
        yield return () => _ = UiKit.Icons.Sheen;
        yield return () => _ = UiKit.Icons.Coin(Palette.Gold);
        yield return () => _ = UiKit.Icons.Coin(Palette.Silver);
        yield return () => _ = PianoArt.Speaker;
        yield return () => _ = PianoArt.Rosette;
        yield return () => _ = PianoArt.MiniKeyboard;
        // The keys' faces and shadows, which the main scene's build would otherwise paint as the
        // splash gives way to it, holding up a first press.
        yield return () => _ = Keyboard.KeyArt.WhiteUp;
        yield return () => _ = Keyboard.KeyArt.WhiteDown;
        yield return () => _ = Keyboard.KeyArt.BlackUp;
        yield return () => _ = Keyboard.KeyArt.BlackDown;
        yield return () => _ = Keyboard.KeyArt.CastShadow;
        yield return () => _ = Keyboard.KeyArt.EdgeShadow;
        yield return () => _ = Keyboard.KeyArt.Disc;
    }
}
