using System.Numerics;
using Tessaro.Engine;
using Tessaro.Scenes.Ui;

namespace Tessaro.Ads.Local;

/// <summary>Small builders for the ads' drawings: filled shapes, labels and the cards' pictures.</summary>
internal static class AdArt
{
    public static readonly Color BadgeYellow = Color.FromHex(0xF2C94C);
    public static readonly Color Ink = Color.FromHex(0x1B1B1F);

    /// <summary>A child filled with a colour.</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h, Color color, float radius = 0f, Shape shape = Shape.Rectangle)
    {
        var o = Ui.Rect(parent, name, x, y, w, h, color, radius: radius);
        o.GetComponent<Sprite>()!.Shape = shape;
        return o;
    }

    /// <summary>A child with a vertical gradient.</summary>
    public static SceneObject Gradient(SceneObject parent, string name, float x, float y, float w, float h, Color top, Color bottom, float radius = 0f) =>
        Ui.Rect(parent, name, x, y, w, h, top, bottom, radius);

    /// <summary>An outline only: a shape with a transparent fill.</summary>
    public static SceneObject Ring(SceneObject parent, string name, float x, float y, float w, float h, Color line, float width)
    {
        var o = Box(parent, name, x, y, w, h, Color.Clear, 0f, Shape.Ellipse);
        var s = o.GetComponent<Sprite>()!;
        s.OutlineColor = line;
        s.OutlineWidth = width;
        return o;
    }

    /// <summary>A child showing a text in its rectangle.</summary>
    public static Text Label(SceneObject parent, string name, float x, float y, float w, float h, string value, float fontSize, Color color, bool bold = false, TextAlign align = TextAlign.Center) =>
        Ui.Label(parent, name, x, y, w, h, value, fontSize, color, bold, align).GetComponent<Text>()!;

    /// <summary>The small yellow "Ad" mark every ad carries.</summary>
    public static void Badge(SceneObject parent, float x, float y, float scale = 1f)
    {
        var b = Box(parent, "AdBadge", x, y, 0.52f * scale, 0.34f * scale, BadgeYellow, 0.07f * scale);
        Label(b, "AdBadgeText", 0f, 0f, 0.5f * scale, 0.28f * scale, "Ad", 0.18f * scale, Ink, bold: true);
    }

    /// <summary>A round button with a cross drawn as a letter, which every font has.</summary>
    public static SceneObject CloseButton(SceneObject parent, string name, float x, float y, float diameter, Action onClick)
    {
        var o = Box(parent, name, x, y, diameter, diameter, Color.FromHex(0x000000, 0.55f), 0f, Shape.Ellipse);
        var s = o.GetComponent<Sprite>()!;
        s.OutlineColor = Color.White.WithAlpha(0.8f);
        s.OutlineWidth = 0.03f;
        o.HitTarget = true;
        o.AddComponent<Button>().OnClick(onClick);
        Label(o, name + "Glyph", 0f, 0f, diameter, diameter, "X", diameter * 0.45f, Color.White, bold: true);
        return o;
    }

    /// <summary>Draws a card's picture inside a frame of the given size centred on <paramref name="at"/>.</summary>
    public static void Picture(SceneObject at, AdPicture picture)
    {
        switch (picture)
        {
            case AdPicture.Guitar:
                Guitar(at);
                break;
            case AdPicture.Reverb:
                Reverb(at);
                break;
            case AdPicture.Styles:
                Styles(at);
                break;
            case AdPicture.Labels:
                Keys(at, 0f, 0f, 0.78f, 2.3f, labels: true);
                break;
            case AdPicture.Electric:
                Electric(at);
                break;
        }
    }

    /// <summary>A row of seven white keys with the five black keys of an octave.</summary>
    public static void Keys(SceneObject at, float cx, float cy, float keyWidth, float keyHeight, bool labels)
    {
        string[] names = { "C", "D", "E", "F", "G", "A", "B" };
        Color[] dots = { Color.FromHex(0xE74C3C), Color.FromHex(0xE67E22), Color.FromHex(0xF1C40F), Color.FromHex(0x2ECC71), Color.FromHex(0x3498DB), Color.FromHex(0x6C5CE7), Color.FromHex(0xE84393) };
        float left = cx - keyWidth * 3f;
        for (int i = 0; i < 7; i++)
        {
            var k = Box(at, "Key" + names[i], left + i * keyWidth, cy, keyWidth * 0.94f, keyHeight, Color.FromHex(0xFBFBF8), keyWidth * 0.08f);
            k.GetComponent<Sprite>()!.BottomColor = Color.FromHex(0xE3E1DA);
            if (labels)
            {
                Box(k, "Dot", 0f, -keyHeight * 0.3f, keyWidth * 0.72f, keyWidth * 0.72f, dots[i], 0f, Shape.Ellipse);
                Label(k, "Name", 0f, -keyHeight * 0.3f, keyWidth * 0.5f, keyWidth * 0.5f, names[i], keyWidth * 0.32f, Ink, bold: true);
            }
        }
        int[] blackAfter = { 0, 1, 3, 4, 5 };
        foreach (int i in blackAfter)
        {
            var b = Box(at, "Black", left + (i + 0.5f) * keyWidth, cy + keyHeight * 0.2f, keyWidth * 0.58f, keyHeight * 0.6f, Color.FromHex(0x2A2A2E), keyWidth * 0.06f);
            b.GetComponent<Sprite>()!.BottomColor = Color.FromHex(0x0E0E10);
        }
    }

