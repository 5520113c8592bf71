namespace Whirlblade.Engine;

/// <summary>
/// A sound held in memory: mono float samples in -1..1. A clip may be made with its length and a
/// way to render it: the samples are then made on first use (a headless run that never plays the
/// music never pays for synthesising it), once, also when asked for from two threads at once.
/// </summary>
public sealed class AudioClip
{
    private static int nextId;
    private readonly Lazy<float[]> samples;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount { get; }
    public float[] Samples => samples.Value;
    public float Length => SampleCount / (float)SampleRate;
    /// <summary>True once the samples exist.</summary>
    public bool IsRendered => samples.IsValueCreated;

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        SampleRate = sampleRate;
        SampleCount = samples.Length;
        this.samples = new Lazy<float[]>(samples);
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="render"/> makes on first use.</summary>
    public AudioClip(string name, int sampleRate, int sampleCount, Func<float[]> render)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        ArgumentNullException.ThrowIfNull(render);
        Name = name;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        samples = new Lazy<float[]>(() =>
        {
            var s = render();
            if (s.Length != sampleCount) throw new InvalidOperationException($"{name}: rendered {s.Length} samples, announced {sampleCount}");
            return s;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public override string ToString() => $"AudioClip({Name} {Length:0.###}s)";
}
