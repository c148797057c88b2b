/*
 * Each call sorts a copy, so the caller's list keeps its order.
 */
namespace Benchmarks;

/// <summary>Order statistics of measured samples.</summary>
internal static class Statistics
{
    public static double Median(IReadOnlyList<double> samples)
    {
        double[] sorted = [.. samples.Order()];
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>Nearest-rank percentile.</summary>
    public static double Percentile(IReadOnlyList<double> samples, double percent)
    {
        double[] sorted = [.. samples.Order()];
        // With 10 samples, 95 percent gives 9.5, so rank 10 and index 9. The clamp turns rank 0
        // into index 0.
        int rank = (int)Math.Ceiling(percent / 100 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
