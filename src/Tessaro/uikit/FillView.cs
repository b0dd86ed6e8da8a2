using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.UiKit;

/// <summary>
/// Stretches its object, made for the 12.8 by 7.2 design screen, over the whole view the window
/// gives (along x, y or both), so backgrounds and dimming layers leave no edge of the window bare.
/// </summary>
public sealed class FillView : Component, ILayoutHandler
{
    /// <summary>Whether the object is stretched across the view's width.</summary>
    public bool Across = true;

    /// <summary>Whether the object is stretched over the view's height.</summary>
    public bool Down = true;

    /// <summary>
    /// Whether the object's size is set to the view instead of its scale, for an object whose
    /// children must keep their own proportions (a backdrop holding a card).
    /// </summary>
    public bool BySize;

    /// <summary>Puts the component on <paramref name="o"/>, sizing it rather than scaling it; returns <paramref name="o"/>.</summary>
    public static SceneObject Sized(SceneObject o)
    {
        o.AddComponent<FillView>().BySize = true;
        return o;
    }

    /// <summary>Puts the component on <paramref name="o"/>; returns <paramref name="o"/>.</summary>
    public static SceneObject On(SceneObject o, bool across = true, bool down = true)
    {
        var f = o.AddComponent<FillView>();
        f.Across = across;
        f.Down = down;
        return o;
    }

    /// <inheritdoc />
    public void OnLayout(Vector2 view)
    {
        if (BySize)
            Owner.Size = view;
        else
            Owner.LocalScale = new Vector2(Across ? view.X / Ui.ScreenWidth : 1f, Down ? view.Y / Ui.ScreenHeight : 1f);
    }
}
