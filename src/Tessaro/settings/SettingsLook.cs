using Tessaro.Engine;
using Tessaro.Scenes.Ui;

namespace Tessaro.Settings;

/// <summary>
/// What the settings pages add to the app's shared look (<see cref="Palette"/>, <see cref="Icons"/>,
/// <see cref="WoodTextures"/>): the covers of locked items, the cream of selection marks and the
/// open tab, a neutral frame colour for dialogs, and a small keyboard picture for the tiles.
/// </summary>
internal static class SettingsLook
{
    /// <summary>Both themes, gold first, as theme pairs are built.</summary>
    public static readonly ThemeColors[] Themes = { Palette.Gold, Palette.Silver };

    /// <summary>Frame colours that belong to neither theme: dialogs, neutral panels.</summary>
    public static readonly ThemeColors Neutral = new()
    {
        Suffix = "",
        Light = Palette.PanelText,
        Mid = Color.FromHex(0x5E554B),
        Deep = Color.FromHex(0x3A342D),
        OnAccent = Color.FromHex(0x1E1A16),
        Counter = Palette.PanelText,
    };

    /// <summary>The dimming laid over a locked item; its colours still show through.</summary>
    public static readonly Color Cover = new(0.05f, 0.045f, 0.04f, 0.55f);

    /// <summary>The light veil over a locked colour style: its wood and line still read as what is sold.</summary>
    public static readonly Color LockedTint = new(0.05f, 0.045f, 0.04f, 0.22f);

    /// <summary>Selection marks, the open tab and help bubbles.</summary>
    public static readonly Color Cream = Color.FromHex(0xF3ECDD);

    /// <summary>Dark text on cream.</summary>
    public static readonly Color Ink = Color.FromHex(0x1E1A16);

    /// <summary>Secondary text on cream.</summary>
    public static readonly Color Muted = Color.FromHex(0x5A5043);

    /// <summary>The inside of a tile.</summary>
    public static readonly Color TileFill = Color.FromHex(0x0E0D0B);

    /// <summary>The tabs of the pages that are not open.</summary>
    public static readonly Color TabFill = Color.FromHex(0x25211D);

    /// <summary>Names of the wood finishes by "Wood".</summary>
    public static readonly string[] WoodNames = { "White", "Brown", "Dark", "Red" };

    private static readonly object Gate = new();
    private static Texture? miniKeys;

    /// <summary>Wood of finish 0 to 3 ("Wood") for a swatch of the given size in world units.</summary>
    public static Texture Wood(int finish, float w, float h) => WoodTextures.Get((WoodFinish)finish, w, h);

    /// <summary>One octave of keys (seven white, five black), for the tiles.</summary>
    public static Texture MiniKeys()
    {
        lock (Gate)
            return miniKeys ??= MakeMiniKeys(168, 56);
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
}
