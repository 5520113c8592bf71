namespace Whirlblade.Engine;

/// <summary>
/// The last stage of the mix: keeps every output sample at or below <see cref="Ceiling"/>, however
/// many sounds add up. The gain drops at once to what the loudest channel of a frame needs (nothing
/// passes above the ceiling) and recovers smoothly over <see cref="ReleaseSeconds"/>, so that a loud
/// moment is turned down instead of clipped into a harsh buzz. Below the ceiling it does nothing.
/// </summary>
public sealed class PeakLimiter
{
    /// <summary>Highest output amplitude: -1 dBFS.</summary>
    public const float Ceiling = 0.891f;
    public const float ReleaseSeconds = 0.25f;

    private readonly float release;
    private float gain = 1f;

    public PeakLimiter(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        // Per frame, the gain moves this share of its way back to 1 (about 63 % over the release time).
        release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    /// <summary>Gain applied to the last frame processed (1: untouched).</summary>
    public float Gain => gain;

    /// <summary>Limits interleaved frames of <paramref name="channels"/> samples in place.</summary>
    public void Process(Span<float> frames, int channels)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        for (int f = 0; f + channels <= frames.Length; f += channels)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++)
            {
                float x = frames[f + c];
                if (!float.IsFinite(x)) { frames[f + c] = x = 0f; }
                peak = MathF.Max(peak, MathF.Abs(x));
            }
            gain += (1f - gain) * release;
            if (peak * gain > Ceiling) gain = Ceiling / peak;
            if (gain >= 1f) { gain = 1f; continue; }
            for (int c = 0; c < channels; c++) frames[f + c] *= gain;
        }
    }
}
