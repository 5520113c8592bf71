using Whirlblade.Game.Sound;

namespace Whirlblade.Game.Tests.Sound;

public class TitleThemeTests
{
    private static readonly float[] music = GameSounds.Shared.Music.Samples;

    [Fact]
    public void Music_is_a_background_level_loop_of_twenty_to_forty_seconds()
    {
        var clip = GameSounds.Shared.Music;
        Assert.Equal("MenuMusic", clip.Name);
        Assert.InRange(clip.Length, 20f, 40f);
        Assert.All(music, x => Assert.True(float.IsFinite(x)));
        Assert.InRange(Synth.Peak(music), 0.35f, 0.6f);
    }

    [Fact]
    public void Loop_seam_is_as_smooth_as_the_music_itself()
    {
        // The jump from the last sample back to the first must be no bigger than the steps the
        // music already takes between neighbouring samples, or the loop clicks once per lap.
        float largestStep = 0f;
        for (int i = 1; i < music.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(music[i] - music[i - 1]));
        float seam = MathF.Abs(music[0] - music[^1]);
        Assert.True(seam < 0.05f, $"seam jump {seam}");
        Assert.True(seam <= largestStep, $"seam jump {seam} larger than any step inside ({largestStep})");
    }

    [Fact]
    public void No_bar_falls_silent()
    {
        int bar = music.Length / TitleTheme.Bars;
        for (int b = 0; b < TitleTheme.Bars; b++)
        {
            float rms = GameSoundsTests.Rms(music.AsSpan(b * bar, bar));
            Assert.True(rms > 0.05f, $"bar {b + 1} RMS {rms}");
        }
    }
}
