/*
 * Collects samples unsorted and sorts a copy for each percentile asked, so adding may continue
 * after a read; values keep whatever unit the caller adds.
 */
using System.Diagnostics;

namespace MechMorph.Bench.Physics;

/// <summary>Timing samples in milliseconds, reported as median and 99th percentile.</summary>
internal sealed class BenchStats
{
    private readonly List<double> samples = new();

    public void Add(double ms) => samples.Add(ms);

    public static double Ms(long fromTimestamp) => Stopwatch.GetElapsedTime(fromTimestamp).TotalMilliseconds;

    public double Median => Percentile(0.5);
    public double P99 => Percentile(0.99);

    public double Percentile(double p)
    {
        if (samples.Count == 0) return double.NaN;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        // Nearest rank, without interpolation: five samples give index 2 for the median and 4 for
        // P99.
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }

    public override string ToString() => $"median {Median,8:F3} ms  p99 {P99,8:F3} ms";
}
