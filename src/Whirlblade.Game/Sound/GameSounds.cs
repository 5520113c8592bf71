using System.Diagnostics.CodeAnalysis;
using Whirlblade.Engine;

namespace Whirlblade.Game.Sound;

/// <summary>
/// Every sound effect of the game plus the menu music, each synthesised once, when first used. Peaks are chosen by how
/// often a sound repeats: swings play many times a minute and stay soft, the bomb may be loud.
/// The mix is staged against the music: no effect, played at full volume, stands more than
/// <see cref="MaxAboveMusicDb"/> over the music at its playing volume, in loudness, in its loudest
/// 50 ms and in its peak; a louder design is turned down.
/// </summary>
public sealed class GameSounds
{
    /// <summary>
    /// Cap of an effect over the music, dB: by loudness (<see cref="SoundLevels.LoudnessDb"/>), by the loudest
    /// 50 ms (<see cref="SoundLevels.LoudestWindowDb"/>) and by peak, each against the music's own.
    /// Below the 10 dB at which an effect startles, leaving room for two effects that coincide (a hit and the death).
    /// </summary>
    public const float MaxAboveMusicDb = 6f;

    private static readonly Lazy<GameSounds> shared = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly Dictionary<string, AudioClip> byName = new(StringComparer.Ordinal);
    private readonly List<AudioClip> all = new();

    /// <summary>One set for the whole process, built on first use.</summary>
    public static GameSounds Shared => shared.Value;

    public AudioClip PlayerHit { get; }
    public AudioClip PlayerDeath { get; }
    public AudioClip ShieldBreak { get; }
    public AudioClip LevelUp { get; }
    public AudioClip EnemyDeath { get; }
    public AudioClip WaveSlimeDeath { get; }
    public AudioClip QuickSlimeDeath { get; }
    public AudioClip BigSlimeDeath { get; }
    /// <summary>The blade is about to break: two short falling ticks.</summary>
    public AudioClip BladeWarning { get; }
    public AudioClip DaggerSwing { get; }
    public AudioClip SwordSwing { get; }
    public AudioClip AxeSwing { get; }
    public AudioClip CrateBreak { get; }
    public AudioClip Pickup { get; }
    public AudioClip Coin { get; }
    public AudioClip Throw { get; }
    public AudioClip BeamStart { get; }
    public AudioClip FlameStart { get; }
    public AudioClip BombExplosion { get; }
    public AudioClip UiClick { get; }
    public AudioClip Music { get; }

    /// <summary>Effects and music in a fixed order (effects first).</summary>
    public IReadOnlyList<AudioClip> All => all;

    // The music is the reference every effect is staged against; measuring it renders it, so that
    // waits until the first effect is rendered (a headless run renders neither).
    private readonly Lazy<(float loudness, float window, float peak)> effectCeilingDb;

    private GameSounds()
    {
        var music = TitleTheme.Create();
        effectCeilingDb = new Lazy<(float, float, float)>(() =>
        {
            float v = Scenes.MenuParts.MusicVolume;
            return (SoundLevels.LoudnessDb(music.Samples, v) + MaxAboveMusicDb,
                SoundLevels.LoudestWindowDb(music.Samples, music.SampleRate, v) + MaxAboveMusicDb,
                SoundLevels.PeakDb(music.Samples, v) + MaxAboveMusicDb);
        }, LazyThreadSafetyMode.ExecutionAndPublication);
        PlayerHit = Add(BuildPlayerHit());
        PlayerDeath = Add(BuildPlayerDeath());
        ShieldBreak = Add(BuildShieldBreak());
        LevelUp = Add(BuildLevelUp());
        EnemyDeath = Add(BuildEnemyDeath());
        WaveSlimeDeath = Add(BuildSlimeDeath("WaveSlimeDeath", 560f, 1200f, 61));
        QuickSlimeDeath = Add(BuildSlimeDeath("QuickSlimeDeath", 900f, 2000f, 62, seconds: 0.08f));
        BigSlimeDeath = Add(BuildSlimeDeath("BigSlimeDeath", 220f, 500f, 63, seconds: 0.22f));
        BladeWarning = Add(BuildBladeWarning());
        DaggerSwing = Add(BuildSwing("DaggerSwing", 0.11f, 1900f, 4000f, 0.24f, 0, 11));
        SwordSwing = Add(BuildSwing("SwordSwing", 0.19f, 1000f, 2400f, 0.28f, 0, 12));
        AxeSwing = Add(BuildSwing("AxeSwing", 0.30f, 520f, 1400f, 0.30f, 95f, 13));
        CrateBreak = Add(BuildCrateBreak());
        Pickup = Add(BuildPickup());
        Coin = Add(BuildCoin());
        Throw = Add(BuildSwing("Throw", 0.10f, 1500f, 3500f, 0.28f, 0, 14));
        BeamStart = Add(BuildBeamStart());
        FlameStart = Add(BuildFlameStart());
        BombExplosion = Add(BuildBombExplosion());
        UiClick = Add(BuildUiClick());
        Music = Add(music);
    }

