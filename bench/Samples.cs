namespace Bench;

/// <summary>Median, p99 and mean of a set of timings in milliseconds.</summary>
public readonly record struct Samples(double Median, double P99, double Mean)
{
    public static Samples Of(IReadOnlyList<double> ms)
    {
        if (ms.Count == 0) return new Samples(double.NaN, double.NaN, double.NaN);
        var sorted = ms.ToArray();
        Array.Sort(sorted);
        return new Samples(Percentile(sorted, 0.5), Percentile(sorted, 0.99), sorted.Average());
    }

    /// <summary>The nearest-rank percentile of sorted values.</summary>
    public static double Percentile(double[] sorted, double q)
        => sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * q) - 1, 0, sorted.Length - 1)];

    /// <summary>The median of a few repeated figures.</summary>
    public static double MedianOf(IEnumerable<double> values)
    {
        var s = values.Where(v => !double.IsNaN(v)).ToArray();
        if (s.Length == 0) return double.NaN;
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
