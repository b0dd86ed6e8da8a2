using Tessaro.Engine;

namespace Tessaro.Tests.Look;

/// <summary>Contrast ratios of colours as the web's accessibility guidelines define them.</summary>
internal static class Contrast
{
    /// <summary>Relative luminance of an sRGB colour given as 0xRRGGBB.</summary>
    public static double Luminance(uint rgb) =>
        0.2126 * Linear((rgb >> 16) & 0xFF) + 0.7152 * Linear((rgb >> 8) & 0xFF) + 0.0722 * Linear(rgb & 0xFF);

    /// <summary>The ratio of the lighter colour's luminance to the darker's, both plus 0.05: 1 to 21.</summary>
    public static double Ratio(uint a, uint b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>A colour with alpha laid over an opaque background, as 0xRRGGBB.</summary>
    public static uint Over(Color c, uint background)
    {
        static uint Mix(float fg, uint bg, float a) => (uint)Math.Clamp((int)MathF.Round((fg * a + bg / 255f * (1f - a)) * 255f), 0, 255);
        float a = Math.Clamp(c.A, 0f, 1f);
        return (Mix(c.R, (background >> 16) & 0xFF, a) << 16) | (Mix(c.G, (background >> 8) & 0xFF, a) << 8) | Mix(c.B, background & 0xFF, a);
    }

    private static double Linear(uint channel)
    {
        double c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
