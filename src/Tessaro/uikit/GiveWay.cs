using Tessaro.Engine;

namespace Tessaro.UiKit;

/// <summary>
/// Keeps a small header piece out of the way of what the header's layout put beside it: each frame
/// the piece shows only while its rectangle lies clear of every other piece listed that is shown.
/// A header too narrow for all of its pieces keeps the ones that matter (the recording lamp, the
/// pedal's lamp, the buttons), and a roomy one shows this piece too.
/// </summary>
public sealed class GiveWay : Component
{
    /// <summary>The piece that gives way.</summary>
    public SceneObject Piece = null!;

    /// <summary>What it gives way to.</summary>
    public List<SceneObject> Others { get; } = new();

    /// <summary>Names of objects elsewhere in the scene it gives way to, found at its first frame (they may be built after it).</summary>
    public List<string> OthersByName { get; } = new();

    /// <inheritdoc />
    protected override void Start()
    {
        foreach (var name in OthersByName)
        {
            if (Game.ActiveScene?.Find(name) is { } o && o != Piece)
                Others.Add(o);
        }
    }

    /// <summary>Shows the piece when it is clear of every shown other, hides it when not.</summary>
    public void Apply()
    {
        var mine = Piece.WorldRect;
        bool clear = true;
        foreach (var o in Others)
        {
            if (!o.ActiveInHierarchy)
                continue;
            var r = o.WorldRect;
            if (mine.X < r.Right && r.X < mine.Right && mine.Y < r.Top && r.Y < mine.Top)
            {
                clear = false;
                break;
            }
        }
        if (Piece.ActiveSelf != clear)
            Piece.SetActive(clear);
    }

    /// <inheritdoc />
    protected override void Update() => Apply();
}
