using System.Numerics;
using Tessaro.Engine;

namespace Tessaro.UiKit;

/// <summary>
/// Paints shapes given by signed distance into a square texture, with one pixel of smooth edge.
/// The icon's coordinates run from -1 to 1 on both axes, y up. Layers are painted over each other
/// with their colour; a white mask tinted by the drawing colour is the common case.
/// </summary>
public sealed class MaskPainter
{
    private readonly float[] r, g, b, a;

    /// <summary>A painter for a transparent texture of <paramref name="size"/> pixels a side.</summary>
    public MaskPainter(int size)
    {
        Size = size;
        r = new float[size * size];
        g = new float[size * size];
        b = new float[size * size];
        a = new float[size * size];
    }

    /// <summary>Pixels on a side.</summary>
    public int Size { get; }

    /// <summary>Paints the inside of a shape with one colour.</summary>
    public MaskPainter Fill(Func<Vector2, float> shape, Color color) => Fill(shape, _ => color);

    /// <summary>Paints the inside of a shape, with a colour that may change over the icon (gradients).</summary>
    public MaskPainter Fill(Func<Vector2, float> shape, Func<Vector2, Color> color)
    {
        float pixel = 2f / Size;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel - 1f, 1f - (y + 0.5f) * pixel);
                float cover = Math.Clamp(0.5f - shape(p) / pixel, 0f, 1f);
                if (cover <= 0f)
                    continue;
                var c = color(p);
                float sa = c.A * cover;
                int i = y * Size + x;
                float da = a[i];
                float oa = sa + da * (1f - sa);
                if (oa <= 0f)
                    continue;
                r[i] = (c.R * sa + r[i] * da * (1f - sa)) / oa;
                g[i] = (c.G * sa + g[i] * da * (1f - sa)) / oa;
                b[i] = (c.B * sa + b[i] * da * (1f - sa)) / oa;
                a[i] = oa;
            }
        }
        return this;
    }

    /// <summary>The painted texture.</summary>
    public Texture ToTexture()
    {
        Bleed();
        var t = new Texture(Size, Size);
        for (int i = 0; i < r.Length; i++)
        {
            t.Pixels[i * 4] = ToByte(r[i]);
            t.Pixels[i * 4 + 1] = ToByte(g[i]);
            t.Pixels[i * 4 + 2] = ToByte(b[i]);
            t.Pixels[i * 4 + 3] = ToByte(a[i]);
        }
        t.MarkChanged();
        return t;
    }

    // Transparent pixels take the colour of a painted neighbour, so that smooth scaling of the
    // texture blends edges towards the shape's own colour instead of towards black.
    private void Bleed()
    {
        for (int pass = 0; pass < 3; pass++)
        {
            var done = (float[])a.Clone();
            for (int y = 0; y < Size; y++)
            {
                for (int x = 0; x < Size; x++)
                {
                    int i = y * Size + x;
                    if (done[i] > 0f || r[i] + g[i] + b[i] > 0f)
                        continue;
                    float sr = 0f, sg = 0f, sb = 0f;
                    int n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= Size || ny >= Size)
                                continue;
                            int j = ny * Size + nx;
                            if (done[j] <= 0f && r[j] + g[j] + b[j] <= 0f)
                                continue;
                            sr += r[j];
                            sg += g[j];
                            sb += b[j];
                            n++;
                        }
                    }
                    if (n > 0)
                    {
                        r[i] = sr / n;
                        g[i] = sg / n;
                        b[i] = sb / n;
                    }
                }
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
