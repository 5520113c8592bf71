using System.Diagnostics;
using System.Globalization;

namespace Whirlblade.Bench;

/// <summary>One figure per frame (kills, milliseconds), summarised by mean and percentiles.</summary>
public class Samples(int capacity)
{
    private readonly List<double> values = new(capacity);

    public int Count => values.Count;

    public void Add(double v) => values.Add(v);

    public double Median => Percentile(0.5);
    public double P99 => Percentile(0.99);
    public double Mean => values.Count == 0 ? 0 : values.Average();

    /// <summary>The nearest-rank percentile: the smallest value that at least a share <paramref name="p"/> of the samples do not exceed.</summary>
    public double Percentile(double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToArray();
        int i = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    /// <summary>The share of the samples that are at least <paramref name="floor"/>.</summary>
    public double ShareAtLeast(double floor) => values.Count == 0 ? 0 : values.Count(v => v >= floor) / (double)values.Count;
}

/// <summary>Wall time of single frames, summarised as median, 99th percentile and frames per second.</summary>
public sealed class FrameTimes(int capacity) : Samples(capacity)
{
    private long start;

    public void Begin() => start = Stopwatch.GetTimestamp();
    public void End() => Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);

    /// <summary>Frames per second at the median frame time.</summary>
    public double Fps => Median > 0 ? 1000.0 / Median : 0;

    public string Summary() => string.Create(CultureInfo.InvariantCulture, $"median_ms={Median:0.000} p99_ms={P99:0.000} mean_ms={Mean:0.000} fps={Fps:0}");
}
