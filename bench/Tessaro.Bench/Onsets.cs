namespace Tessaro.Bench;

/// <summary>
/// Finds where a new note starts in a recording: the first sample whose step from the one before
/// rises well above the steps of the 30 ms before the event (what earlier notes still ringing make)
/// and above a floor. A struck note's attack steps far more than any decaying tone.
/// </summary>
internal static class Onsets
{
    /// <summary>The smallest step that counts as an attack, whatever the background.</summary>
    public const float Floor = 0.004f;

    /// <summary>
    /// The first attack in [<paramref name="from"/>, <paramref name="to"/>), judged against the
    /// 30 ms before <paramref name="from"/>; null when there is none.
    /// </summary>
    public static int? Find(float[] s, int from, int to, int rate)
    {
        from = Math.Max(1, from);
        to = Math.Min(to, s.Length);
        float background = 0;
        for (int i = Math.Max(1, from - rate * 30 / 1000); i < from; i++)
            background = Math.Max(background, Math.Abs(s[i] - s[i - 1]));
        float threshold = Math.Max(Floor, 4 * background);
        for (int i = from; i < to; i++)
        {
            if (Math.Abs(s[i] - s[i - 1]) > threshold)
                return i;
        }
        return null;
    }
}
