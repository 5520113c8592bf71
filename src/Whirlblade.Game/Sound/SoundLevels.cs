namespace Whirlblade.Game.Sound;

/// <summary>
/// Levels of a clip as a listener hears them, in dB relative to full scale: its peak, and its loudness
/// as the RMS over the part that sounds (from the first to the last sample within 40 dB of the peak,
/// so that a short sound is not made quieter by a silent tail).
/// </summary>
public static class SoundLevels
{
    private const float SpanBelowPeakDb = 40f;

    public static float PeakDb(ReadOnlySpan<float> samples, float gain = 1f) => Db(Synth.Peak(samples) * gain);

    public static float LoudnessDb(ReadOnlySpan<float> samples, float gain = 1f)
    {
        float peak = Synth.Peak(samples);
        if (peak <= 0f) return float.NegativeInfinity;
        float floor = peak * MathF.Pow(10f, -SpanBelowPeakDb / 20f);
        int first = 0, last = samples.Length - 1;
        while (first < last && MathF.Abs(samples[first]) < floor) first++;
        while (last > first && MathF.Abs(samples[last]) < floor) last--;
        double sum = 0;
        for (int i = first; i <= last; i++) sum += samples[i] * (double)samples[i];
        return Db((float)Math.Sqrt(sum / (last - first + 1)) * gain);
    }

    /// <summary>Length of the short windows a listener hears a jump of level in, seconds.</summary>
    public const float WindowSeconds = 0.05f;

    /// <summary>The RMS of the loudest <see cref="WindowSeconds"/> window (windows half overlapping), in dB.</summary>
    public static float LoudestWindowDb(ReadOnlySpan<float> samples, int sampleRate, float gain = 1f)
    {
        int window = Math.Max(1, (int)(sampleRate * WindowSeconds));
        if (samples.Length <= window) return Db(Rms(samples) * gain);
        float loudest = 0f;
        for (int start = 0; start + window <= samples.Length; start += window / 2)
            loudest = MathF.Max(loudest, Rms(samples.Slice(start, window)));
        return Db(loudest * gain);
    }

    private static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0f;
        double sum = 0;
        foreach (float x in samples) sum += x * (double)x;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    public static float Db(float amplitude) => amplitude > 0f ? 20f * MathF.Log10(amplitude) : float.NegativeInfinity;
}
