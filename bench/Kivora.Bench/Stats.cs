/*
 * Reduces timing samples to mean, 95th percentile and minimum, and formats them the same way for
 * the benchmarks' reports.
 */
namespace Kivora.Bench;

internal static class Stats
{
    /// <summary>
    /// Needs at least one sample; sorts a copy, so the caller's list keeps its order.
    /// </summary>
    public static (double Mean, double P95, double Min) Of(IReadOnlyList<double> samples)
    {
        var sorted = samples.OrderBy(x => x).ToArray();
        // Nearest rank: 50 samples give ceil(47.5) - 1 = index 47.
        double p95 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.95) - 1)];
        return (samples.Average(), p95, sorted[0]);
    }

    public static string Ms(IReadOnlyList<double> samples)
    {
        var (mean, p95, min) = Of(samples);
        return $"mean {mean:F2} ms, p95 {p95:F2} ms, min {min:F2} ms (n={samples.Count})";
    }
}