    /// <summary>Builds a fresh set (the samples of each clip are rendered on first use).</summary>
    public static GameSounds Create() => new();

    /// <summary>The clip with this <see cref="AudioClip.Name"/>, e.g. "Coin" or "MenuMusic".</summary>
    public AudioClip Get(string name) =>
        byName.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"No sound named \"{name}\".");

    public bool TryGet(string name, [MaybeNullWhen(false)] out AudioClip clip) => byName.TryGetValue(name, out clip);

    /// <summary>Turns an effect down, whole, until its loudness is at most the ceiling over the music.</summary>
    private float[] StageAgainstMusic(float[] samples, int sampleRate)
    {
        var ceiling = effectCeilingDb.Value;
        float over = MathF.Max(SoundLevels.LoudnessDb(samples) - ceiling.loudness,
            MathF.Max(SoundLevels.LoudestWindowDb(samples, sampleRate) - ceiling.window, SoundLevels.PeakDb(samples) - ceiling.peak));
        if (over <= 0f) return samples;
        float gain = MathF.Pow(10f, -over / 20f);
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    private AudioClip Add(AudioClip clip)
    {
        // An effect is staged when it is rendered, on first use: the clip handed out renders the
        // design and turns it down in one go.
        if (clip.Name != TitleTheme.ClipName)
        {
            var design = clip;
            clip = new AudioClip(design.Name, design.SampleRate, design.SampleCount, () => StageAgainstMusic(design.Samples, design.SampleRate));
        }
        byName.Add(clip.Name, clip);
        all.Add(clip);
        return clip;
    }

    private static AudioClip BuildPlayerHit() => Synth.Effect("PlayerHit", 0.6f,
        new Voice { Wave = Waveform.Square, Duty = 0.25f, Duration = 0.18f, Frequency = 520f, FrequencyEnd = 150f, LowPass = 4000f, Volume = 0.8f },
        new Voice { Wave = Waveform.Noise, Duration = 0.07f, Frequency = 44100f, LowPass = 3500f, LowPassEnd = 900f, Volume = 0.7f, NoiseSeed = 21 });

    private static AudioClip BuildPlayerDeath() => Synth.Effect("PlayerDeath", 0.7f,
        new Voice
        {
            Wave = Waveform.Square, Duty = 0.5f, Duration = 0.75f, Frequency = 440f, FrequencyEnd = 70f,
            VibratoRate = 9f, VibratoDepth = 0.03f, LowPass = 3000f, LowPassEnd = 600f,
            Envelope = new Envelope(0.01f, 0.2f, 0.6f, 0.3f), Volume = 0.6f,
        },
        new Voice { Wave = Waveform.Triangle, Duration = 0.8f, Frequency = 220f, FrequencyEnd = 45f, Volume = 0.6f },
        new Voice { Wave = Waveform.Noise, Duration = 0.25f, Frequency = 44100f, LowPass = 2000f, LowPassEnd = 200f, Volume = 0.5f, NoiseSeed = 22 });

    private static AudioClip BuildShieldBreak()
    {
        // Glass: a crack of bright noise, then detuned high shards falling slightly in pitch.
        var voices = new List<Voice>
        {
            new() { Wave = Waveform.Noise, Duration = 0.12f, Frequency = 44100f, HighPass = 2500f, Volume = 0.6f, NoiseSeed = 31 },
        };
        float[] shards = [2637f, 3136f, 2349f, 3520f, 2794f];
        for (int i = 0; i < shards.Length; i++)
        {
            voices.Add(new Voice
            {
                Wave = i % 2 == 0 ? Waveform.Triangle : Waveform.Square, Duty = 0.125f,
                Start = 0.02f + i * 0.035f, Duration = 0.16f, Frequency = shards[i], FrequencyEnd = shards[i] * 0.92f,
                LowPass = 7000f, Volume = 0.35f - i * 0.04f,
            });
        }
        return Synth.Effect("ShieldBreak", 0.55f, voices.ToArray());
    }

    private static AudioClip BuildLevelUp()
    {
        // C major arpeggio up two octaves, each note echoed by a soft triangle an octave below.
        int[] notes = [72, 76, 79, 84, 88];
        var voices = new List<Voice>();
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            float hz = Synth.NoteToHz(notes[i]);
            float start = i * 0.065f;
            float length = last ? 0.32f : 0.11f;
            voices.Add(new Voice
            {
                Wave = Waveform.Square, Duty = 0.5f, Start = start, Duration = length, Frequency = hz,
                LowPass = 6000f, VibratoRate = last ? 7f : 0f, VibratoDepth = last ? 0.008f : 0f,
                Envelope = new Envelope(0.004f, 0.05f, 0.55f, last ? 0.2f : 0.04f), Volume = 0.5f,
            });
            voices.Add(new Voice
            {
                Wave = Waveform.Triangle, Start = start, Duration = length, Frequency = hz * 0.5f,
                Envelope = new Envelope(0.004f, 0.05f, 0.5f, 0.05f), Volume = 0.4f,
            });
        }
        return Synth.Effect("LevelUp", 0.6f, voices.ToArray());
    }

    private static AudioClip BuildEnemyDeath() => Synth.Effect("EnemyDeath", 0.5f,
        // A pop with a wet tail: a sine dropping fast plus dull, low noise.
        new Voice { Wave = Waveform.Sine, Duration = 0.13f, Frequency = 420f, FrequencyEnd = 70f, Volume = 1f },
        new Voice { Wave = Waveform.Square, Duty = 0.25f, Duration = 0.06f, Frequency = 900f, FrequencyEnd = 300f, LowPass = 2500f, Volume = 0.3f },
        new Voice
        {
            Wave = Waveform.Noise, Start = 0.01f, Duration = 0.12f, Frequency = 8000f, LowPass = 1400f, LowPassEnd = 250f, Volume = 0.6f, NoiseSeed = 51,
        });

    /// <summary>The chaser's pop at another pitch and length: higher and shorter for small slimes, lower and longer for big ones.</summary>
    private static AudioClip BuildSlimeDeath(string name, float hz, float bodyHz, uint seed, float seconds = 0.13f) => Synth.Effect(name, 0.5f,
        new Voice { Wave = Waveform.Sine, Duration = seconds, Frequency = hz, FrequencyEnd = hz / 6f, Volume = 1f },
        new Voice
        {
            Wave = Waveform.Square, Duty = 0.25f, Duration = seconds * 0.5f, Frequency = bodyHz, FrequencyEnd = bodyHz / 3f, LowPass = 2500f, Volume = 0.3f,
        },
        new Voice
        {
            Wave = Waveform.Noise, Start = 0.01f, Duration = seconds, Frequency = 8000f, LowPass = 1400f, LowPassEnd = 250f, Volume = 0.5f, NoiseSeed = seed,
        });

    private static AudioClip BuildBladeWarning() => Synth.Effect("BladeWarning", 0.45f,
        new Voice { Wave = Waveform.Square, Duty = 0.125f, Duration = 0.05f, Frequency = 1760f, FrequencyEnd = 1320f, LowPass = 5000f, Volume = 0.7f },
        new Voice
        {
            Wave = Waveform.Square, Duty = 0.125f, Start = 0.09f, Duration = 0.06f, Frequency = 1320f, FrequencyEnd = 880f, LowPass = 5000f, Volume = 0.7f,
        });

    /// <summary>
    /// Air through a band of noise that swells and fades; the band sweeps upward as the blade
    /// speeds up. Heavier weapons use a lower band, a longer swell and an optional low body.
    /// </summary>
    private static AudioClip BuildSwing(string name, float seconds, float lowHz, float highHz, float peak, float bodyHz, uint seed)
    {
        var swell = new Envelope(seconds * 0.35f, 0f, 0f, 0f);
        var voices = new List<Voice>
        {
            new()
            {
                Wave = Waveform.Noise, Duration = seconds, Frequency = 44100f,
                LowPass = highHz * 0.6f, LowPassEnd = highHz, SteepLowPass = true, HighPass = lowHz, Envelope = swell, NoiseSeed = seed,
            },
        };
        if (bodyHz > 0f)
            voices.Add(new Voice
            {
                Wave = Waveform.Sine, Duration = seconds, Frequency = bodyHz, FrequencyEnd = bodyHz * 0.6f, Envelope = swell, Volume = 0.5f,
            });
        return Synth.Effect(name, peak, voices.ToArray());
    }

    private static AudioClip BuildCrateBreak()
    {
        var voices = new List<Voice>
        {
            new() { Wave = Waveform.Sine, Duration = 0.18f, Frequency = 150f, FrequencyEnd = 50f, Volume = 0.9f },
        };
        // Splinters: three short dry cracks, each a little duller than the one before.
        float[] at = [0f, 0.035f, 0.08f];
        for (int i = 0; i < at.Length; i++)
        {
            voices.Add(new Voice
            {
                Wave = Waveform.Noise, Start = at[i], Duration = 0.06f + i * 0.02f, Frequency = 44100f,
                LowPass = 4500f - i * 1200f, LowPassEnd = 700f, HighPass = 250f, Volume = 0.9f - i * 0.2f, NoiseSeed = 61u + (uint)i,
            });
        }
        return Synth.Effect("CrateBreak", 0.7f, voices.ToArray());
    }

    private static AudioClip BuildPickup() => Synth.Effect("Pickup", 0.45f,
        new Voice
        {
            Wave = Waveform.Square, Duty = 0.5f, Duration = 0.12f, Frequency = 620f, FrequencyEnd = 1400f, LowPass = 6000f,
            Envelope = new Envelope(0.003f, 0.04f, 0.6f, 0.05f),
        });

    private static AudioClip BuildCoin() => Synth.Effect("Coin", 0.45f,
        new Voice
        {
            Wave = Waveform.Square, Duty = 0.25f, Duration = 0.075f, Frequency = Synth.NoteToHz(83), LowPass = 7000f,
            Envelope = new Envelope(0.002f, 0.03f, 0.8f, 0.01f),
        },
        new Voice
        {
            Wave = Waveform.Square, Duty = 0.25f, Start = 0.07f, Duration = 0.26f, Frequency = Synth.NoteToHz(88), LowPass = 7000f,
            Envelope = new Envelope(0.002f, 0f, 0f, 0f),
        });

    private static AudioClip BuildBeamStart() => Synth.Effect("BeamStart", 0.5f,
        // Ice: a bright zap falling into a shimmer of fast vibrato over airy high noise.
        new Voice
        {
            Wave = Waveform.Saw, Duration = 0.38f, Frequency = 2600f, FrequencyEnd = 1300f, VibratoRate = 23f, VibratoDepth = 0.04f,
            LowPass = 6000f, LowPassEnd = 2500f, Envelope = new Envelope(0.005f, 0.1f, 0.4f, 0.15f), Volume = 0.5f,
        },
        new Voice
        {
            Wave = Waveform.Square, Duty = 0.125f, Duration = 0.36f, Frequency = 3950f, FrequencyEnd = 3100f, VibratoRate = 17f, VibratoDepth = 0.02f,
            LowPass = 7000f, Envelope = new Envelope(0.02f, 0.1f, 0.5f, 0.15f), Volume = 0.25f,
        },
        new Voice
        {
            Wave = Waveform.Noise, Duration = 0.3f, Frequency = 44100f, HighPass = 5000f, Envelope = new Envelope(0.01f, 0f, 0f, 0f), Volume = 0.35f,
            NoiseSeed = 81,
        });

    private static AudioClip BuildFlameStart() => Synth.Effect("FlameStart", 0.55f,
        // The roar opens up as the fuel catches: the low-pass rises, a dull rumble sits underneath.
        new Voice
        {
            Wave = Waveform.Noise, Duration = 0.42f, Frequency = 44100f, LowPass = 500f, LowPassEnd = 2200f,
            Envelope = new Envelope(0.06f, 0.15f, 0.6f, 0.18f), NoiseSeed = 91,
        },
        new Voice
        {
            Wave = Waveform.Noise, Duration = 0.42f, Frequency = 3000f, LowPass = 260f,
            Envelope = new Envelope(0.03f, 0.1f, 0.7f, 0.2f), Volume = 1.2f, NoiseSeed = 92,
        });

    private static AudioClip BuildBombExplosion() => Synth.Effect("BombExplosion", 0.85f,
        new Voice { Wave = Waveform.Sine, Duration = 0.55f, Frequency = 130f, FrequencyEnd = 32f, Envelope = new Envelope(0.003f, 0f, 0f, 0f), Volume = 1f },
        new Voice
        {
            Wave = Waveform.Triangle, Duration = 0.45f, Frequency = 85f, FrequencyEnd = 30f, Envelope = new Envelope(0.003f, 0f, 0f, 0f), Volume = 0.4f,
        },
        new Voice
        {
            Wave = Waveform.Noise, Duration = 0.8f, Frequency = 44100f, LowPass = 3500f, LowPassEnd = 180f,
            Envelope = new Envelope(0.004f, 0f, 0f, 0f), Volume = 1.1f, NoiseSeed = 101,
        },
        new Voice
        {
            Wave = Waveform.Noise, Duration = 0.7f, Frequency = 900f, LowPass = 400f, LowPassEnd = 120f,
            Envelope = new Envelope(0.01f, 0f, 0f, 0f), Volume = 0.9f, NoiseSeed = 102,
        });

    private static AudioClip BuildUiClick() => Synth.Effect("UiClick", 0.3f,
        new Voice
        {
            Wave = Waveform.Square, Duty = 0.5f, Duration = 0.025f, Frequency = 1800f, FrequencyEnd = 1500f, LowPass = 6000f,
            Envelope = new Envelope(0.001f, 0f, 0f, 0f),
        },
        new Voice
        {
            Wave = Waveform.Noise, Duration = 0.012f, Frequency = 44100f, HighPass = 3000f, Envelope = new Envelope(0.0005f, 0f, 0f, 0f), Volume = 0.5f,
            NoiseSeed = 111,
        });
}
