namespace Whirlblade.Game.Sound;

/// <summary>
/// Attack / decay / sustain / release over a note of known length, all times in seconds.
/// A <see cref="Decay"/> of 0 or less stretches the decay over the whole note, which is what
/// percussive sounds want: they fall all the way to zero by their end.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Fast attack, then a fall to silence over the rest of the note.</summary>
    public static Envelope Percussive(float attack) => new(attack, 0f, 0f, 0f);

    /// <summary>Amplitude 0..1 at time <paramref name="t"/> into a note lasting <paramref name="duration"/>.</summary>
    public float Level(float t, float duration)
    {
        if (t < 0f || t >= duration) return 0f;
        float releaseStart = duration - Release;
        if (Release > 0f && t > releaseStart)
            return Shape(MathF.Max(releaseStart, 0f), duration) * (duration - t) / Release;
        return Shape(t, duration);
    }

    private float Shape(float t, float duration)
    {
        if (Attack > 0f && t < Attack) return t / Attack;
        float decay = Decay > 0f ? Decay : MathF.Max(duration - Attack, 1e-4f);
        float x = MathF.Min((t - Attack) / decay, 1f);
        float fall = (1f - x) * (1f - x);   // squared: quick at first, then a soft tail, like a plucked string
        return Sustain + (1f - Sustain) * fall;
    }
}
