namespace Tessaro.Sound.Synth;

/// <summary>
/// How each key of a synthesized instrument is set going: struck or plucked up or down (a sign),
/// and from which point of its first period (a fraction of it). A real hand's ten fingers never
/// start their strings in one phase; chords of notes that all did would add up to peaks ten notes
/// high in one sample, so each key takes its own, fixed (the same on every render).
/// </summary>
internal static class Stroke
{
    // The golden ratio's fraction spreads the keys' phases evenly over the period, neighbours far apart.
    private const double Spread = 0.6180339887498949;

    /// <summary>+1 or -1 for a MIDI note.</summary>
    public static double Sign(int midi) => new NoiseSource(midi * 7 + 3).Next() < 0 ? -1 : 1;

    /// <summary>A fraction of a period, 0 to 1, for a MIDI note.</summary>
    public static double Phase(int midi) => midi * Spread % 1.0;
}
