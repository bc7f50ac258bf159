using System.Diagnostics;

namespace MakeoverRun.Bench;

/// <summary>Collects figures of one benchmark and prints them as aligned lines.</summary>
public sealed class BenchReport
{
    private readonly List<(string key, string value)> _lines = new();

    public void Add(string key, string value) => _lines.Add((key, value));
    public void Add(string key, double value, string unit) => _lines.Add((key, $"{value:0.###} {unit}"));

    public IReadOnlyList<(string key, string value)> Lines => _lines;

    /// <summary>Times <paramref name="iterations"/> calls of <paramref name="body"/> after a warm-up; per-call wall times in ms.</summary>
    public static double[] Time(int warmup, int iterations, Action body)
    {
        for (int i = 0; i < warmup; i++) body();
        var times = new double[iterations];
        var sw = new Stopwatch();
        for (int i = 0; i < iterations; i++)
        {
            sw.Restart();
            body();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    /// <summary>Managed bytes allocated on this thread per call of <paramref name="body"/>, over <paramref name="iterations"/> calls.</summary>
    public static double AllocatedPerCall(int iterations, Action body)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < iterations; i++) body();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)iterations;
    }

    public static double Median(double[] values) => Percentile(values, 0.5);

    public static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        if (sorted.Length == 0) return double.NaN;
        double idx = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(idx), hi = (int)Math.Ceiling(idx);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (idx - lo);
    }
}
