using System.Numerics;
using Tessaro.Engine;
using Tessaro.UiKit;

namespace Tessaro.Settings;

/// <summary>
/// Small builders for the settings pages' objects on top of the app's look toolkit
/// (<see cref="Ui"/>): sized nodes, boxes of any shape, texts, buttons, metal faces, icons.
/// </summary>
internal static class SettingsUi
{
    /// <summary>An empty object at a local position, sized for hit tests when <paramref name="w"/> and <paramref name="h"/> are given.</summary>
    public static SceneObject Node(SceneObject parent, string name, float x = 0f, float y = 0f, float w = 0f, float h = 0f)
    {
        var o = Ui.Node(parent, name, x, y);
        o.Size = new Vector2(w, h);
        return o;
    }

    /// <summary>A filled rectangle (or other shape), optionally with a gradient, rounded corners and an outline.</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h, Color color,
        Color? bottom = null, float radius = 0f, Color? outline = null, float outlineWidth = 0.02f, Shape shape = Shape.Rectangle)
    {
        var o = Ui.Rect(parent, name, x, y, w, h, color, bottom, radius, outline, outlineWidth);
        o.GetComponent<Sprite>()!.Shape = shape;
        return o;
    }

    /// <summary>A picture (or a white mask tinted by <paramref name="tint"/>) stretched over a rectangle.</summary>
    public static SceneObject Picture(SceneObject parent, string name, float x, float y, float w, float h, Texture texture, Color? tint = null) =>
        Ui.Image(parent, name, x, y, w, h, texture, tint);

    /// <summary>A text in a rectangle.</summary>
    public static Text Label(SceneObject parent, string name, string text, float x, float y, float w, float h, float size,
        Color color, bool bold = false, TextAlign align = TextAlign.Center) =>
        Ui.Label(parent, name, x, y, w, h, text, size, color, bold, align).GetComponent<Text>()!;

    /// <summary>Makes an object a pointer target with a button that runs the handlers in order.</summary>
    public static Button MakeButton(SceneObject o, params Action[] handlers)
    {
        o.HitTarget = true;
        var b = o.GetComponent<Button>() ?? o.AddComponent<Button>();
        foreach (var h in handlers)
            b.OnClick(h);
        return b;
    }

    /// <summary>A button face in a theme's polished metal, with an optional icon before the caption; handlers are bound later.</summary>
    public static SceneObject Metal(SceneObject parent, string name, ThemeColors t, float x, float y, float w, float h, string caption = "",
        Texture? icon = null, float fontSize = 0.26f) =>
        Ui.Button(parent, name, x, y, w, h, caption, ButtonSkin.Metal(t), null, fontSize, icon);

    /// <summary>A raised dark panel with an edge in the theme's middle tone.</summary>
    public static SceneObject Panel(SceneObject parent, string name, float x, float y, float w, float h, ThemeColors t) =>
        Ui.Panel(parent, name, x, y, w, h, t);

    /// <summary>A coin in a theme's metal, diameter <paramref name="d"/>.</summary>
    public static void Coin(SceneObject parent, string name, ThemeColors t, float x, float y, float d) =>
        Picture(parent, name, x, y, d, d, Icons.Coin(t));

    /// <summary>A padlock, <paramref name="h"/> tall.</summary>
    public static void Lock(SceneObject parent, string name, Color color, float x, float y, float h) =>
        Picture(parent, name, x, y, h, h, Icons.Lock, color);

    /// <summary>A padlock on a small dark disc of diameter <paramref name="d"/>, for the corner of a locked tile.</summary>
    public static void LockBadge(SceneObject parent, string name, ThemeColors t, float x, float y, float d)
    {
        var disc = Box(parent, name, x, y, d, d, Color.FromHex(0x0E0D0B, 0.82f), shape: Shape.Ellipse, outline: t.Mid, outlineWidth: 0.02f);
        Lock(disc, name + "Lock", t.Light, 0f, 0.01f, d * 0.6f);
    }

    /// <summary>The watch-a-video symbol.</summary>
    public static void Play(SceneObject parent, string name, Color color, float x, float y, float h) =>
        Picture(parent, name, x, y, h, h, Icons.Play, color);

    /// <summary>A check mark badge: a disc with a tick.</summary>
    public static void Check(SceneObject parent, string name, Color disc, Color mark, float x, float y, float d)
    {
        var c = Box(parent, name, x, y, d, d, disc, shape: Shape.Ellipse, outline: mark.WithAlpha(0.35f), outlineWidth: d * 0.05f);
        Picture(c, name + "Tick", 0f, 0f, d * 0.6f, d * 0.6f, Icons.Check, mark);
    }

    /// <summary>A selection mark around a tile: a cream ring and a check badge in its upper right corner.</summary>
    public static SceneObject Marker(SceneObject tile, string name, float w, float h, float radius, float badge)
    {
        var m = Box(tile, name, 0f, 0f, w + 0.08f, h + 0.08f, Color.Clear, radius: radius, outline: SettingsLook.Cream, outlineWidth: 0.05f);
        Check(m, name + "Check", SettingsLook.Cream, SettingsLook.Ink, w / 2f - badge * 0.35f, h / 2f - badge * 0.35f, badge);
        return m;
    }
}
