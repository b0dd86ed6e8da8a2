using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.UiKit;

/// <summary>
/// The app's icons, painted once in code and shared. Most are white masks meant to be tinted by
/// the drawing colour (a sprite's colour multiplies its texture); the coins are painted in full
/// colour for each theme.
/// </summary>
public static class Icons
{
    private const int Size = 128;
    private static readonly Dictionary<string, Texture> Cache = new();
    private static readonly object Gate = new();

    /// <summary>A gear of eight teeth: the settings button.</summary>
    public static Texture Gear => Get("gear", () => Mask(p => Sdf.Gear(p, 8, 0.64f, 0.30f, 0.15f, 0.27f)));

    /// <summary>A five-pointed star.</summary>
    public static Texture Star => Get("star", () => Mask(p => Sdf.Star(p, new Vector2(0f, -0.06f), 0.98f, 0.42f) - 0.02f));

    /// <summary>An eighth note.</summary>
    public static Texture Note => Get("note", () => Mask(NoteShape));

    /// <summary>An eighth note with sound rings spreading to its right: hall reverberation.</summary>
    public static Texture Hall => Get("hall", () => Mask(p =>
    {
        var q = p + new Vector2(0.35f, 0f);
        float d = NoteShape(q * 1.25f) / 1.25f;
        for (int i = 0; i < 3; i++)
        {
            float ring = Sdf.Ring(p, new Vector2(-0.1f, -0.05f), 0.42f + i * 0.24f, 0.09f);
            ring = Sdf.Intersect(ring, -(p.X - 0.2f - i * 0.05f) + 0.0f);
            ring = Sdf.Intersect(ring, MathF.Abs(p.Y + 0.05f) - (0.28f + i * 0.14f));
            d = Sdf.Union(d, ring);
        }
        return d;
    }));

    /// <summary>A note crossed out: no reverberation.</summary>
    public static Texture Dry => Get("dry", () => Mask(p =>
    {
        float d = NoteShape(p * 1.1f) / 1.1f;
        d = Sdf.Cut(d, Sdf.Capsule(p, new Vector2(-0.8f, -0.8f), new Vector2(0.8f, 0.8f), 0.28f));
        return Sdf.Union(d, Sdf.Capsule(p, new Vector2(-0.72f, -0.72f), new Vector2(0.72f, 0.72f), 0.12f));
    }));

    /// <summary>A grand piano seen from above, lid closed: the grand piano.</summary>
    public static Texture Grand => Get("grand", () => Mask(p =>
    {
        // Straight spine on the left, the curved bentside narrowing to the tail at the top.
        Span<Vector2> body = stackalloc Vector2[13];
        body[0] = new Vector2(-0.62f, -0.62f);
        body[1] = new Vector2(0.62f, -0.62f);
        for (int i = 1; i <= 10; i++)
        {
            float t = i / 10f;
            float y = -0.62f + t * 1.54f;
            float x = 0.62f - 0.9f * MathF.Pow(t, 1.5f) + 0.25f * MathF.Sin(t * MathF.PI) * (1f - t);
            body[1 + i] = new Vector2(x, y);
        }
        body[12] = new Vector2(-0.62f, 0.92f);
        float d = Sdf.Polygon(p, body) - 0.04f;
        // The keyboard in front: a strip with the keys' gaps cut into it.
        float keys = Sdf.Box(p, new Vector2(0f, -0.8f), new Vector2(0.7f, 0.14f), 0.03f);
        d = Sdf.Cut(d, Sdf.Box(p, new Vector2(0f, -0.64f), new Vector2(0.8f, 0.035f)));
        for (int i = 1; i < 7; i++)
            keys = Sdf.Cut(keys, Sdf.Box(p, new Vector2(-0.7f + i * 0.2f, -0.82f), new Vector2(0.022f, 0.14f)));
        return Sdf.Union(d, keys);
    }));

    /// <summary>A stage keyboard on its stand: the electric piano.</summary>
    public static Texture Rhodes => Get("rhodes", () => Mask(p =>
    {
        float top = Sdf.Box(p, new Vector2(0f, 0.32f), new Vector2(0.92f, 0.2f), 0.06f);
        float keys = Sdf.Box(p, new Vector2(0f, 0.0f), new Vector2(0.92f, 0.13f), 0.03f);
        for (int i = 1; i < 9; i++)
            keys = Sdf.Cut(keys, Sdf.Box(p, new Vector2(-0.92f + i * 0.2044f, -0.02f), new Vector2(0.02f, 0.13f)));
        float d = Sdf.Union(top, keys);
        d = Sdf.Union(d, Sdf.Capsule(p, new Vector2(-0.62f, -0.1f), new Vector2(-0.62f, -0.84f), 0.11f));
        d = Sdf.Union(d, Sdf.Capsule(p, new Vector2(0.62f, -0.1f), new Vector2(0.62f, -0.84f), 0.11f));
        d = Sdf.Union(d, Sdf.Capsule(p, new Vector2(-0.82f, -0.86f), new Vector2(-0.42f, -0.86f), 0.1f));
        return Sdf.Union(d, Sdf.Capsule(p, new Vector2(0.42f, -0.86f), new Vector2(0.82f, -0.86f), 0.1f));
    }));

