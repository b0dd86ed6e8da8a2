/*
 * Paints a 168 by 56 pixel octave pixel by pixel on the first call to Octave, then hands the same
 * cached texture to later callers, so changing its pixels would show wherever it is drawn.
 */
using Tessaro.Engine;

namespace Tessaro.UiKit;

/// <summary>A small picture of one octave of keys, for the settings tiles and the app's own ads.</summary>
public static class MiniKeys
{
    private static readonly object Gate = new();
    private static Texture? octave;

    /// <summary>One octave of keys (seven white, five black), made on first use.</summary>
    public static Texture Octave()
    {
        // The lock keeps two threads making the first call together from each painting a texture.
        lock (Gate)
            return octave ??= Make(168, 56);
    }

    private static Texture Make(int w, int h)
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
        // White keys, counted from 0, with a black key centred on their right boundary: entry 0
        // gives centre 24 and covers columns 17 to 31.
        int[] blackAfter = { 0, 1, 3, 4, 5 };
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float k = x / keyW;
                // At 24 pixels a key, offsets 0 and 1 fall under 0.06, so gaps are two pixels
                // wide.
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
