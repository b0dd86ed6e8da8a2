using Tessaro.Engine;

namespace Tessaro.Settings;

/// <summary>
/// Colours and pictures of the settings pages: the two metallic themes, the dark backdrop and
/// panels, the five highlight-line colours, wood swatches of the four finishes and a small
/// keyboard picture for the style tiles. Pictures are made once and shared by every visit.
/// </summary>
internal static class SettingsLook
{
    public static readonly Color BackdropTop = Color.FromHex(0x24201C);
    public static readonly Color BackdropBottom = Color.FromHex(0x0C0B0A);
    public static readonly Color PanelTop = Color.FromHex(0x2C2824);
    public static readonly Color PanelBottom = Color.FromHex(0x171513);
    public static readonly Color PanelEdge = Color.FromHex(0x4A433B);
    public static readonly Color PanelText = Color.FromHex(0xEDE6DA);
    public static readonly Color PanelMuted = Color.FromHex(0xA59C8F);
    public static readonly Color Dim = new(0.02f, 0.02f, 0.03f, 0.62f);
    public static readonly Color Cover = new(0.05f, 0.045f, 0.04f, 0.55f);
    public static readonly Color Cream = Color.FromHex(0xF3ECDD);
    public static readonly Color Ink = Color.FromHex(0x1E1A16);

    /// <summary>The gold theme.</summary>
    public static readonly Theme Gold = new("Gold", Color.FromHex(0xF7DC8A), Color.FromHex(0xD4A73C), Color.FromHex(0x8E6514), Color.FromHex(0x3A2605), Color.FromHex(0xE0B54A));

    /// <summary>The silver theme.</summary>
    public static readonly Theme Silver = new("Silver", Color.FromHex(0xF4F6F8), Color.FromHex(0xB9C0C8), Color.FromHex(0x626B75), Color.FromHex(0x1F252B), Color.FromHex(0xC9CFD6));

    /// <summary>Both themes, gold first, as theme pairs are built.</summary>
    public static readonly Theme[] Themes = { Gold, Silver };

    /// <summary>Highlight-line colours by "Colorstyleselect": red, blue, green, yellow, dark grey.</summary>
    public static readonly Color[] Lines =
    {
        Color.FromHex(0xC62828), Color.FromHex(0x1E63C4), Color.FromHex(0x2E9A48), Color.FromHex(0xF2C21B), Color.FromHex(0x4A4D52),
    };

    /// <summary>Names of the line colours, for the tiles.</summary>
    public static readonly string[] LineNames = { "Red", "Blue", "Green", "Yellow", "Grey" };

    /// <summary>Names of the wood finishes by "Wood".</summary>
    public static readonly string[] WoodNames = { "White", "Brown", "Dark", "Red" };

    private static readonly (Color Pale, Color Deep, float Rings, float RingDepth, float Streak)[] WoodRecipes =
    {
        (Color.FromHex(0xF8F5EF), Color.FromHex(0xD8D0C2), 1.6f, 0.10f, 0.10f),
        (Color.FromHex(0xD39A5E), Color.FromHex(0x6E3F1C), 2.2f, 0.45f, 0.30f),
        (Color.FromHex(0x4A3729), Color.FromHex(0x0B0807), 3.1f, 0.32f, 0.50f),
        (Color.FromHex(0xB2492C), Color.FromHex(0x43100A), 2.0f, 0.30f, 0.25f),
    };

    private static readonly Texture?[] WoodCache = new Texture?[4];
    private static readonly object Gate = new();
    private static Texture? miniKeys;

    /// <summary>A wood swatch of finish 0 to 3 (grain along x), 192 by 96 pixels.</summary>
    public static Texture Wood(int finish)
    {
        lock (Gate)
            return WoodCache[finish] ??= MakeWood(finish, 192, 96);
    }

    /// <summary>One octave of keys (seven white, five black), for the style tiles.</summary>
    public static Texture MiniKeys()
    {
        lock (Gate)
            return miniKeys ??= MakeMiniKeys(168, 56);
    }

    private static Texture MakeWood(int finish, int w, int h)
    {
        var r = WoodRecipes[finish];
        var tex = new Texture(w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)w, v = y / (float)h;
                // Growth rings bent by slow noise; streaks run along the grain.
                float warp = Noise(u * 3f, v * 2f, finish) * 1.4f;
                float ring = 0.5f + 0.5f * MathF.Sin((v * r.Rings * 6f + warp) * MathF.PI * 2f);
                ring = MathF.Pow(ring, 3f);
                float streak = Noise(u * 1.5f, v * 40f, finish + 7);
                float t = 0.55f + r.RingDepth * (ring - 0.5f) + r.Streak * (streak - 0.5f);
                // A soft top light, as on lacquered wood.
                t += 0.08f * (1f - v);
                tex.SetPixel(x, y, Color.Lerp(r.Deep, r.Pale, Math.Clamp(t, 0f, 1f)));
            }
        }
        return tex;
    }

    private static Texture MakeMiniKeys(int w, int h)
    {
        var tex = new Texture(w, h);
        var white = Color.FromHex(0xFBFBF8);
        var whiteShade = Color.FromHex(0xDCD9D1);
        var gap = Color.FromHex(0x8C877E);
        var black = Color.FromHex(0x1A1A1C);
        var blackTop = Color.FromHex(0x3E3E42);
        float keyW = w / 7f;
        int blackH = (int)(h * 0.62f);
        float blackW = keyW * 0.6f;
        int[] blackAfter = { 0, 1, 3, 4, 5 };
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float k = x / keyW;
                bool edge = k - MathF.Floor(k) < 0.06f && x > 0;
                var c = edge ? gap : Color.Lerp(white, whiteShade, y / (float)h);
                if (y < blackH)
                {
                    foreach (int b in blackAfter)
                    {
                        float cx = (b + 1) * keyW;
                        if (x >= cx - blackW / 2f && x < cx + blackW / 2f)
                            c = Color.Lerp(blackTop, black, y / (float)blackH);
                    }
                }
                tex.SetPixel(x, y, c);
            }
        }
        return tex;
    }

    // Smooth value noise from a small integer hash; enough for wood on a swatch.
    private static float Noise(float x, float y, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(x0, y0, seed), b = Hash(x0 + 1, y0, seed);
        float c = Hash(x0, y0 + 1, seed), d = Hash(x0 + 1, y0 + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>The colours of one interface theme.</summary>
    public sealed record Theme(string Suffix, Color Light, Color Mid, Color Deep, Color OnAccent, Color Counter);
}
