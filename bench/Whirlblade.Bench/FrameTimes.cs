using System.Diagnostics;
using System.Globalization;

namespace Whirlblade.Bench;

/// <summary>Wall time of single frames, summarised as median, 99th percentile and frames per second.</summary>
public sealed class FrameTimes(int capacity)
{
    private readonly List<double> ms = new(capacity);
    private long start;

    public int Count => ms.Count;

    public void Begin() => start = Stopwatch.GetTimestamp();
    public void End() => ms.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);

    public double Median => Percentile(0.5);
    public double P99 => Percentile(0.99);
    public double Mean => ms.Count == 0 ? 0 : ms.Average();

    public double Percentile(double p)
    {
        if (ms.Count == 0) return 0;
        var sorted = ms.Order().ToArray();
        int i = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    /// <summary>Frames per second at the median frame time.</summary>
    public double Fps => Median > 0 ? 1000.0 / Median : 0;

    public string Summary() => string.Create(CultureInfo.InvariantCulture, $"median_ms={Median:0.000} p99_ms={P99:0.000} mean_ms={Mean:0.000} fps={Fps:0}");
}