    /// <summary>An acoustic guitar, leaning: the guitar.</summary>
    public static Texture Guitar => Get("guitar", () => Mask(p =>
    {
        var q = Sdf.Rotate(p, -MathF.PI / 4f);
        float lower = Sdf.Circle(q, new Vector2(0f, -0.5f), 0.4f);
        float upper = Sdf.Circle(q, new Vector2(0f, -0.02f), 0.3f);
        float waist = Sdf.Box(q, new Vector2(0f, -0.26f), new Vector2(0.26f, 0.2f));
        float body = Sdf.Union(Sdf.Union(lower, upper), waist);
        body = Sdf.Cut(body, Sdf.Circle(q, new Vector2(0f, -0.2f), 0.11f));
        float neck = Sdf.Box(q, new Vector2(0f, 0.5f), new Vector2(0.065f, 0.36f));
        float head = Sdf.Box(q, new Vector2(0f, 0.95f), new Vector2(0.11f, 0.12f), 0.03f);
        float bridge = Sdf.Box(q, new Vector2(0f, -0.56f), new Vector2(0.14f, 0.035f));
        body = Sdf.Cut(body, Sdf.Box(q, new Vector2(0f, -0.56f), new Vector2(0.2f, 0.07f)));
        return Sdf.Union(Sdf.Union(Sdf.Union(body, neck), head), bridge);
    }));

    /// <summary>A tick.</summary>
    public static Texture Check => Get("check", () => Mask(p => Sdf.Union(
        Sdf.Capsule(p, new Vector2(-0.62f, 0.02f), new Vector2(-0.18f, -0.46f), 0.24f),
        Sdf.Capsule(p, new Vector2(-0.18f, -0.46f), new Vector2(0.66f, 0.54f), 0.24f))));

    /// <summary>A cross.</summary>
    public static Texture Cross => Get("cross", () => Mask(p => Sdf.Union(
        Sdf.Capsule(p, new Vector2(-0.55f, -0.55f), new Vector2(0.55f, 0.55f), 0.22f),
        Sdf.Capsule(p, new Vector2(-0.55f, 0.55f), new Vector2(0.55f, -0.55f), 0.22f))));

    /// <summary>A padlock: a locked item.</summary>
    public static Texture Lock => Get("lock", () => Mask(p =>
    {
        // The shackle: the upper half of a ring standing on two short legs.
        float shackle = Sdf.Cut(Sdf.Ring(p, new Vector2(0f, 0.25f), 0.36f, 0.16f), Sdf.Box(p, new Vector2(0f, -0.2f), new Vector2(1f, 0.45f)));
        float legs = Sdf.Union(Sdf.Box(p, new Vector2(-0.36f, 0.12f), new Vector2(0.08f, 0.14f)), Sdf.Box(p, new Vector2(0.36f, 0.12f), new Vector2(0.08f, 0.14f)));
        float body = Sdf.Box(p, new Vector2(0f, -0.35f), new Vector2(0.62f, 0.46f), 0.12f);
        body = Sdf.Cut(body, Sdf.Union(Sdf.Circle(p, new Vector2(0f, -0.26f), 0.12f), Sdf.Box(p, new Vector2(0f, -0.46f), new Vector2(0.045f, 0.16f))));
        return Sdf.Union(Sdf.Union(shackle, legs), body);
    }));

    /// <summary>A play triangle in a rounded frame: watch a video.</summary>
    public static Texture Play => Get("play", () => Mask(p =>
    {
        float frame = Sdf.Box(p, Vector2.Zero, new Vector2(0.9f, 0.66f), 0.2f);
        Span<Vector2> tri = stackalloc Vector2[] { new(-0.24f, -0.36f), new(0.4f, 0f), new(-0.24f, 0.36f) };
        return Sdf.Cut(frame, Sdf.Polygon(p, tri) - 0.03f);
    }));

    /// <summary>Three linked dots: share.</summary>
    public static Texture Share => Get("share", () => Mask(p =>
    {
        var a = new Vector2(0.5f, 0.55f);
        var b = new Vector2(-0.5f, 0f);
        var c = new Vector2(0.5f, -0.55f);
        float d = Sdf.Union(Sdf.Capsule(p, a, b, 0.12f), Sdf.Capsule(p, b, c, 0.12f));
        d = Sdf.Union(d, Sdf.Circle(p, a, 0.26f));
        d = Sdf.Union(d, Sdf.Circle(p, b, 0.26f));
        return Sdf.Union(d, Sdf.Circle(p, c, 0.26f));
    }));

