namespace Tessaro.Bench;

/// <summary>
/// Dropouts heard at the sink's monitor: where a stream ran dry, the sink mixes nothing for it, so
/// sound that was ringing breaks off into exact zeros for a moment. A run of at least
/// <see cref="ShortestFrames"/> zero samples with sound on both sides of it counts once (runs
/// closer together than 50 ms are one dropout). Works for any program, as no count of its own is needed.
/// </summary>
internal static class Dropouts
{
    /// <summary>The shortest silence that counts (0.25 ms at 48 kHz); a ringing chord never holds exact zero that long.</summary>
    public const int ShortestFrames = 12;

    /// <summary>Dropouts in <paramref name="s"/> between <paramref name="from"/> and <paramref name="to"/>.</summary>
    public static int Count(float[] s, int from, int to, int rate)
    {
        to = Math.Min(to, s.Length);
        int around = rate / 100; // 10 ms of sound on each side
        int count = 0;
        int lastEnd = int.MinValue;
        int i = Math.Max(from, around);
        while (i < to - around)
        {
            if (s[i] != 0f)
            {
                i++;
                continue;
            }
            int j = i;
            while (j < to && s[j] == 0f)
                j++;
            if (j - i >= ShortestFrames && j < to - around && Loud(s, i - around, i) && Loud(s, j, j + around))
            {
                if (i - lastEnd > rate / 20)
                    count++;
                lastEnd = j;
            }
            i = j;
        }
        return count;
    }

    private static bool Loud(float[] s, int from, int to)
    {
        double sum = 0;
        for (int k = from; k < to; k++)
            sum += (double)s[k] * s[k];
        return Math.Sqrt(sum / Math.Max(1, to - from)) > 1e-3;
    }
}
