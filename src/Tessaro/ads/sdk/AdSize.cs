namespace Tessaro.Ads.Sdk;

/// <summary>A banner size in the scene's pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 by 50.</summary>
    public static readonly AdSize Banner = new(320, 50);
}
