using Tessaro.State;

namespace Tessaro.Tempo;

/// <summary>
/// Tap tempo: the tempo of the last few taps, the mean of up to four intervals between them, so a
/// tap a little early or late moves it only a little. A pause longer than
/// <see cref="ResetSeconds"/> (slower than the slowest tempo) starts a new count.
/// </summary>
public sealed class TapTempo
{
    /// <summary>A pause after which the taps count afresh, in seconds: longer than a beat at 30 a minute.</summary>
    public const double ResetSeconds = 2.5;

    /// <summary>The most intervals averaged.</summary>
    public const int Intervals = 4;

    private readonly double[] taps = new double[Intervals + 1];
    private int count;

    /// <summary>
    /// A tap at <paramref name="seconds"/> (any steady clock): the tempo of the taps so far, in
    /// clicks a minute within 30 to 300, or null for a first tap.
    /// </summary>
    public int? Tap(double seconds)
    {
        if (count > 0 && (seconds - taps[count - 1] > ResetSeconds || seconds <= taps[count - 1]))
            count = 0;
        if (count == taps.Length)
        {
            Array.Copy(taps, 1, taps, 0, taps.Length - 1);
            count--;
        }
        taps[count++] = seconds;
        if (count < 2)
            return null;
        double interval = (taps[count - 1] - taps[0]) / (count - 1);
        return Math.Clamp((int)Math.Round(60.0 / interval), PlayingSettings.MinTempo, PlayingSettings.MaxTempo);
    }
}
