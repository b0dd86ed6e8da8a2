using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.Settings;

/// <summary>Small builders for the settings pages' objects: boxes, labels, buttons, metal faces, coins, locks.</summary>
internal static class SettingsUi
{
    /// <summary>An empty object at a local position, sized for hit tests when <paramref name="w"/> and <paramref name="h"/> are given.</summary>
    public static SceneObject Node(SceneObject parent, string name, float x = 0f, float y = 0f, float w = 0f, float h = 0f)
    {
        var o = parent.CreateChild(name);
        o.LocalPosition = new Vector3(x, y, 0f);
        o.Size = new Vector2(w, h);
        return o;
    }

    /// <summary>A filled rectangle (or other shape), optionally with a gradient, rounded corners and an outline.</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h, Color color,
        Color? bottom = null, float radius = 0f, Color? outline = null, float outlineWidth = 0.02f, Shape shape = Shape.Rectangle)
    {
        var o = Node(parent, name, x, y, w, h);
        var s = o.AddComponent<Sprite>();
        s.Color = color;
        s.BottomColor = bottom;
        s.CornerRadius = radius;
        s.OutlineColor = outline;
        s.OutlineWidth = outlineWidth;
        s.Shape = shape;
        return o;
    }

    /// <summary>A picture stretched over a rectangle.</summary>
    public static SceneObject Picture(SceneObject parent, string name, float x, float y, float w, float h, Texture texture)
    {
        var o = Node(parent, name, x, y, w, h);
        o.AddComponent<Sprite>().Texture = texture;
        return o;
    }

    /// <summary>A text in a rectangle.</summary>
    public static Text Label(SceneObject parent, string name, string text, float x, float y, float w, float h, float size,
        Color color, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var o = Node(parent, name, x, y, w, h);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.Align = align;
        return t;
    }

    /// <summary>Makes an object a pointer target with a button that runs the handlers in order.</summary>
    public static Button MakeButton(SceneObject o, params Action[] handlers)
    {
        o.HitTarget = true;
        var b = o.GetComponent<Button>() ?? o.AddComponent<Button>();
        foreach (var h in handlers)
            b.OnClick(h);
        return b;
    }

    /// <summary>A pointer target that swallows presses (the dimming behind a dialog).</summary>
    public static SceneObject Blocker(SceneObject parent, string name, Color dim)
    {
        var o = Box(parent, name, 0f, 0f, 12.8f, 7.2f, dim);
        o.HitTarget = true;
        return o;
    }

    /// <summary>
    /// A metallic face in a theme: the middle tone with a soft sheen over its upper part and a
    /// deep edge. (A rounded gradient would show as two flat halves on a pill.)
    /// </summary>
    public static SceneObject Metal(SceneObject parent, string name, SettingsLook.Theme t, float x, float y, float w, float h, float radius = 0.14f)
    {
        var o = Box(parent, name, x, y, w, h, t.Mid, radius: radius, outline: t.Deep, outlineWidth: 0.025f);
        float sheenH = h * 0.38f;
        Box(o, name + "Sheen", 0f, h / 2f - sheenH / 2f - h * 0.08f, w - MathF.Max(radius, 0.06f) * 1.2f, sheenH, t.Light.WithAlpha(0.5f), radius: sheenH / 2f);
        return o;
    }

    /// <summary>A dark panel with a thin edge in the theme's middle tone (or a neutral edge).</summary>
    public static SceneObject Panel(SceneObject parent, string name, float x, float y, float w, float h, Color? edge = null, float radius = 0.14f) =>
        Box(parent, name, x, y, w, h, SettingsLook.PanelTop, SettingsLook.PanelBottom, radius, edge ?? SettingsLook.PanelEdge, 0.025f);

    /// <summary>A coin in a theme's metal, diameter <paramref name="d"/>.</summary>
    public static void Coin(SceneObject parent, string name, SettingsLook.Theme t, float x, float y, float d)
    {
        var c = Box(parent, name, x, y, d, d, t.Mid, shape: Shape.Ellipse, outline: t.Deep, outlineWidth: d * 0.08f);
        Box(c, name + "Face", 0f, d * 0.04f, d * 0.62f, d * 0.62f, t.Light, shape: Shape.Ellipse);
        Label(c, name + "Mark", "C", 0f, d * 0.02f, d, d, d * 0.5f, t.Deep, bold: true);
    }

    /// <summary>A padlock, <paramref name="h"/> tall.</summary>
    public static void Lock(SceneObject parent, string name, Color color, float x, float y, float h)
    {
        var l = Node(parent, name, x, y);
        Box(l, name + "Shackle", 0f, h * 0.22f, h * 0.52f, h * 0.6f, Color.Clear, shape: Shape.Ellipse, outline: color, outlineWidth: h * 0.11f);
        Box(l, name + "Body", 0f, -h * 0.2f, h * 0.78f, h * 0.58f, color, color.Scaled(0.72f), h * 0.08f);
        Box(l, name + "Hole", 0f, -h * 0.2f, h * 0.12f, h * 0.2f, color.Scaled(0.45f), radius: h * 0.05f);
    }

    /// <summary>A play symbol: a triangle in a ring.</summary>
    public static void Play(SceneObject parent, string name, Color ring, Color mark, float x, float y, float d)
    {
        var p = Box(parent, name, x, y, d, d, ring, shape: Shape.Ellipse);
        Box(p, name + "Mark", d * 0.06f, 0f, d * 0.38f, d * 0.44f, mark, shape: Shape.TriangleRight);
    }

    /// <summary>A check mark badge: a disc with a tick.</summary>
    public static void Check(SceneObject parent, string name, Color disc, Color mark, float x, float y, float d)
    {
        var c = Box(parent, name, x, y, d, d, disc, shape: Shape.Ellipse, outline: mark.WithAlpha(0.35f), outlineWidth: d * 0.05f);
        // The renderer has no rotation: the tick is drawn as two strokes of overlapping dots.
        float dot = d * 0.13f;
        var a = new Vector2(-d * 0.22f, d * 0.02f);
        var b = new Vector2(-d * 0.06f, -d * 0.16f);
        var e = new Vector2(d * 0.24f, d * 0.18f);
        Stroke(c, name + "Short", a, b, dot, mark, 5);
        Stroke(c, name + "Long", b, e, dot, mark, 9);
    }

    private static void Stroke(SceneObject parent, string name, Vector2 from, Vector2 to, float dot, Color color, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Box(parent, name + i, p.X, p.Y, dot, dot, color, shape: Shape.Ellipse);
        }
    }
}
