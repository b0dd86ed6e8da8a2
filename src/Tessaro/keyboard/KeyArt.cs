using Tessaro.Engine;

namespace Tessaro.Keyboard;

/// <summary>
/// The pictures of the keys, painted once per process at twice the virtual screen's resolution and
/// shared by every keyboard built: ivory white keys and glossy black keys, each raised and pressed,
/// the soft shadow a black key casts on the white keys, the shadow strip along a white key's right
/// edge, and the disc of the coloured note labels. A pressed key is darker, shows less of its front
/// edge and is drawn a little lower, so it reads as sunk below its raised neighbours.
/// </summary>
internal static class KeyArt
{
    /// <summary>Texture pixels per world unit.</summary>
    private const float PixelsPerUnit = 200f;

    private static readonly Lazy<Texture> whiteUp = new(() => PaintWhite(pressed: false));
    private static readonly Lazy<Texture> whiteDown = new(() => PaintWhite(pressed: true));
    private static readonly Lazy<Texture> blackUp = new(() => PaintBlack(pressed: false));
    private static readonly Lazy<Texture> blackDown = new(() => PaintBlack(pressed: true));
    private static readonly Lazy<Texture> castShadow = new(PaintCastShadow);
    private static readonly Lazy<Texture> edgeShadow = new(PaintEdgeShadow);
    private static readonly Lazy<Texture> disc = new(PaintDisc);

    /// <summary>A raised white key, <see cref="KeyboardLayout.WhiteDrawnWidth"/> by <see cref="KeyboardLayout.WhiteHeight"/>.</summary>
    public static Texture WhiteUp => whiteUp.Value;

    /// <summary>A pressed white key, <see cref="KeyboardLayout.WhiteDrawnWidth"/> by <see cref="KeyboardLayout.WhiteDownHeight"/>.</summary>
    public static Texture WhiteDown => whiteDown.Value;

    /// <summary>A raised black key, <see cref="KeyboardLayout.BlackWidth"/> by <see cref="KeyboardLayout.BlackHeight"/>.</summary>
    public static Texture BlackUp => blackUp.Value;

    /// <summary>A pressed black key, <see cref="KeyboardLayout.BlackWidth"/> by <see cref="KeyboardLayout.BlackDownHeight"/>.</summary>
    public static Texture BlackDown => blackDown.Value;

    /// <summary>The soft shadow under a black key, white with alpha (tint it black).</summary>
    public static Texture CastShadow => castShadow.Value;

    /// <summary>The shadow strip along a white key's right edge: clear on the left, darkest on the right.</summary>
    public static Texture EdgeShadow => edgeShadow.Value;

    /// <summary>A smooth white disc, tinted by the note colour.</summary>
    public static Texture Disc => disc.Value;

    private static Texture PaintWhite(bool pressed)
    {
        float w = KeyboardLayout.WhiteDrawnWidth;
        float h = pressed ? KeyboardLayout.WhiteDownHeight : KeyboardLayout.WhiteHeight;
        // The front edge: a raised key shows its front face, a pressed one only a sliver of it.
        float lip = pressed ? 0.04f : 0.15f;
        // A sunk key leaves the light: its top turns a warm grey (the velocity's tint deepens it).
        var topFar = pressed ? Color.FromHex(0xE2DACA) : Color.FromHex(0xECE7DA);
        var topNear = pressed ? Color.FromHex(0xF2ECDE) : Color.FromHex(0xFDFBF4);
        var lipTop = pressed ? Color.FromHex(0xDCD4C3) : Color.FromHex(0xE4DFD2);
        var lipBottom = pressed ? Color.FromHex(0xC6BEAC) : Color.FromHex(0xC8C2B3);
        // The shadow of the fallboard over the far end reaches further onto a sunk key.
        float fallShadow = pressed ? 0.45f : 0.22f;
        float fallReach = pressed ? 0.6f : 0.14f;
        return Paint(w, h, (x, y) =>
        {
            float cover = Cover(RoundedBottomRect(x, y, w, h, 0.07f));
            if (cover <= 0f)
                return Color.Clear;
            float edge = MathF.Min(x, w - x);
            Color c;
            if (y < h - lip)
            {
                c = Color.Lerp(topFar, topNear, SmoothStep(0f, 2.6f, y));
                c = c.Scaled(1f - fallShadow * MathF.Exp(-y / fallReach));
                c = c.Scaled(1f - 0.07f * MathF.Exp(-edge / 0.025f));
                if (pressed)
                {
                    // The raised neighbours' sides shade both edges of a sunk key.
                    c = c.Scaled(1f - 0.22f * MathF.Exp(-x / 0.07f));
                    c = c.Scaled(1f - 0.14f * MathF.Exp(-(w - x) / 0.05f));
                }
                // The rounded front edge of the top catches the light.
                float toLip = h - lip - y;
                if (toLip < 0.03f)
                    c = Color.Lerp(c, Color.White, 0.55f * (1f - toLip / 0.03f));
            }
            else
            {
                float t = (y - (h - lip)) / lip;
                c = Color.Lerp(lipTop, lipBottom, t);
                c = c.Scaled(1f - 0.12f * MathF.Exp(-edge / 0.03f));
            }
            return c.WithAlpha(cover);
        });
    }

