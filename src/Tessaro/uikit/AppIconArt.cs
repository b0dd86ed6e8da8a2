using Tessaro.Engine;

namespace Tessaro.UiKit;

/// <summary>
/// The app's icon, drawn in code: a rounded dark tile with a gold rim and, inside it, four white
/// keys with three black keys and the red highlight line of the default style.
/// </summary>
public static class AppIconArt
{
    /// <summary>The icon at <paramref name="size"/> by <paramref name="size"/> pixels.</summary>
    public static Texture Draw(int size)
    {
        var t = new Texture(size, size);
        float s = size;
        float radius = s * 0.2f, rim = s * 0.045f;
        var gold = Palette.Gold;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float d = RoundedBoxDistance(px, py, s * 0.04f, s * 0.04f, s * 0.96f, s * 0.96f, radius);
                if (d > 0.5f)
                    continue;
                float edge = Math.Clamp(0.5f - d, 0f, 1f);
                Color c;
                if (d > -rim)
                    c = Color.Lerp(gold.Light, gold.Deep, py / s);
                else
                    c = Color.Lerp(Palette.BackdropTop, Palette.BackdropBottom, py / s);
                c = Keys(px / s, py / s) ?? c;
                t.SetPixel(x, y, c.WithAlpha(edge));
            }
        }
        return t;
    }

    // The keyboard in unit coordinates of the icon, or null outside it.
    private static Color? Keys(float u, float v)
    {
        const float left = 0.17f, right = 0.83f, top = 0.3f, bottom = 0.8f;
        if (u < left || u > right || v < top - 0.05f || v > bottom)
            return null;
        if (v < top)
            return v < top - 0.02f ? null : Palette.Lines[0];
        float keyW = (right - left) / 4f;
        float k = (u - left) / keyW;
        int key = Math.Min(3, (int)k);
        float across = k - key;
        foreach (int b in new[] { 1, 2, 3 })
        {
            float cx = left + b * keyW;
            if (MathF.Abs(u - cx) < keyW * 0.3f && v < top + (bottom - top) * 0.6f)
                return Color.Lerp(Color.FromHex(0x3E3E42), Color.FromHex(0x111113), (v - top) / 0.3f);
        }
        if (across < 0.05f && key > 0)
            return Color.FromHex(0x8C877E);
        return Color.Lerp(Color.FromHex(0xFBFBF8), Color.FromHex(0xDCD9D1), (v - top) / (bottom - top));
    }

    private static float RoundedBoxDistance(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        float cx = (x0 + x1) / 2f, cy = (y0 + y1) / 2f;
        float hx = (x1 - x0) / 2f - r, hy = (y1 - y0) / 2f - r;
        float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }
}
