using System.Globalization;

namespace Dezar.DrawReplay;

/// <summary>Per-frame figures of a run, summed up in the same words and percentiles as the game's --bench line.</summary>
internal static class FrameTimes
{
    public static string Summary(List<double> milliseconds)
    {
        milliseconds.Sort();
        return string.Create(CultureInfo.InvariantCulture,
            $"median {At(milliseconds, 0.5):0.00} ms, p95 {At(milliseconds, 0.95):0.00} ms, p99 {At(milliseconds, 0.99):0.00} ms, max {milliseconds[^1]:0.00} ms");
    }

    public static string Counts(string what, List<int> counts)
    {
        counts.Sort();
        return string.Create(CultureInfo.InvariantCulture,
            $"{what} per frame: median {At(counts, 0.5)}, p95 {At(counts, 0.95)}, max {counts[^1]}");
    }

    private static T At<T>(List<T> sorted, double fraction) =>
        sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Count) - 1, 0, sorted.Count - 1)];
}
