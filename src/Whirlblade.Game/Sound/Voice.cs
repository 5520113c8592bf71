using System.Runtime.CompilerServices;

namespace Whirlblade.Game.Sound;

/// <summary>
/// One note or noise burst: an oscillator with an exponential pitch slide, optional vibrato, an
/// envelope and simple one-pole filters. A sound is a handful of voices mixed together.
/// </summary>
public sealed class Voice
{
    public Waveform Wave { get; init; } = Waveform.Square;
    /// <summary>Seconds from the start of the clip.</summary>
    public float Start { get; init; }
    /// <summary>Seconds, including the release.</summary>
    public float Duration { get; init; } = 0.1f;
    /// <summary>Hz at the start of the note.</summary>
    public float Frequency { get; init; } = 440f;
    /// <summary>Hz at the end of the note; 0 keeps <see cref="Frequency"/>.</summary>
    public float FrequencyEnd { get; init; }
    /// <summary>High part of a square's cycle, 0..1 (0.5 is hollow, 0.25 and 0.125 get thinner).</summary>
    public float Duty { get; init; } = 0.5f;
    public float Volume { get; init; } = 1f;
    public Envelope Envelope { get; init; } = Envelope.Percussive(0.005f);
    /// <summary>Vibrato speed in Hz.</summary>
    public float VibratoRate { get; init; }
    /// <summary>Vibrato depth as a fraction of the frequency (0.01 is about a sixth of a semitone).</summary>
    public float VibratoDepth { get; init; }
    /// <summary>Low-pass cutoff in Hz at the start; 0 leaves the voice unfiltered.</summary>
    public float LowPass { get; init; }
    /// <summary>Low-pass cutoff in Hz at the end; 0 keeps <see cref="LowPass"/>.</summary>
    public float LowPassEnd { get; init; }
    /// <summary>Two stages roll highs off twice as steeply: soft air instead of hiss.</summary>
    public bool SteepLowPass { get; init; }
    /// <summary>High-pass cutoff in Hz; 0 for none. Together with a low-pass it makes a band for whooshes.</summary>
    public float HighPass { get; init; }
    public uint NoiseSeed { get; init; } = 1;

    public float End => Start + Duration;

    /// <summary>
    /// Adds this voice to <paramref name="buffer"/>. With <paramref name="wrap"/> the part that runs
    /// past the end continues at the start, so a loop's last notes ring into its first bar.
    /// </summary>
    // Start-up renders millions of samples once: skip the unoptimised first JIT tier for this loop.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RenderInto(float[] buffer, int sampleRate, bool wrap = false)
    {
        Waveform wave = Wave;
        Envelope envelope = Envelope;
        float duty = Duty, volume = Volume, duration = Duration;
        float vibratoDepth = VibratoDepth, vibratoRate = VibratoRate;
        int first = (int)MathF.Round(Start * sampleRate);
        int count = (int)MathF.Ceiling(Duration * sampleRate);
        if (count <= 0 || buffer.Length == 0) return;

        float dt = 1f / sampleRate;
        float endFreq = FrequencyEnd > 0f ? FrequencyEnd : Frequency;
        float freq = Frequency;
        float freqStep = MathF.Pow(endFreq / Frequency, 1f / count);

        bool lowPassOn = LowPass > 0f;
        float cutoff = LowPass;
        float cutoffStep = lowPassOn ? MathF.Pow((LowPassEnd > 0f ? LowPassEnd : LowPass) / LowPass, 1f / count) : 1f;
        bool cutoffSlides = lowPassOn && cutoffStep != 1f;
        float lowPassCoef = lowPassOn ? OnePoleCoefficient(cutoff, sampleRate) : 0f;
        float highPassCoef = HighPass > 0f ? OnePoleCoefficient(HighPass, sampleRate) : 0f;
        bool steep = SteepLowPass;
        float lowState = 0f, lowState2 = 0f, highState = 0f;

        var noise = new NoiseSource(NoiseSeed);
        float held = noise.Next();
        float phase = 0f;

        for (int i = 0; i < count; i++)
        {
            int index = first + i;
            if (index >= buffer.Length)
            {
                if (!wrap) break;
                index %= buffer.Length;
            }
            else if (index < 0)
            {
                continue;
            }

            float t = i * dt;
            float s = wave switch
            {
                // Levels chosen so a narrow pulse has no DC: a lopsided square would push a whole mix off centre.
                Waveform.Square => phase < duty ? 2f * (1f - duty) : -2f * duty,
                Waveform.Triangle => phase < 0.25f ? 4f * phase : phase < 0.75f ? 2f - 4f * phase : 4f * phase - 4f,
                Waveform.Saw => phase < 0.5f ? 2f * phase : 2f * phase - 2f,
                Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
                _ => held,
            };

            if (lowPassOn)
            {
                lowState += lowPassCoef * (s - lowState);
                s = lowState;
                if (steep)
                {
                    lowState2 += lowPassCoef * (s - lowState2);
                    s = lowState2;
                }
                if (cutoffSlides)
                {
                    cutoff *= cutoffStep;
                    lowPassCoef = OnePoleCoefficient(cutoff, sampleRate);
                }
            }
            if (highPassCoef > 0f)
            {
                highState += highPassCoef * (s - highState);
                s -= highState;
            }

            buffer[index] += s * volume * envelope.Level(t, duration);

            float f = freq;
            if (vibratoDepth > 0f) f *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoRate * t);
            phase += f * dt;
            if (phase >= 1f)
            {
                phase -= MathF.Floor(phase);
                if (wave == Waveform.Noise) held = noise.Next();
            }
            freq *= freqStep;
        }
    }

    private static float OnePoleCoefficient(float cutoffHz, int sampleRate) =>
        1f - MathF.Exp(-2f * MathF.PI * MathF.Min(cutoffHz, sampleRate * 0.45f) / sampleRate);
}
