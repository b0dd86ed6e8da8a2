using Tessaro.Engine;

namespace Tessaro.UiKit;

/// <summary>
/// Procedural wood for the piano body: growth rings bent by layered noise, fine streaks along the
/// grain, open pores and, for mahogany, the broad ribbon figure; then a soft top light. Every
/// texture is made once per finish, size and grain direction and shared by every scene after that.
/// </summary>
public static class WoodTextures
{
    private static readonly Dictionary<(WoodFinish, int, int, bool), Texture> Cache = new();
    private static readonly object Gate = new();

    /// <summary>
    /// Wood of a finish covering <paramref name="worldWidth"/> by <paramref name="worldHeight"/>
    /// world units, the grain running along x (or along y when <paramref name="verticalGrain"/>).
    /// Across the grain the texture has one pixel per screen pixel; along it, where wood changes
    /// slowly, one per two (the drawing stretches it smoothly), which halves the making time.
    /// </summary>
    public static Texture Get(WoodFinish finish, float worldWidth, float worldHeight, bool verticalGrain = false)
    {
        var job = Prepare(finish, worldWidth, worldHeight, verticalGrain);
        while (job.MoveNext())
        {
        }
        return Cached(finish, worldWidth, worldHeight, verticalGrain)!;
    }

    /// <summary>The texture if it has been made already, otherwise null.</summary>
    public static Texture? Cached(WoodFinish finish, float worldWidth, float worldHeight, bool verticalGrain = false)
    {
        lock (Gate)
            return Cache.TryGetValue(KeyOf(finish, worldWidth, worldHeight, verticalGrain), out var t) ? t : null;
    }

    /// <summary>
    /// Makes the texture a few rows at a time: each step of the returned routine renders about
    /// <paramref name="rowsPerStep"/> rows, so a scene can prepare wood across frames without a stall.
    /// When the routine ends the texture is in the cache.
    /// </summary>
    public static IEnumerator<object?> Prepare(WoodFinish finish, float worldWidth, float worldHeight, bool verticalGrain = false, int rowsPerStep = int.MaxValue)
    {
        var key = KeyOf(finish, worldWidth, worldHeight, verticalGrain);
        if (Cached(finish, worldWidth, worldHeight, verticalGrain) != null)
            yield break;
        var recipe = RecipeOf(finish);
        var tex = new Texture(key.Item2, key.Item3);
        for (int row = 0; row < tex.Height; row += rowsPerStep)
        {
            RenderRows(recipe, tex, worldWidth, worldHeight, verticalGrain, row, Math.Min(tex.Height, row + rowsPerStep));
            if (row + rowsPerStep < tex.Height)
                yield return null;
        }
        tex.MarkChanged();
        lock (Gate)
            Cache.TryAdd(key, tex);
    }

    /// <summary>The colour that the finish shows on average, for flat accents drawn beside the wood.</summary>
    public static Color Average(WoodFinish finish)
    {
        var r = RecipeOf(finish);
        return Color.Lerp(r.Deep, r.Pale, 0.62f);
    }

    private static Recipe RecipeOf(WoodFinish finish) => finish switch
    {
        WoodFinish.White => new Recipe(Color.FromHex(0xF8F5EF), Color.FromHex(0xD8D0C2), RingDensity: 1.6f, Ring: 0.10f, Streak: 0.12f, Pore: 0.0f, Warp: 1.2f, Ribbon: 0f, Seed: 11),
        WoodFinish.Brau => new Recipe(Color.FromHex(0xD39A5E), Color.FromHex(0x6E3F1C), RingDensity: 2.2f, Ring: 0.42f, Streak: 0.30f, Pore: 0.22f, Warp: 1.6f, Ribbon: 0f, Seed: 23),
        WoodFinish.Dark => new Recipe(Color.FromHex(0x4A3729), Color.FromHex(0x0B0807), RingDensity: 3.1f, Ring: 0.30f, Streak: 0.55f, Pore: 0.08f, Warp: 1.1f, Ribbon: 0f, Seed: 37),
        WoodFinish.Red => new Recipe(Color.FromHex(0xB2492C), Color.FromHex(0x43100A), RingDensity: 2.0f, Ring: 0.26f, Streak: 0.24f, Pore: 0.20f, Warp: 1.4f, Ribbon: 0.34f, Seed: 53),
        _ => throw new ArgumentOutOfRangeException(nameof(finish), finish, "The finishes are White, Brau, Dark and Red."),
    };

