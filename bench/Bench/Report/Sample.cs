namespace Metroguard.Bench.Report;

/// <summary>Order statistics of timing samples.</summary>
internal static class Sample
{
    /// <summary>Nearest-rank percentile (0..100); NaN when there is no sample.</summary>
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var s = values.Order().ToArray();
        var rank = (int)Math.Ceiling(Math.Clamp(p, 0, 100) / 100 * s.Length);
        return s[Math.Clamp(rank - 1, 0, s.Length - 1)];
    }

    /// <summary>The middle value (the mean of the two middle ones for an even count); NaN when empty.</summary>
    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var s = values.Order().ToArray();
        var h = s.Length / 2;
        return s.Length % 2 == 1 ? s[h] : (s[h - 1] + s[h]) / 2;
    }

    /// <summary>
    /// Growth exponent of the extra cost between two unit counts: 1 when the extra frame time
    /// grows in step with the count, 2 when it grows with its square. NaN when either extra cost
    /// is not above zero (lost in the noise).
    /// </summary>
    public static double Exponent(double extraLow, int low, double extraHigh, int high) =>
        extraLow > 0 && extraHigh > 0 && high > low && low > 0
            ? Math.Log(extraHigh / extraLow) / Math.Log(high / (double)low)
            : double.NaN;
}