    /// <summary>A chevron pointing left: back.</summary>
    public static Texture Back => Get("back", () => Mask(p => Sdf.Union(
        Sdf.Capsule(p, new Vector2(0.3f, 0.62f), new Vector2(-0.32f, 0f), 0.24f),
        Sdf.Capsule(p, new Vector2(-0.32f, 0f), new Vector2(0.3f, -0.62f), 0.24f))));

    /// <summary>A soft round glow, bright in the middle and fading out: highlights and the loading bar's head.</summary>
    public static Texture Glow => Get("glow", () =>
    {
        var t = new Texture(Size, Size);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f) / Size * 2f - 1f, dy = (y + 0.5f) / Size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Max(0f, 1f - r);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
            }
        }
        t.MarkChanged();
        return t;
    });

    /// <summary>
    /// A soft highlight for glossy faces: a rounded band, bright at its top and fading out towards
    /// its bottom, with soft edges. Stretch it over the upper part of a button and tint it with the
    /// strength wanted (white at some alpha).
    /// </summary>
    public static Texture Sheen => Get("sheen", () => Gradient(p => Sdf.Box(p, Vector2.Zero, new Vector2(0.92f, 0.8f), 0.5f), soft: 0.16f));

    /// <summary>The same highlight for round faces: an ellipse, bright at its top.</summary>
    public static Texture SheenRound => Get("sheenRound", () => Gradient(p => Sdf.Circle(p, Vector2.Zero, 0.9f), soft: 0.16f));

    /// <summary>A coin in the theme's metal: a rim, a raised face and a star struck into it.</summary>
    public static Texture Coin(ThemeColors theme) => Get("coin" + theme.Suffix, () =>
    {
        var painter = new MaskPainter(Size);
        painter.Fill(p => Sdf.Circle(p, Vector2.Zero, 0.96f), theme.Deep);
        painter.Fill(p => Sdf.Circle(p, Vector2.Zero, 0.86f), p => Color.Lerp(theme.Deep, theme.Light, Math.Clamp(0.55f + 0.5f * (p.Y - p.X) / 1.7f, 0f, 1f)));
        painter.Fill(p => Sdf.Ring(p, Vector2.Zero, 0.7f, 0.05f), theme.Deep.WithAlpha(0.8f));
        painter.Fill(p => Sdf.Star(p, new Vector2(0.03f, -0.07f), 0.5f, 0.21f), theme.Deep.WithAlpha(0.7f));
        painter.Fill(p => Sdf.Star(p, new Vector2(0f, -0.04f), 0.5f, 0.21f), p => Color.Lerp(theme.Mid, theme.Light, Math.Clamp(0.5f + p.Y, 0f, 1f)));
        return painter.ToTexture();
    });

    private static Texture Get(string key, Func<Texture> make)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(key, out var t))
            {
                t = make();
                Cache[key] = t;
            }
            return t;
        }
    }

    // White, with alpha falling from the top of the shape to its bottom and a soft edge.
    private static Texture Gradient(Func<Vector2, float> shape, float soft)
    {
        var t = new Texture(Size, Size);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) / Size * 2f - 1f, 1f - (y + 0.5f) / Size * 2f);
                float edge = Math.Clamp(-shape(p) / soft, 0f, 1f);
                float fall = Math.Clamp(0.5f + p.Y * 0.55f, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, edge * (0.15f + 0.85f * fall * fall)));
            }
        }
        t.MarkChanged();
        return t;
    }

    private static Texture Mask(Func<Vector2, float> shape) => new MaskPainter(Size).Fill(shape, Color.White).ToTexture();

    // An eighth note: a tilted oval head, a stem on its right and a flag curling down from its top.
    private static float NoteShape(Vector2 p)
    {
        var h = Sdf.Rotate(p - new Vector2(-0.18f, -0.52f), 0.45f);
        float head = Sdf.Ellipse(h, Vector2.Zero, new Vector2(0.3f, 0.21f));
        float stem = Sdf.Box(p, new Vector2(0.08f, 0.14f), new Vector2(0.055f, 0.64f));
        Span<Vector2> flag = stackalloc Vector2[]
        {
            new(0.03f, 0.78f), new(0.13f, 0.78f), new(0.22f, 0.6f), new(0.42f, 0.44f), new(0.54f, 0.22f),
            new(0.5f, -0.04f), new(0.42f, -0.14f), new(0.46f, 0.08f), new(0.4f, 0.26f), new(0.22f, 0.38f), new(0.06f, 0.44f),
        };
        return Sdf.Union(Sdf.Union(head, stem), Sdf.Polygon(p, flag) - 0.01f);
    }
}
