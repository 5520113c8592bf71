using Whirlblade.Engine;

namespace Whirlblade.Engine.Tests;

public class PeakLimiterTests
{
    private const int Rate = 48000;

    /// <summary>Stereo frames of a sine at <paramref name="amplitude"/>, the same on both channels.</summary>
    private static float[] Sine(float amplitude, float seconds, float hz = 440f)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n * 2];
        for (int i = 0; i < n; i++) s[2 * i] = s[2 * i + 1] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / Rate);
        return s;
    }

    [Fact]
    public void Quiet_mix_passes_untouched()
    {
        var mix = Sine(0.5f, 0.2f);
        var before = (float[])mix.Clone();
        new PeakLimiter(Rate).Process(mix, 2);
        Assert.Equal(before, mix);
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(2.5f)]
    [InlineData(8f)] // many sounds at once
    public void Loud_mix_never_passes_the_ceiling_and_recovers_after(float amplitude)
    {
        var limiter = new PeakLimiter(Rate);
        var loud = Sine(amplitude, 0.3f);
        limiter.Process(loud, 2);
        const float rounding = 1e-6f;
        Assert.All(loud, x => Assert.InRange(MathF.Abs(x), 0f, PeakLimiter.Ceiling + rounding));
        // The loud moment is turned down, not flattened: the sine keeps its shape within a cycle.
        // (A clipper would hold most of a loud sine at the ceiling.)
        Assert.True(loud.Count(x => MathF.Abs(x) >= PeakLimiter.Ceiling * 0.999f) < loud.Length / 4);

        var after = Sine(0.3f, 2f);
        limiter.Process(after, 2);
        Assert.Equal(1f, limiter.Gain, 3);
        Assert.Equal(0.3f, after.Skip(after.Length - 2 * Rate / 100).Max(), 2);
    }

    [Fact]
    public void A_broken_sample_is_silenced_instead_of_spreading()
    {
        var mix = new float[] { 0.2f, float.NaN, float.PositiveInfinity, 0.1f };
        new PeakLimiter(Rate).Process(mix, 2);
        Assert.Equal(new[] { 0.2f, 0f, 0f, 0.1f }, mix);
    }
}