    private static Texture PaintBlack(bool pressed)
    {
        float w = KeyboardLayout.BlackWidth;
        float h = pressed ? KeyboardLayout.BlackDownHeight : KeyboardLayout.BlackHeight;
        float side = 0.055f;
        // The sloped front of the key: long on a raised key, short once it is pushed down.
        float slope = pressed ? 0.11f : 0.27f;
        float faceBottom = h - slope;
        // A sunk black key's face turns matt, its far end in the fallboard's shadow; painted light,
        // as a soft strike leaves it, and tinted deeper the harder it is struck.
        var faceFar = pressed ? Color.FromHex(0x3A3A42) : Color.FromHex(0x2C2C31);
        var faceNear = pressed ? Color.FromHex(0x55555F) : Color.FromHex(0x161619);
        var slopeTop = pressed ? Color.FromHex(0x6A6A74) : Color.FromHex(0x47474E);
        var slopeBottom = pressed ? Color.FromHex(0x3C3C44) : Color.FromHex(0x1C1C20);
        float gloss = pressed ? 0.02f : 0.13f;
        return Paint(w, h, (x, y) =>
        {
            float cover = Cover(RoundedBottomRect(x, y, w, h, 0.05f));
            if (cover <= 0f)
                return Color.Clear;
            Color c;
            bool inFace = x > side && x < w - side && y < faceBottom;
            // The slope widens towards the front, where the key's sides meet the white keys.
            float slopeT = (y - faceBottom) / (h - 0.025f - faceBottom);
            float slopeInset = side * (1f - 0.75f * slopeT);
            bool inSlope = x > slopeInset && x < w - slopeInset && y >= faceBottom && y < h - 0.025f;
            if (inFace)
            {
                c = Color.Lerp(faceFar, faceNear, SmoothStep(0f, faceBottom, y));
                // A soft lengthwise highlight, as on polished keys, fading towards the front.
                float band = MathF.Exp(-MathF.Pow((x - w * 0.34f) / 0.07f, 2f));
                float along = 1f - SmoothStep(faceBottom * 0.55f, faceBottom, y);
                c = Color.Lerp(c, Color.White, gloss * band * (0.35f + 0.65f * along));
                float toSlope = faceBottom - y;
                if (toSlope < 0.02f)
                    c = Color.Lerp(c, Color.FromHex(0x6A6A72), 0.8f * (1f - toSlope / 0.02f));
            }
            else if (inSlope)
            {
                c = Color.Lerp(slopeTop, slopeBottom, slopeT);
            }
            else
            {
                // The sides of the key, in shade.
                c = Color.Lerp(Color.FromHex(0x0B0B0D), Color.FromHex(0x050506), y / h);
            }
            return c.WithAlpha(cover);
        });
    }

    private static Texture PaintCastShadow()
    {
        // A rectangle blurred by its distance: full inside, fading over the outer margin.
        const float w = 1f, h = 3f, margin = 0.09f;
        return Paint(w, h, (x, y) =>
        {
            float dx = MathF.Max(MathF.Max(margin - x, x - (w - margin)), 0f);
            float dy = MathF.Max(MathF.Max(margin - y, y - (h - margin)), 0f);
            float d = MathF.Sqrt(dx * dx + dy * dy) / margin;
            float a = 1f - SmoothStep(0f, 1f, d);
            return new Color(1f, 1f, 1f, a);
        }, pixelsPerUnit: 60f);
    }

    private static Texture PaintEdgeShadow()
    {
        var t = new Texture(32, 4);
        for (int x = 0; x < t.Width; x++)
        {
            float u = (x + 0.5f) / t.Width;
            var c = new Color(0.08f, 0.07f, 0.06f, 0.5f * MathF.Pow(u, 1.7f));
            for (int y = 0; y < t.Height; y++)
                t.SetPixel(x, y, c);
        }
        return t;
    }

    private static Texture PaintDisc()
    {
        const float size = 1f;
        return Paint(size, size, (x, y) =>
        {
            float dx = x - 0.5f, dy = y - 0.5f;
            float d = MathF.Sqrt(dx * dx + dy * dy) - 0.5f;
            float cover = Math.Clamp(0.5f - d * 64f, 0f, 1f);
            // Flat, as a sticker: its name reads the same against every part of it.
            return new Color(1f, 1f, 1f, cover);
        }, pixelsPerUnit: 64f);
    }

    /// <summary>Paints a picture of <paramref name="w"/> by <paramref name="h"/> world units; the painter gets x from the left and y from the top, in units.</summary>
    private static Texture Paint(float w, float h, Func<float, float, Color> paint, float pixelsPerUnit = PixelsPerUnit)
    {
        int pw = Math.Max(1, (int)MathF.Round(w * pixelsPerUnit));
        int ph = Math.Max(1, (int)MathF.Round(h * pixelsPerUnit));
        var t = new Texture(pw, ph);
        for (int py = 0; py < ph; py++)
        {
            float y = (py + 0.5f) / ph * h;
            for (int px = 0; px < pw; px++)
            {
                float x = (px + 0.5f) / pw * w;
                t.SetPixel(px, py, paint(x, y));
            }
        }
        return t;
    }

    /// <summary>Signed distance (units) to a rectangle whose two bottom corners are rounded; negative inside.</summary>
    private static float RoundedBottomRect(float x, float y, float w, float h, float r)
    {
        float inside = MathF.Max(MathF.Max(-x, x - w), MathF.Max(-y, y - h));
        if (y < h - r)
            return inside;
        float cx = Math.Clamp(x, r, w - r);
        float dx = x - cx, dy = y - (h - r);
        if (x >= r && x <= w - r)
            return inside;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }

    /// <summary>Pixel coverage of a shape from its signed distance, with one texture pixel of smooth edge.</summary>
    private static float Cover(float distance) => Math.Clamp(0.5f - distance * PixelsPerUnit, 0f, 1f);

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
