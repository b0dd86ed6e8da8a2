namespace Tessaro.Sound.Analysis;

/// <summary>How a stereo sound survives a mono sum, and how alike its two channels are.</summary>
internal static class StereoFigures
{
    /// <summary>
    /// The level of the mono sum L + R against the sum the two channels would make in phase, in dB:
    /// 0 for one source however it is panned, -3 for two unrelated channels of equal level, far
    /// below for channels in anti-phase.
    /// </summary>
    public static double MonoLossDb(ReadOnlySpan<float> left, ReadOnlySpan<float> right)
    {
        double ll = 0, rr = 0, sum = 0;
        for (int i = 0; i < left.Length; i++)
        {
            double l = left[i], r = right[i];
            ll += l * l;
            rr += r * r;
            sum += (l + r) * (l + r);
        }
        double inPhase = Math.Sqrt(ll) + Math.Sqrt(rr);
        return inPhase > 0 ? 10 * Math.Log10(Math.Max(sum, 1e-30) / (inPhase * inPhase)) : 0;
    }

    /// <summary>The correlation of the two channels: 1 for a panned mono source, 0 unrelated, -1 in anti-phase.</summary>
    public static double Correlation(ReadOnlySpan<float> left, ReadOnlySpan<float> right)
    {
        double ll = 0, rr = 0, lr = 0;
        for (int i = 0; i < left.Length; i++)
        {
            ll += (double)left[i] * left[i];
            rr += (double)right[i] * right[i];
            lr += (double)left[i] * right[i];
        }
        return lr / Math.Sqrt(ll * rr + 1e-30);
    }
}
