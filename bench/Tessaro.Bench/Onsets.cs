namespace Tessaro.Bench;

/// <summary>
/// Finds where a new note starts in a recording, even over notes still ringing. The signal's
/// second difference (a steep high-pass: a struck note's attack is rich in high partials, a
/// decaying tone is not) is summed over half a millisecond; an attack is where that sum rises
/// above two and a half times its largest value in the 30 ms before the event, and above a floor.
/// The onset is then walked back to where the rise began.
/// </summary>
internal static class Onsets
{
    /// <summary>The smallest half-millisecond sum that counts as an attack over silence.</summary>
    public const float Floor = 0.005f;

    /// <summary>
    /// The first attack in [<paramref name="from"/>, <paramref name="to"/>), judged against the
    /// 30 ms before <paramref name="from"/>; null when there is none.
    /// </summary>
    public static int? Find(float[] s, int from, int to, int rate)
    {
        int window = rate / 2000;
        int start = Math.Max(2, from - rate * 30 / 1000 - window);
        to = Math.Min(to, s.Length);
        if (from - window <= start || to <= from)
            return null;
        // Running sums of |second difference| over the last `window` samples, from `start` on.
        var sum = new float[to - start];
        float run = 0;
        for (int i = start; i < to; i++)
        {
            run += Math.Abs(s[i] - 2 * s[i - 1] + s[i - 2]);
            if (i - window >= start)
                run -= Math.Abs(s[i - window] - 2 * s[i - window - 1] + s[i - window - 2]);
            sum[i - start] = run;
        }
        float peak = 0, mean = 0;
        int n = 0;
        for (int i = start + window; i < from - rate / 1000; i++)
        {
            peak = Math.Max(peak, sum[i - start]);
            mean += sum[i - start];
            n++;
        }
        mean /= Math.Max(1, n);
        float threshold = Math.Max(Floor, 2.5f * peak);
        for (int i = from; i < to; i++)
        {
            if (sum[i - start] <= threshold)
                continue;
            float low = Math.Max(Floor / 4, 1.3f * mean);
            int j = i;
            while (j > from - rate / 1000 && sum[j - 1 - start] > low)
                j--;
            return j;
        }
        return null;
    }
}
