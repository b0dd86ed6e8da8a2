namespace Tessaro.Sound.Analysis;

/// <summary>
/// The tuning of a sampled piano's top two octaves, set as a tuner balances them: each octave as
/// near beatless as it can be (the upper key's first partial on the lower key's second partial),
/// the curve kept smooth from key to key, and the keys below the top two octaves near the smooth
/// stretch. A sample bank's keys share their samples in groups, each with its own stiffness, so
/// octaves made exactly beatless jump by ten cents and more where a group changes; a least-squares
/// balance of the three wishes spreads such a jump over the neighbouring keys instead.
/// </summary>
internal static class TopTuning
{
    /// <summary>The lowest key moved by the balance (A5); below it the stretch stands.</summary>
    public const int From = 81;

    /// <summary>The lowest key whose octave below is balanced against it (A6).</summary>
    public const int OctavesFrom = 93;

    // How much a cent of unevenness (a second difference along the keys) weighs against a cent
    // of octave mismatch; and how much a cent away from the stretch weighs below A6.
    private const double Smoothness = 0.5;
    private const double Anchor = 0.5;

    /// <summary>
    /// The first-partial target of MIDI notes <see cref="From"/> to 108, in cents from equal
    /// temperament. <paramref name="stretchCents"/> is the smooth stretch by MIDI note (0 to 127);
    /// <paramref name="secondCents"/> is each MIDI note's measured second partial against twice its
    /// first, in cents (NaN where it was not measured: the stretch's own then stands in).
    /// </summary>
    public static double[] Balance(double[] stretchCents, double[] secondCents)
    {
        int n = 108 - From + 1;
        var rows = new List<(double[] A, double B)>();
        double[] Row() => new double[n];
        double Second(int m) => double.IsFinite(secondCents[m]) ? secondCents[m] : stretchCents[m + 12] - stretchCents[m];
        for (int m = OctavesFrom; m <= 108; m++)
        {
            // c[m] - c[m - 12] = second(m - 12); keys below From are fixed at the stretch.
            var a = Row();
            a[m - From] = 1;
            double b = Second(m - 12);
            if (m - 12 >= From)
                a[m - 12 - From] = -1;
            else
                b += stretchCents[m - 12];
            rows.Add((a, b));
        }
        for (int m = From; m < OctavesFrom; m++)
        {
            var a = Row();
            a[m - From] = Anchor;
            rows.Add((a, Anchor * stretchCents[m]));
        }
        for (int m = From; m < 108; m++)
        {
            // Smoothness * (c[m+1] - 2 c[m] + c[m-1]) = 0, c[From - 1] fixed.
            var a = Row();
            double b = 0;
            a[m + 1 - From] += Smoothness;
            a[m - From] -= 2 * Smoothness;
            if (m - 1 >= From)
                a[m - 1 - From] += Smoothness;
            else
                b -= Smoothness * stretchCents[m - 1];
            rows.Add((a, b));
        }
        return LeastSquares(rows, n);
    }

    // Normal equations, solved by Gaussian elimination with partial pivoting.
    private static double[] LeastSquares(List<(double[] A, double B)> rows, int n)
    {
        var m = new double[n, n + 1];
        foreach (var (a, b) in rows)
        {
            for (int i = 0; i < n; i++)
            {
                if (a[i] == 0)
                    continue;
                for (int j = 0; j < n; j++)
                    m[i, j] += a[i] * a[j];
                m[i, n] += a[i] * b;
            }
        }
        for (int col = 0; col < n; col++)
        {
            int pivot = col;
            for (int r = col + 1; r < n; r++)
            {
                if (Math.Abs(m[r, col]) > Math.Abs(m[pivot, col]))
                    pivot = r;
            }
            for (int k = 0; k <= n; k++)
                (m[col, k], m[pivot, k]) = (m[pivot, k], m[col, k]);
            for (int r = 0; r < n; r++)
            {
                if (r == col || m[r, col] == 0)
                    continue;
                double f = m[r, col] / m[col, col];
                for (int k = col; k <= n; k++)
                    m[r, k] -= f * m[col, k];
            }
        }
        var x = new double[n];
        for (int i = 0; i < n; i++)
            x[i] = m[i, n] / m[i, i];
        return x;
    }
}