    private static (WoodFinish, int, int, bool) KeyOf(WoodFinish finish, float worldWidth, float worldHeight, bool vertical)
    {
        const float alongRes = 50f, acrossRes = 100f;
        int w = Math.Clamp((int)MathF.Round(worldWidth * (vertical ? acrossRes : alongRes)), 1, 1280);
        int h = Math.Clamp((int)MathF.Round(worldHeight * (vertical ? alongRes : acrossRes)), 1, 1280);
        return (finish, w, h, vertical);
    }

    private static void RenderRows(Recipe r, Texture tex, float worldW, float worldH, bool vertical, int fromRow, int toRow)
    {
        int w = tex.Width, h = tex.Height;
        var px = tex.Pixels;
        for (int py = fromRow; py < toRow; py++)
        {
            float wy = (py + 0.5f) / h * worldH;
            // A gentle top light: the body is lit from above the piano.
            float light = 1.05f - 0.13f * ((py + 0.5f) / h);
            for (int pxX = 0; pxX < w; pxX++)
            {
                float wx = (pxX + 0.5f) / w * worldW;
                float along = vertical ? wy : wx;
                float across = vertical ? wx : wy;
                float t = Tone(r, along, across);
                var c = Color.Lerp(r.Deep, r.Pale, t);
                int i = (py * w + pxX) * 4;
                px[i] = ToByte(c.R * light);
                px[i + 1] = ToByte(c.G * light);
                px[i + 2] = ToByte(c.B * light);
                px[i + 3] = 255;
            }
        }
    }

    // The wood's brightness at a point, 0 (deep) to 1 (pale); "along" runs with the grain.
    private static float Tone(Recipe r, float along, float across)
    {
        float warp = ValueNoise.Fbm(along * 0.32f, across * 1.3f, 4, r.Seed) - 0.5f;
        float drift = ValueNoise.Fbm(along * 0.07f, across * 0.25f, 3, r.Seed + 1) - 0.5f;
        float figure = across * r.RingDensity + warp * r.Warp + drift * 1.8f;

        // Late wood: narrow dark bands where the sine peaks, fading in and out along the board.
        float s = 0.5f + 0.5f * MathF.Sin(figure * MathF.Tau);
        float s2 = s * s;
        float late = s2 * s2 * s2 * s * (0.6f + 0.8f * ValueNoise.Noise(along * 0.5f, figure * 0.5f, r.Seed + 2));

        // Fine streaks run with the grain: long in one direction, very short across it.
        float streak = ValueNoise.Fbm(along * 0.55f, across * 24f + warp * 6f, 3, r.Seed + 3) - 0.5f;

        // Open pores: short dark dashes scattered along the grain.
        float n = ValueNoise.Noise(along * 8f, across * 150f + warp * 30f, r.Seed + 4);
        float pore = Smooth(0.80f, 0.93f, n);

        float t = 0.64f - late * r.Ring + streak * r.Streak - pore * r.Pore;
        if (r.Ribbon > 0f)
        {
            // Ribbon figure: broad bands that catch the light differently, bending with the warp.
            float ribbon = 0.5f + 0.5f * MathF.Sin((across * 5.5f + warp * 2.5f + along * 0.06f) * MathF.Tau * 0.5f);
            t += (Smooth(0.25f, 0.75f, ribbon) - 0.5f) * r.Ribbon;
        }
        return Math.Clamp(t, 0f, 1f);
    }

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private sealed record Recipe(Color Pale, Color Deep, float RingDensity, float Ring, float Streak, float Pore, float Warp, float Ribbon, int Seed);
}
