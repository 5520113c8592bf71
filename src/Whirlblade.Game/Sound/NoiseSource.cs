namespace Whirlblade.Game.Sound;

/// <summary>
/// Xorshift32 noise. Sounds are built from a fixed seed so every start-up produces the very same
/// samples; this generator is tiny, fast and its sequence can never change under us.
/// </summary>
public struct NoiseSource
{
    private uint state;

    public NoiseSource(uint seed)
    {
        // Xorshift is stuck at zero forever, so a zero seed is replaced by a fixed odd constant.
        state = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>Next value, uniform in -1..1.</summary>
    public float Next()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}
