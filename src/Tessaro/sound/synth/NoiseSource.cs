namespace Tessaro.Sound.Synth;

/// <summary>A small deterministic white-noise generator (xorshift), so every render of a clip is the same.</summary>
internal struct NoiseSource
{
    private uint state;

    public NoiseSource(int seed) => state = (uint)(seed * 2654435761u) | 1u;

    /// <summary>The next value, uniform in [-1, 1).</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (int)state * (1f / 2147483648f);
    }
}
