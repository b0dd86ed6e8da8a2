namespace Tessaro.Bench;

/// <summary>Median, 90th and 99th percentile and maximum of a set of figures (nearest-rank percentiles).</summary>
internal readonly record struct Spread(double Median, double P90, double P99, double Max, int Count)
{
    /// <summary>The spread of <paramref name="values"/>; null when there are none.</summary>
    public static Spread? Of(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0)
            return null;
        double Rank(double p) => v[Math.Clamp((int)Math.Ceiling(p * v.Length) - 1, 0, v.Length - 1)];
        return new Spread(Rank(0.5), Rank(0.9), Rank(0.99), v[^1], v.Length);
    }

    /// <inheritdoc />
    public override string ToString() => $"median {Median:F1}, p90 {P90:F1}, p99 {P99:F1}, max {Max:F1} ms (n={Count})";
}
