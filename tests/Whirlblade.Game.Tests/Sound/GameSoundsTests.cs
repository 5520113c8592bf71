/*
 * Checks the synthesised sound set: the limits each effect keeps, lookup by name, rendering on
 * demand, and the balance between effects and music. The tests read the shared set, except the one
 * about rendering, which needs sets nobody has played yet. The Effects table feeds the per-effect
 * test and also fixes how many sounds the set may hold. Rms and ZeroCrossingRate measure loudness
 * and pitch here and in the other sound tests.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Sound;

namespace Whirlblade.Game.Tests.Sound;

public class GameSoundsTests
{
    private static readonly GameSounds sounds = GameSounds.Shared;

    // name, shortest and longest allowed length in seconds, highest allowed peak
    public static TheoryData<string, float, float, float> Effects => new()
    {
        { "PlayerHit", 0.05f, 0.4f, 0.9f },
        { "PlayerDeath", 0.3f, 1.0f, 0.9f },
        { "ShieldBreak", 0.1f, 0.4f, 0.9f },
        { "LevelUp", 0.2f, 0.7f, 0.9f },
        { "EnemyDeath", 0.05f, 0.3f, 0.9f },
        { "WaveSlimeDeath", 0.05f, 0.3f, 0.9f },
        { "QuickSlimeDeath", 0.05f, 0.3f, 0.9f },
        { "BigSlimeDeath", 0.1f, 0.4f, 0.9f },
        { "BladeWarning", 0.1f, 0.3f, 0.6f },
        { "DaggerSwing", 0.05f, 0.2f, 0.35f },
        { "SwordSwing", 0.1f, 0.3f, 0.35f },
        { "AxeSwing", 0.15f, 0.4f, 0.35f },
        { "CrateBreak", 0.1f, 0.4f, 0.9f },
        { "Pickup", 0.05f, 0.25f, 0.9f },
        { "Coin", 0.1f, 0.4f, 0.9f },
        { "Throw", 0.05f, 0.2f, 0.35f },
        { "BeamStart", 0.1f, 0.5f, 0.9f },
        { "FlameStart", 0.1f, 0.5f, 0.9f },
        { "BombExplosion", 0.6f, 1.0f, 0.9f },
        { "UiClick", 0.01f, 0.05f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_is_audible_finite_within_budget_and_starts_and_ends_silent(string name, float minSeconds, float maxSeconds, float maxPeak)
    {
        AudioClip clip = sounds.Get(name);
        float[] s = clip.Samples;

        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        Assert.InRange(Synth.Peak(s), 0.1f, maxPeak);
        // A single spike could reach the lowest allowed peak, so the RMS shows that the sound
        // carries energy over its whole length.
        Assert.True(Rms(s) > 0.02f, $"{name} is nearly silent (RMS {Rms(s)})");
        // Playback steps from silence to the first sample and from the last one back to silence; a
        // large step there is heard as a click.
        Assert.True(MathF.Abs(s[0]) < 0.001f && MathF.Abs(s[^1]) < 0.001f, $"{name} clicks at an edge");
        // Eight samples are about 0.18 ms at 44100 Hz. This catches a sound that has a zero at the
        // very edge but leaps up right after it.
        Assert.True(Synth.Peak(s.AsSpan(0, 8)) < 0.02f && Synth.Peak(s.AsSpan(s.Length - 8)) < 0.02f, $"{name} jumps near an edge");
    }

    [Fact]
    public void Every_effect_and_the_music_can_be_found_by_name_and_names_are_unique()
    {
        // The one extra is the music. A new effect without a row in Effects fails here, so it
        // cannot miss the limits above.
        Assert.Equal(Effects.Count() + 1, sounds.All.Count);
        Assert.Equal(sounds.All.Count, sounds.All.Select(c => c.Name).Distinct().Count());
        foreach (var clip in sounds.All) Assert.Same(clip, sounds.Get(clip.Name));
        Assert.Same(sounds.Music, sounds.Get("MenuMusic"));
        Assert.Same(sounds.DaggerSwing, sounds.Get("DaggerSwing"));
        Assert.False(sounds.TryGet("NoSuchSound", out _));
        Assert.Throws<KeyNotFoundException>(() => sounds.Get("NoSuchSound"));
    }

    [Fact]
    public void Two_builds_render_nothing_until_asked_and_then_identical_samples()
    {
        // Fresh sets, because another test may already have rendered the shared one.
        var a = GameSounds.Create();
        var b = GameSounds.Create();
        // A headless run or a replay check makes the set and never plays it: nothing may be synthesised yet.
        Assert.All(a.All, c => Assert.False(c.IsRendered, $"{c.Name} was rendered when the set was made"));
        for (int i = 0; i < a.All.Count; i++)
        {
            // Comparing by index also requires both sets to list their sounds in the same order.
            Assert.Equal(a.All[i].Name, b.All[i].Name);
            // Exact equality with no tolerance: the synthesis must give the same bits each time.
            Assert.True(a.All[i].Samples.AsSpan().SequenceEqual(b.All[i].Samples), $"{a.All[i].Name} differs between builds");
        }
    }

    [Fact]
    public void Swings_get_longer_and_lower_from_dagger_to_axe()
    {
        Assert.True(sounds.DaggerSwing.Length < sounds.SwordSwing.Length);
        Assert.True(sounds.SwordSwing.Length < sounds.AxeSwing.Length);
        // The crossing rate stands in for pitch. It is counted per sample, so swings of different
        // lengths can be compared.
        float dagger = ZeroCrossingRate(sounds.DaggerSwing.Samples);
        float sword = ZeroCrossingRate(sounds.SwordSwing.Samples);
        float axe = ZeroCrossingRate(sounds.AxeSwing.Samples);
        Assert.True(dagger > sword && sword > axe, $"crossing rates dagger {dagger}, sword {sword}, axe {axe}");
    }

    /// <summary>
    /// Root mean square: a steady 0.5 gives 0.5. The sum is a double so that long clips such as the
    /// music lose little precision. An empty span gives NaN, which fails a greater-than check.
    /// </summary>
    internal static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += x * x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// Sign changes per sample. A tone crosses twice per cycle, so rate times sample rate over 2 is
    /// its frequency: 441 Hz at 44100 gives 0.02. Zero counts as positive, so -1, 0, 1 is one
    /// crossing and not two.
    /// </summary>
    internal static float ZeroCrossingRate(ReadOnlySpan<float> s)
    {
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0f) != (s[i] < 0f)) crossings++;
        return crossings / (float)s.Length;
    }

    [Fact]
    public void No_effect_stands_more_than_six_dB_above_the_music_in_loudness_in_any_50_ms_or_in_its_peak()
    {
        // Effects play at a volume of at most 1, the music at its source's volume: compare the loudest case.
        float v = Scenes.MenuParts.MusicVolume;
        var music = sounds.Music;
        var (loudness, window, peak) =
            (SoundLevels.LoudnessDb(music.Samples, v), SoundLevels.LoudestWindowDb(music.Samples, music.SampleRate, v), SoundLevels.PeakDb(music.Samples, v));
        // Each level is a difference in dB from the music's level by the same measure, so a
        // positive number means the effect is louder.
        var levels = sounds.All.Where(c => c != music)
            .Select(c => (c.Name, loud: SoundLevels.LoudnessDb(c.Samples) - loudness, window: SoundLevels.LoudestWindowDb(c.Samples, c.SampleRate) - window,
                peak: SoundLevels.PeakDb(c.Samples) - peak))
            .ToList();
        // The extra 0.05 dB leaves room for rounding in an effect that sits right at the limit.
        const float limit = GameSounds.MaxAboveMusicDb + 0.05f;
        Assert.True(levels.All(l => l.loud <= limit && l.window <= limit && l.peak <= limit),
            $"music {loudness:F1} / {window:F1} / peak {peak:F1} dBFS; "
            + string.Join(", ", levels.Select(l => $"{l.Name} {l.loud:+0.0;-0.0} / {l.window:+0.0;-0.0} / peak {l.peak:+0.0;-0.0} dB")));
    }
}
