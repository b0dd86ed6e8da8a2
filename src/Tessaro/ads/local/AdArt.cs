using System.Numerics;
using Tessaro.Engine;
using Tessaro.UiKit;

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
            case AdPicture.Letters:
                Letters(at);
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

    // An acoustic guitar lying on its side: a spruce top whose two bouts and waist are one outline,
    // a rosette round the sound hole, a pickguard, the bridge, a fretted neck and a headstock.
    private static void Guitar(SceneObject at)
    {
        var g = at.CreateChild("Guitar");
        g.LocalPosition = new Vector3(-0.35f, -0.05f, 0f);
        var rim = Color.FromHex(0x5A2E0E);
        var top = Color.FromHex(0xE8B66E);
        var topLow = Color.FromHex(0xC98A3E);
        // The body's rim: the same shapes a little larger, drawn first, so only the outer edge shows.
        BodyShapes(g, "Rim", 0.07f, rim, rim);
        BodyShapes(g, "Top", 0f, top, topLow);
        Box(g, "Pickguard", -0.62f, -0.34f, 0.62f, 0.5f, Color.FromHex(0x3A1F0C, 0.85f), 0f, Shape.Ellipse);
        Ring(g, "Rosette", -0.8f, 0f, 0.82f, 0.82f, Color.FromHex(0x7A4A1E), 0.05f);
        Ring(g, "RosetteInner", -0.8f, 0f, 0.72f, 0.72f, Color.FromHex(0x2A160A), 0.025f);
        Box(g, "Hole", -0.8f, 0f, 0.6f, 0.6f, Color.FromHex(0x1A0D04), 0f, Shape.Ellipse);
        var bridge = Box(g, "Bridge", -2.02f, 0f, 0.2f, 0.7f, Color.FromHex(0x2E1808), 0.05f);
        Box(bridge, "Saddle", 0.04f, 0f, 0.035f, 0.5f, Color.FromHex(0xF2EBDD));
        // Neck and fretboard from the body to the headstock.
        var neck = Box(g, "Neck", 1.2f, 0f, 2.75f, 0.34f, Color.FromHex(0x6E4220), 0.04f);
        neck.GetComponent<Sprite>()!.BottomColor = Color.FromHex(0x4A2A12);
        Box(neck, "Fretboard", 0f, 0f, 2.75f, 0.27f, Color.FromHex(0x2A1A10));
        for (int f = 0; f < 10; f++)
            Box(neck, "Fret", -1.2f + f * 0.26f - f * f * 0.006f, 0f, 0.022f, 0.27f, Color.FromHex(0xC9C9C9));
        foreach (int f in new[] { 2, 4, 6, 8 })
            Box(neck, "Inlay", -1.2f + (f + 0.5f) * 0.26f - f * f * 0.006f, 0f, 0.06f, 0.06f, Color.FromHex(0xEDE6DA), 0f, Shape.Ellipse);
        var head = Box(g, "Head", 2.95f, 0f, 0.78f, 0.5f, Color.FromHex(0x3A2210), 0.14f);
        head.GetComponent<Sprite>()!.BottomColor = Color.FromHex(0x24140A);
        for (int i = 0; i < 3; i++)
        {
            float x = 2.75f + i * 0.22f;
            Box(g, "PegUp", x, 0.34f, 0.12f, 0.2f, Color.FromHex(0xE0E0E0), 0.05f);
            Box(g, "PegDown", x, -0.34f, 0.12f, 0.2f, Color.FromHex(0xE0E0E0), 0.05f);
        }
        // Six strings from the bridge to the nut, the low ones thicker.
        for (int i = 0; i < 6; i++)
            Box(g, "String", 0.45f, -0.11f + i * 0.044f, 4.9f, 0.012f + (5 - i) * 0.0025f, Color.FromHex(0xF4F1EA, 0.92f));
    }

    private static void BodyShapes(SceneObject g, string name, float grow, Color color, Color bottom)
    {
        var lower = Box(g, name + "Lower", -1.75f, 0f, 1.95f + 2f * grow, 1.8f + 2f * grow, color, 0f, Shape.Ellipse);
        lower.GetComponent<Sprite>()!.BottomColor = bottom;
        var upper = Box(g, name + "Upper", -0.55f, 0f, 1.4f + 2f * grow, 1.36f + 2f * grow, color, 0f, Shape.Ellipse);
        upper.GetComponent<Sprite>()!.BottomColor = bottom;
        // The waist, kept inside both bouts' outline so it only softens the join.
        var waist = Box(g, name + "Waist", -1.05f, 0f, 0.7f + 2f * grow, 1.08f + 2f * grow, color, 0.3f);
        waist.GetComponent<Sprite>()!.BottomColor = bottom;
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

    // Four little pianos, each in one style: its wood finish, its highlight line and a real octave of keys.
    private static void Styles(SceneObject at)
    {
        (int Wood, int Line)[] shown = { (0, 0), (1, 1), (2, 2), (3, 3) };
        const float w = 1.5f, woodH = 0.62f, keysH = 0.72f;
        for (int i = 0; i < shown.Length; i++)
        {
            var (wood, line) = shown[i];
            var piano = at.CreateChild("StylePiano" + i);
            piano.LocalPosition = new Vector3(-2.55f + i * 1.7f, 0.22f, 0f);
            Box(piano, "Shadow", 0.04f, -0.06f, w + 0.1f, woodH + keysH + 0.14f, Color.Black.WithAlpha(0.35f), 0.1f);
            var body = Box(piano, "Body", 0f, 0f, w + 0.06f, woodH + keysH + 0.1f, Color.FromHex(0x0E0D0B), 0.08f);
            Ui.Image(body, "Wood", 0f, (keysH + 0.1f) / 2f - 0.02f, w, woodH, WoodTextures.Get((WoodFinish)wood, w, woodH));
            Box(body, "Line", 0f, keysH / 2f - 0.24f, w, 0.07f, Palette.Lines[line]);
            Ui.Image(body, "Keys", 0f, -woodH / 2f + 0.01f, w, keysH, MiniKeys.Octave());
        }
        for (int i = 0; i < 5; i++)
        {
            var dot = Box(at, "Dot", -1.6f + i * 0.8f, -1.12f, 0.34f, 0.34f, Palette.Lines[i], 0f, Shape.Ellipse);
            var ds = dot.GetComponent<Sprite>()!;
            ds.OutlineColor = Color.White.WithAlpha(0.75f);
            ds.OutlineWidth = 0.03f;
        }
    }

    // An octave of keys with the computer keys that play them beneath.
    private static void Letters(SceneObject at)
    {
        Keys(at, 0f, 0.42f, 0.62f, 1.55f, labels: false);
        string[] caps = { "Z", "X", "C", "V", "B", "N", "M" };
        for (int i = 0; i < caps.Length; i++)
        {
            var cap = Box(at, "Cap" + caps[i], -1.86f + i * 0.62f, -0.92f, 0.5f, 0.5f, Color.FromHex(0x26282C), 0.08f);
            var cs = cap.GetComponent<Sprite>()!;
            cs.BottomColor = Color.FromHex(0x141518);
            cs.OutlineColor = Color.White.WithAlpha(0.35f);
            cs.OutlineWidth = 0.02f;
            Label(cap, "CapLetter", 0f, 0.02f, 0.5f, 0.45f, caps[i], 0.24f, Color.White, bold: true);
        }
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