    private static void Guitar(SceneObject at)
    {
        var guitar = at.CreateChild("Guitar");
        guitar.LocalPosition = new Vector3(-0.3f, 0f, 0f);
        at = guitar;
        var wood = Color.FromHex(0xD69A4E);
        var rim = Color.FromHex(0x6B3B14);
        var neck = Color.FromHex(0x4A2C14);
        Box(at, "Neck", 1.55f, 0f, 3.3f, 0.3f, neck, 0.05f);
        Box(at, "Head", 3.45f, 0f, 0.65f, 0.5f, neck, 0.1f);
        for (int i = 0; i < 6; i++)
            Box(at, "Peg", 3.25f + (i % 3) * 0.2f, i < 3 ? 0.32f : -0.32f, 0.1f, 0.14f, Color.FromHex(0xCFCFCF), 0.03f);
        for (int f = 0; f < 8; f++)
            Box(at, "Fret", 0.15f + f * 0.38f, 0f, 0.025f, 0.3f, Color.FromHex(0xBDBDBD));
        var lower = Box(at, "Lower", -1.75f, 0f, 1.95f, 1.8f, wood, 0f, Shape.Ellipse);
        var ls = lower.GetComponent<Sprite>()!;
        ls.OutlineColor = rim;
        ls.OutlineWidth = 0.06f;
        var upper = Box(at, "Upper", -0.55f, 0f, 1.45f, 1.35f, wood, 0f, Shape.Ellipse);
        var us = upper.GetComponent<Sprite>()!;
        us.OutlineColor = rim;
        us.OutlineWidth = 0.06f;
        Box(at, "Waist", -1.1f, 0f, 0.9f, 1.22f, wood);
        Box(at, "Hole", -0.8f, 0f, 0.62f, 0.62f, Color.FromHex(0x1E0F05), 0f, Shape.Ellipse);
        Box(at, "Bridge", -2.05f, 0f, 0.14f, 0.62f, Color.FromHex(0x3B200B), 0.03f);
        for (int i = 0; i < 6; i++)
            Box(at, "String", 0.7f, -0.125f + i * 0.05f, 5.5f, 0.012f, Color.FromHex(0xF0F0F0, 0.9f));
    }

    private static void Reverb(SceneObject at)
    {
        for (int i = 4; i >= 1; i--)
        {
            float d = 0.62f + i * 0.52f;
            Ring(at, "Wave", 0f, 0f, d, d, Color.White.WithAlpha(0.9f - i * 0.18f), 0.045f);
        }
        // A quaver in the middle of the waves.
        Box(at, "NoteHead", -0.12f, -0.22f, 0.42f, 0.3f, Color.White, 0f, Shape.Ellipse);
        Box(at, "NoteStem", 0.06f, 0.2f, 0.05f, 0.85f, Color.White);
        Box(at, "NoteFlag", 0.2f, 0.5f, 0.26f, 0.24f, Color.White, 0.05f, Shape.TriangleDown);
    }

    private static void Styles(SceneObject at)
    {
        Color[] woods = { Color.FromHex(0xF2EDE4), Color.FromHex(0x8B5A2B), Color.FromHex(0x33261F), Color.FromHex(0x7A1F1F) };
        Color[] lines = { Color.FromHex(0xD93A3A), Color.FromHex(0x3A6FD9), Color.FromHex(0x3AB55A), Color.FromHex(0xE8C23A), Color.FromHex(0x5A5A5A) };
        for (int i = 0; i < 4; i++)
        {
            var w = Box(at, "Wood", -2.4f + i * 1.6f, 0.25f, 1.35f, 1.8f, woods[i], 0.12f);
            w.GetComponent<Sprite>()!.BottomColor = woods[i].Scaled(0.75f);
            Box(w, "Line", 0f, 0.62f, 1.1f, 0.09f, lines[i], 0.03f);
            Box(w, "Keys", 0f, -0.2f, 1.1f, 0.7f, Color.FromHex(0xFAFAFA), 0.05f);
        }
        for (int i = 0; i < 5; i++)
            Box(at, "Dot", -1.6f + i * 0.8f, -1.05f, 0.36f, 0.36f, lines[i], 0f, Shape.Ellipse);
    }

    private static void Electric(SceneObject at)
    {
        var caseTop = Color.FromHex(0x5B1A1A);
        var c = Box(at, "Case", 0f, 0f, 6.2f, 1.9f, caseTop, 0.22f);
        c.GetComponent<Sprite>()!.BottomColor = Color.FromHex(0x2A0B0B);
        Box(c, "Panel", 0f, 0.62f, 5.7f, 0.34f, Color.FromHex(0x1A1A1A), 0.06f);
        for (int i = 0; i < 5; i++)
            Box(c, "Knob", -2.4f + i * 0.45f, 0.62f, 0.2f, 0.2f, Color.FromHex(0xD0D0D0), 0f, Shape.Ellipse);
        Label(c, "Brand", 1.5f, 0.62f, 2.4f, 0.3f, "ELECTRIC", 0.2f, Color.FromHex(0xE0C080), bold: true);
        for (int o = 0; o < 2; o++)
            Keys(c, -1.4f + o * 2.8f, -0.25f, 0.4f, 1.0f, labels: false);
    }
}
