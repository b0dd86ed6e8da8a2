/*
 * Paints three textures in code, each on the first read of its property, and keeps it in a static
 * field, so later reads share one object. The keyboard is written pixel by pixel from the real
 * layout's measurements, so its keys keep the proportions of the playable ones. The speaker and
 * rosette are stacks of filled shapes about a common centre, where later fills cover earlier ones,
 * so the order of the calls is part of the picture.
 */
using System.Numerics;
using Tessaro.Engine;
using Tessaro.Keyboard;
using Tessaro.Notes;
using Tessaro.UiKit;

namespace Tessaro.Scenes;

/// <summary>Pictures of the main scene painted in code: the miniature keyboard under the marker, the speaker grilles and the sound-hole rosettes.</summary>
internal static class PianoArt
{
    private static Texture? miniKeyboard;
    private static Texture? speaker;
    private static Texture? rosette;

    /// <summary>All 88 keys in miniature, as wide as the marker's track.</summary>
    public static Texture MiniKeyboard => miniKeyboard ??= PaintMiniKeyboard(1072, 22);

    /// <summary>A round loudspeaker: a metal ring around a perforated dark grille.</summary>
    public static Texture Speaker => speaker ??= PaintSpeaker();

    /// <summary>A guitar's sound hole with its inlaid rings.</summary>
    public static Texture Rosette => rosette ??= PaintRosette();

    private static Texture PaintMiniKeyboard(int w, int h)
    {
        var t = new Texture(w, h);
        float span = KeyTable.WhiteCount * KeyboardLayout.WhiteWidth;
        float left = KeyboardLayout.WhiteCenterX(0) - KeyboardLayout.WhiteWidth / 2f;
        var white = Color.FromHex(0xEDE9E1);
        var gap = Color.FromHex(0x8C8780);
        var black = Color.FromHex(0x1B1A19);
        for (int x = 0; x < w; x++)
        {
            // Samples at the pixel's centre; `left` is the first white key's outer edge, so the
            // columns span the white keys exactly.
            float worldX = left + (x + 0.5f) / w * span;
            float inWhite = (worldX - left) / KeyboardLayout.WhiteWidth;
            // The first 7% of each key is its gap: with 52 white keys over 1072 pixels, a key is
            // about 20.6 wide and its gap one or two columns.
            bool edge = inWhite - MathF.Floor(inWhite) < 0.07f;
            for (int y = 0; y < h; y++)
                t.SetPixel(x, y, edge ? gap : white);
        }
        // Black keys overwrite the finished white ones, so this pass must come second.
        foreach (var k in KeyTable.All)
        {
            if (!k.IsBlack)
                continue;
            float cx = KeyboardLayout.BlackCenterX(k);
            int x0 = (int)MathF.Round((cx - KeyboardLayout.BlackWidth / 2f - left) / span * w);
            int x1 = (int)MathF.Round((cx + KeyboardLayout.BlackWidth / 2f - left) / span * w);
            int y1 = (int)MathF.Round(h * KeyboardLayout.BlackHeight / KeyboardLayout.WhiteHeight);
            for (int x = Math.Max(0, x0); x < Math.Min(w, x1); x++)
            {
                for (int y = 0; y < y1; y++)
                    t.SetPixel(x, y, black);
            }
        }
        t.MarkChanged();
        return t;
    }

    private static Texture PaintSpeaker()
    {
        var p = new MaskPainter(192);
        p.Fill(q => Sdf.Circle(q, Vector2.Zero, 0.98f), q => Color.Lerp(Color.FromHex(0x1C1C1E), Color.FromHex(0x6B6B70), Math.Clamp(0.5f + q.Y * 0.5f, 0f, 1f)));
        p.Fill(q => Sdf.Circle(q, Vector2.Zero, 0.86f), Color.FromHex(0x121213));
        // Perforations on a square lattice, inside the grille only.
        const float pitch = 0.095f;
        // Each lattice cell has its hole at the middle; a radius of 0.026 in a pitch of 0.095
        // leaves 0.043 between neighbours.
        p.Fill(q =>
        {
            float hole = new Vector2(Mod(q.X, pitch) - pitch / 2f, Mod(q.Y, pitch) - pitch / 2f).Length() - 0.026f;
            return Sdf.Intersect(hole, Sdf.Circle(q, Vector2.Zero, 0.8f));
        }, Color.FromHex(0x3C3C40));
        p.Fill(q => Sdf.Ring(q, Vector2.Zero, 0.86f, 0.025f), Color.FromHex(0x8A8A90).WithAlpha(0.8f));
        p.Fill(q => Sdf.Circle(q, new Vector2(-0.02f, 0.03f), 0.2f), q => Color.Lerp(Color.FromHex(0x1A1A1C), Color.FromHex(0x4A4A50), Math.Clamp(0.5f + q.Y * 2.5f, 0f, 1f)));
        return p.ToTexture();
    }

    private static Texture PaintRosette()
    {
        var p = new MaskPainter(192);
        var ivory = Color.FromHex(0xEADCB8);
        var ebony = Color.FromHex(0x2A1D12);
        p.Fill(q => Sdf.Ring(q, Vector2.Zero, 0.88f, 0.1f), ivory);
        // Narrower on the same radius, so ivory shows on both sides of the ebony.
        p.Fill(q => Sdf.Ring(q, Vector2.Zero, 0.88f, 0.035f), ebony);
        // The mosaic band: alternating blocks around the ring.
        p.Fill(q =>
        {
            float a = MathF.Atan2(q.Y, q.X);
            // Positive half-waves become blocks, 24 of them, 7.5 degrees wide with equal gaps. A
            // whole multiplier makes the pattern meet where the angle jumps from pi to -pi.
            float block = MathF.Sin(a * 24f);
            return Sdf.Intersect(Sdf.Ring(q, Vector2.Zero, 0.74f, 0.11f), -block * 0.05f);
        }, Color.FromHex(0x6B3F1E));
        p.Fill(q => Sdf.Ring(q, Vector2.Zero, 0.62f, 0.04f), ivory);
        p.Fill(q => Sdf.Circle(q, Vector2.Zero, 0.56f), q => Color.Lerp(Color.FromHex(0x050403), Color.FromHex(0x1E150E), Math.Clamp(0.3f - q.Y * 0.6f, 0f, 1f)));
        return p.ToTexture();
    }

    /// <summary>
    /// Unlike %, stays non-negative for negative x: Mod(-0.01, 0.095) is 0.085, which keeps the
    /// lattice regular across the centre.
    /// </summary>
    private static float Mod(float x, float m) => x - m * MathF.Floor(x / m);
}
