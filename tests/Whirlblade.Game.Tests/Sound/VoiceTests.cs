/*
 * Checks a single synthesised voice by its samples: pitch slide, duty cycle, seeded noise,
 * low-pass filter and wrapping at the buffer's end. Render turns a Voice into a new buffer, which
 * the tests measure by crossings, peak, RMS or the share of positive samples. Where the shape of
 * the sound would disturb the measure, the envelope (0, 0, 1, 0) holds it at full level. The
 * envelope tests call Level with a time and the note's duration and render nothing.
 */
using Whirlblade.Game.Sound;

namespace Whirlblade.Game.Tests.Sound;

public class VoiceTests
{
    private const int Rate = Synth.SampleRate;

    /// <summary>
    /// The buffer starts at zero, so samples the voice does not reach stay silent. A fraction of a
    /// sample in the length is cut off.
    /// </summary>
    private static float[] Render(Voice voice, float seconds, bool wrap = false)
    {
        var buffer = new float[(int)(seconds * Rate)];
        voice.RenderInto(buffer, Rate, wrap);
        return buffer;
    }

    [Theory]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Sine)]
    public void Falling_slide_crosses_zero_faster_at_the_start_than_at_the_end(Waveform wave)
    {
        var s = Render(new Voice { Wave = wave, Duration = 0.5f, Frequency = 2000f, FrequencyEnd = 200f, Envelope = new Envelope(0f, 0f, 1f, 0f) }, 0.5f);
        // The slide covers a decade, so a tenth of it runs from 2000 to about 1590 Hz at the start
        // and from about 250 to 200 Hz at the end.
        int tenth = s.Length / 10;
        float startRate = GameSoundsTests.ZeroCrossingRate(s.AsSpan(0, tenth));
        float endRate = GameSoundsTests.ZeroCrossingRate(s.AsSpan(s.Length - tenth));
        // An exponential slide over a decade: about 1780 Hz near the start, about 225 Hz near the end.
        Assert.InRange(startRate * Rate / 2f, 1500f, 2000f);
        Assert.InRange(endRate * Rate / 2f, 200f, 260f);
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    public void Square_spends_its_duty_cycle_high(float duty)
    {
        // At 44100 samples per second a 441 Hz cycle is 100 samples, so a duty of 0.125 means 12
        // or 13 high samples, inside the 0.01 tolerance.
        var s = Render(new Voice { Wave = Waveform.Square, Duty = duty, Duration = 0.2f, Frequency = 441f, Envelope = new Envelope(0f, 0f, 1f, 0f) }, 0.2f);
        float high = s.Count(x => x > 0f) / (float)s.Length;
        Assert.InRange(high, duty - 0.01f, duty + 0.01f);
    }

    [Fact]
    public void Noise_repeats_for_a_seed_and_differs_between_seeds()
    {
        Voice Noise(uint seed) => new() { Wave = Waveform.Noise, Duration = 0.05f, Frequency = Rate, NoiseSeed = seed };
        var a = Render(Noise(7), 0.05f);
        Assert.Equal(a, Render(Noise(7), 0.05f));
        Assert.NotEqual(a, Render(Noise(8), 0.05f));
        Assert.True(GameSoundsTests.Rms(a) > 0.1f);
    }

    [Fact]
    public void Low_pass_takes_the_edge_off_noise()
    {
        // Neither voice sets a seed, so both start from the same noise and differ only by the
        // filter.
        var raw = Render(new Voice { Wave = Waveform.Noise, Duration = 0.1f, Frequency = Rate, Envelope = new Envelope(0f, 0f, 1f, 0f) }, 0.1f);
        var dull = Render(
            new Voice { Wave = Waveform.Noise, Duration = 0.1f, Frequency = Rate, LowPass = 500f, Envelope = new Envelope(0f, 0f, 1f, 0f) }, 0.1f);
        Assert.True(GameSoundsTests.ZeroCrossingRate(dull) < GameSoundsTests.ZeroCrossingRate(raw) / 3f);
    }

    [Fact]
    public void A_note_past_the_end_continues_at_the_start_only_when_wrapping()
    {
        var voice = new Voice { Wave = Waveform.Sine, Start = 0.09f, Duration = 0.03f, Frequency = 500f, Envelope = new Envelope(0f, 0f, 1f, 0f) };
        var clipped = Render(voice, 0.1f);
        var wrapped = Render(voice, 0.1f, wrap: true);
        int spill = (int)(0.02f * Rate);   // 0.09 + 0.03 runs 0.02 s past the 0.1 s buffer
        Assert.Equal(0f, Synth.Peak(clipped.AsSpan(0, spill)));
        // The spill holds about ten cycles of 500 Hz, enough for the sine to come close to its
        // full height.
        Assert.True(Synth.Peak(wrapped.AsSpan(0, spill)) > 0.9f);
        // Starts one sample late, because rounding may put the spill's last sample on either side
        // of the boundary.
        Assert.True(clipped.AsSpan(spill + 1).SequenceEqual(wrapped.AsSpan(spill + 1)), "wrapping changed the samples inside the buffer");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.005f, 0.5f)]
    [InlineData(0.01f, 1f)]
    [InlineData(0.99f, 0f)]
    public void Percussive_envelope_rises_then_falls_to_silence(float t, float expected)
    {
        Assert.Equal(expected, Envelope.Percussive(0.01f).Level(t, 1f), 3);
    }

    [Fact]
    public void Release_ramps_from_the_sustain_level_to_zero_at_the_end()
    {
        // With a duration of 1 the release of 0.2 begins at 0.8. At 0.9 it is half done, so the
        // sustain level 0.5 has fallen to 0.25.
        var env = new Envelope(0.01f, 0.05f, 0.5f, 0.2f);
        Assert.Equal(0.5f, env.Level(0.5f, 1f), 3);
        Assert.Equal(0.25f, env.Level(0.9f, 1f), 3);
        Assert.Equal(0f, env.Level(1f, 1f), 3);
    }
}
