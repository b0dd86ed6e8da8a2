using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.UiKit;

/// <summary>
/// Builds the pieces the scenes are made of: plain rectangles and pictures, labels, buttons,
/// panels, dialogs with a dimming blocker, and gold/silver theme pairs. Positions are relative
/// to the parent, in world units (the design screen is 12.8 by 7.2, centred on 0, y up; a window
/// of another shape shows more around it, which the scenes fill as they lay themselves out).
/// </summary>
public static class Ui
{
    /// <summary>Width of the screen in world units.</summary>
    public const float ScreenWidth = 12.8f;

    /// <summary>Height of the screen in world units.</summary>
    public const float ScreenHeight = 7.2f;

    /// <summary>An empty object: a container for others.</summary>
    public static SceneObject Node(SceneObject parent, string name, float x = 0f, float y = 0f)
    {
        var o = parent.CreateChild(name);
        o.LocalPosition = new Vector3(x, y, 0f);
        return o;
    }

    /// <summary>A filled rectangle (flat, or a gradient from <paramref name="top"/> to <paramref name="bottom"/>).</summary>
    public static SceneObject Rect(SceneObject parent, string name, float x, float y, float w, float h, Color top,
        Color? bottom = null, float radius = 0f, Color? outline = null, float outlineWidth = 0.02f)
    {
        var o = Node(parent, name, x, y);
        o.Size = new Vector2(w, h);
        var s = o.AddComponent<Sprite>();
        s.Color = top;
        s.BottomColor = bottom;
        s.CornerRadius = radius;
        s.OutlineColor = outline;
        s.OutlineWidth = outlineWidth;
        return o;
    }

    /// <summary>An ellipse filling the given box.</summary>
    public static SceneObject Ellipse(SceneObject parent, string name, float x, float y, float w, float h, Color color, Color? bottom = null, Color? outline = null, float outlineWidth = 0.02f)
    {
        var o = Rect(parent, name, x, y, w, h, color, bottom, 0f, outline, outlineWidth);
        o.GetComponent<Sprite>()!.Shape = Shape.Ellipse;
        return o;
    }

    /// <summary>A triangle (one of the engine's triangle shapes) filling the given box.</summary>
    public static SceneObject Triangle(SceneObject parent, string name, float x, float y, float w, float h, Shape direction, Color color, Color? bottom = null)
    {
        var o = Rect(parent, name, x, y, w, h, color, bottom);
        o.GetComponent<Sprite>()!.Shape = direction;
        return o;
    }

    /// <summary>A picture stretched over the given box, tinted (white keeps its own colours).</summary>
    public static SceneObject Image(SceneObject parent, string name, float x, float y, float w, float h, Texture texture, Color? tint = null, Color? bottomTint = null)
    {
        var o = Rect(parent, name, x, y, w, h, tint ?? Color.White, bottomTint);
        o.GetComponent<Sprite>()!.Texture = texture;
        return o;
    }

    /// <summary>
    /// A line of text in a box. With <paramref name="shadow"/>, a copy in that colour is laid just
    /// below and to the right first (an object named like this one plus "Shadow", placed before it),
    /// which keeps light text readable on busy wood. The shadow follows later changes of the text.
    /// </summary>
    public static SceneObject Label(SceneObject parent, string name, float x, float y, float w, float h, string text, float fontSize, Color color,
        bool bold = false, TextAlign align = TextAlign.Center, Color? shadow = null)
    {
        SceneObject? s = null;
        if (shadow is { } sc)
        {
            float off = MathF.Max(0.012f, fontSize * 0.05f);
            s = Node(parent, name + "Shadow", x + off, y - off);
            s.Size = new Vector2(w, h);
            SetText(s.AddComponent<Text>(), text, fontSize, sc, bold, align);
        }
        var o = Node(parent, name, x, y);
        o.Size = new Vector2(w, h);
        var main = o.AddComponent<Text>();
        SetText(main, text, fontSize, color, bold, align);
        if (s != null)
            s.AddComponent<MirrorText>().Source = main;
        return o;
    }

    /// <summary>
    /// A button: a hit target with a <see cref="Button"/>, a face in the skin's gradient with a
    /// light edge along its top, an optional icon left of the caption, and the caption.
    /// <paramref name="onClick"/>, when given, is bound to the button.
    /// </summary>
    public static SceneObject Button(SceneObject parent, string name, float x, float y, float w, float h, string caption, ButtonSkin skin,
        Action? onClick = null, float fontSize = 0.28f, Texture? icon = null)
    {
        float radius = MathF.Min(h / 2f, 0.16f);
        var o = Rect(parent, name, x, y, w, h, skin.Top, skin.Bottom, radius, skin.Outline, 0.025f);
        o.HitTarget = true;
        var b = o.AddComponent<Button>();
        if (onClick != null)
            b.OnClick(onClick);
        // Metal faces shine; dark ones only glint.
        float lum = 0.3f * skin.Top.R + 0.59f * skin.Top.G + 0.11f * skin.Top.B;
        Sheen(o, 0f, h * 0.22f, w - radius * 0.8f, h * 0.5f, lum > 0.5f ? 0.38f : 0.08f);
        float textX = 0f;
        if (icon != null)
        {
            float isz = h * 0.52f;
            float textW = Game.Current.Services.Text.Width(caption, fontSize, bold: true);
            float total = isz + 0.12f + textW;
            Image(o, "Icon", -total / 2f + isz / 2f, 0f, isz, isz, icon, skin.Caption);
            textX = -total / 2f + isz + 0.12f + textW / 2f;
        }
        if (caption.Length > 0)
            Label(o, "Caption", textX, 0f, w, h, caption, fontSize, skin.Caption, bold: true);
        return o;
    }

