namespace Knockabout.Bench;

/// <summary>Order statistics of timed samples.</summary>
internal static class Samples
{
    public static double Median(double[] values) => Percentile(values, 0.5);

    /// <summary>The sample at fraction <paramref name="p"/> (0..1) of the sorted values, nearest rank.</summary>
    public static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }
}
