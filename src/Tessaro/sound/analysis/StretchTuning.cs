namespace Tessaro.Sound.Analysis;

/// <summary>
/// A piano's stretched tuning, set as a tuner sets it by ear: A4 at 440 Hz, the octave below it
/// divided evenly, then every octave made beatless, the upper note's first partial on the lower
/// note's second. Stiff strings put each second partial a little above twice the first, so the
/// octaves widen towards both ends of the keyboard by as much as the strings' stiffness asks.
/// </summary>
internal static class StretchTuning
{
    /// <summary>The first-partial frequencies of MIDI notes 0 to 127, from the stiffness B of each note.</summary>
    public static double[] FirstPartials(Func<int, double> inharmonicity)
    {
        var f = new double[128];
        double Second(int m) => 2 * f[m] / Math.Sqrt(1 + inharmonicity(m)) * Math.Sqrt(1 + 4 * inharmonicity(m));
        f[69] = 440;
        // A3 under A4 beatless, and the temperament octave between them divided evenly.
        double b57 = inharmonicity(57);
        f[57] = 440 / (2 * Math.Sqrt(1 + 4 * b57)) * Math.Sqrt(1 + b57);
        for (int m = 58; m < 69; m++)
            f[m] = f[57] * Math.Pow(440 / f[57], (m - 57) / 12.0);
        for (int m = 70; m < 128; m++)
            f[m] = Second(m - 12);
        for (int m = 56; m >= 0; m--)
        {
            double b = inharmonicity(m);
            f[m] = f[m + 12] / (2 * Math.Sqrt(1 + 4 * b)) * Math.Sqrt(1 + b);
        }
        return f;
    }

    /// <summary>Cents of a frequency from a note's equal-tempered pitch (A4 = 440 Hz).</summary>
    public static double CentsFromEqual(double hz, int midi) => 1200 * Math.Log2(hz / Instruments.Frequency(midi));
}
