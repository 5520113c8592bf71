namespace Whirlblade.Engine;

/// <summary>A sound held in memory: mono float samples in -1..1.</summary>
public sealed class AudioClip
{
    private static int nextId;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public float Length => Samples.Length / (float)SampleRate;

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public override string ToString() => $"AudioClip({Name} {Length:0.###}s)";
}