    /// <summary>A round button carrying only an icon.</summary>
    public static SceneObject IconButton(SceneObject parent, string name, float x, float y, float size, Texture icon, ButtonSkin skin, Action? onClick = null)
    {
        var o = Ellipse(parent, name, x, y, size, size, skin.Top, skin.Bottom, skin.Outline, 0.025f);
        o.HitTarget = true;
        var b = o.AddComponent<Button>();
        if (onClick != null)
            b.OnClick(onClick);
        Image(o, "Sheen", 0f, size * 0.2f, size * 0.74f, size * 0.5f, Icons.SheenRound, Color.White.WithAlpha(0.35f));
        Image(o, "Icon", 0f, 0f, size * 0.56f, size * 0.56f, icon, skin.Caption);
        return o;
    }

    /// <summary>A glossy highlight (<see cref="Icons.Sheen"/>) of the given strength over part of a face.</summary>
    public static SceneObject Sheen(SceneObject parent, float x, float y, float w, float h, float strength, string name = "Sheen") =>
        Image(parent, name, x, y, w, h, Icons.Sheen, Color.White.WithAlpha(strength));

    /// <summary>
    /// A full-screen dimming layer that takes every pointer, so nothing beneath it (keys, buttons)
    /// reacts while a dialog is up. Placed at the centre of the screen whatever its parent.
    /// </summary>
    public static SceneObject Blocker(SceneObject parent, string name = "Blocker", Color? dim = null)
    {
        var o = parent.CreateChild(name);
        o.Position = Vector3.Zero;
        o.Size = new Vector2(ScreenWidth, ScreenHeight);
        o.HitTarget = true;
        o.AddComponent<Sprite>().Color = dim ?? Palette.Dim;
        FillView.On(o);
        return o;
    }

    /// <summary>
    /// A raised panel: a soft shadow, a dark warm gradient, a metal outline in the theme's colour
    /// and a thin light line along the inside of its top edge.
    /// </summary>
    public static SceneObject Panel(SceneObject parent, string name, float x, float y, float w, float h, ThemeColors theme)
    {
        var shadowNode = Node(parent, name + "Shadow", x, y);
        for (int i = 3; i >= 1; i--)
            Rect(shadowNode, "Soft" + i, 0.03f, -0.06f, w + i * 0.09f, h + i * 0.09f, Color.Black.WithAlpha(0.13f), radius: 0.22f + i * 0.05f);
        var panel = Rect(parent, name, x, y, w, h, Palette.PanelTop, Palette.PanelBottom, 0.22f, theme.Mid, 0.03f);
        Rect(panel, "Edge", 0f, h / 2f - 0.05f, w - 0.5f, 0.012f, Color.White.WithAlpha(0.14f));
        return panel;
    }

    /// <summary>
    /// A dialog: a root object on its own layer holding a blocker, a centred panel, a title and an
    /// optional message (lines split by '\n'). The dialog starts hidden; add its buttons to
    /// <see cref="DialogParts.Panel"/>.
    /// </summary>
    public static DialogParts Dialog(Scene scene, string name, int layer, float w, float h, string title, string? message, ThemeColors theme,
        float titleSize = 0.42f, float messageSize = 0.25f)
    {
        var root = scene.Create(name);
        root.Layer = layer;
        var blocker = Blocker(root);
        var panel = Panel(root, "Panel", 0f, 0f, w, h, theme);
        var titleObj = Label(panel, "Title", 0f, h / 2f - 0.52f, w - 0.6f, 0.6f, title, titleSize, theme.Light, bold: true, shadow: Color.Black.WithAlpha(0.6f));
        Rect(panel, "Rule", 0f, h / 2f - 0.92f, MathF.Min(2.4f, w * 0.45f), 0.018f, theme.Mid.WithAlpha(0.7f));
        SceneObject? msg = null;
        if (message != null)
        {
            int lines = message.Split('\n').Length;
            float mh = lines * messageSize * 1.45f;
            msg = Label(panel, "Message", 0f, h / 2f - 1.1f - mh / 2f, w - 0.8f, mh, message, messageSize, Palette.PanelText);
        }
        // Centred, fitted to the window and never drawn too small to read.
        LegibleFit.On(root, new Vector2(w + 0.3f, h + 0.3f), panel, root.FindChild("PanelShadow")!);
        root.SetActive(false);
        return new DialogParts(root, blocker, panel, titleObj, msg);
    }

    /// <summary>
    /// A theme pair: two objects named <paramref name="stem"/> + "Gold" and + "Silver" at the
    /// parent's origin, each dressed by <paramref name="build"/> in its theme's colours.
    /// </summary>
    public static (SceneObject Gold, SceneObject Silver) ThemePair(SceneObject parent, string stem, Action<SceneObject, ThemeColors> build)
    {
        var gold = Node(parent, stem + Palette.Gold.Suffix);
        build(gold, Palette.Gold);
        var silver = Node(parent, stem + Palette.Silver.Suffix);
        build(silver, Palette.Silver);
        return (gold, silver);
    }

    /// <summary>Shows the half of a theme pair that matches the theme and hides the other.</summary>
    public static void ShowTheme(SceneObject gold, SceneObject silver, bool isGold)
    {
        gold.SetActive(isGold);
        silver.SetActive(!isGold);
    }

    private static void SetText(Text t, string text, float fontSize, Color color, bool bold, TextAlign align)
    {
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Bold = bold;
        t.Align = align;
    }
}
