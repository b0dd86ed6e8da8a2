using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.UiKit;

/// <summary>
/// Keeps a centred group (a dialog's panel, an ad card, the share sheet) inside the window and its
/// texts legible: the group keeps its design size where it fits, shrinks to fit a smaller view,
/// and grows, when the window's pixels are few, until its smallest text is drawn at
/// <see cref="MinTextPixels"/> (legibility wins over fitting, so it may then cover more of the
/// window). The scale goes on <see cref="Targets"/> (the owner when none are given).
/// </summary>
public sealed class LegibleFit : Component, ILayoutHandler
{
    /// <summary>The smallest height a text may be drawn at, in window pixels.</summary>
    public const float MinTextPixels = 12f;

    // Aimed a little above the floor, so rounding never takes a text under it.
    private const float Aim = MinTextPixels * 1.04f;

    /// <summary>The group's extent at scale 1, in world units.</summary>
    public Vector2 Extent;

    /// <summary>Share of the view the group may take when it shrinks to fit.</summary>
    public float Room = 0.96f;

    /// <summary>The objects scaled together; the owner when empty.</summary>
    public readonly List<SceneObject> Targets = new();

    /// <summary>The scale laid out last.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Puts the component on <paramref name="owner"/> for a group of <paramref name="extent"/> scaling <paramref name="targets"/>.</summary>
    public static LegibleFit On(SceneObject owner, Vector2 extent, params SceneObject[] targets)
    {
        var f = owner.AddComponent<LegibleFit>();
        f.Extent = extent;
        f.Targets.AddRange(targets);
        return f;
    }

    /// <summary>
    /// The scale for a group of <paramref name="extent"/> whose smallest text is
    /// <paramref name="smallestText"/> units high, in a view of <paramref name="view"/> units at
    /// <paramref name="pixelsPerUnit"/>: at most 1 to fit, at least what the text needs.
    /// </summary>
    public static float ScaleFor(Vector2 extent, float smallestText, Vector2 view, float pixelsPerUnit, float room = 0.96f)
    {
        float fit = 1f;
        if (extent.X > 0f && extent.Y > 0f)
            fit = MathF.Min(1f, MathF.Min(view.X * room / extent.X, view.Y * room / extent.Y));
        float legible = smallestText > 0f && pixelsPerUnit > 0f ? Aim / (smallestText * pixelsPerUnit) : 0f;
        return MathF.Max(fit, legible);
    }

    /// <summary>The smallest font size under <paramref name="root"/>, in <paramref name="root"/>'s own units (0 when it holds no text).</summary>
    public static float SmallestText(SceneObject root)
    {
        float smallest = float.MaxValue;
        Walk(root, 1f);
        return smallest == float.MaxValue ? 0f : smallest;

        void Walk(SceneObject o, float scale)
        {
            if (o.GetComponent<Text>() is { } t && !string.IsNullOrEmpty(t.Value) && t.FontSize > 0f)
                smallest = MathF.Min(smallest, t.FontSize * scale);
            foreach (var c in o.Children)
                Walk(c, scale * MathF.Min(c.LocalScale.X, c.LocalScale.Y));
        }
    }

    /// <inheritdoc />
    public void OnLayout(Vector2 view)
    {
        if (Targets.Count == 0)
            Targets.Add(Owner);
        float smallest = 0f;
        foreach (var t in Targets)
        {
            float s = SmallestText(t);
            if (s > 0f && (smallest == 0f || s < smallest))
                smallest = s;
        }
        Scale = ScaleFor(Extent, smallest, view, Game.Camera.PixelsPerUnit, Room);
        foreach (var t in Targets)
            t.LocalScale = new Vector2(Scale, Scale);
    }
}
