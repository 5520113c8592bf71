/*
 * Describes particle effects as immutable presets and copies them onto particle systems. Each
 * field of Effects is one shared preset, written as its differences from the defaults in
 * ParticlePreset, or made by Burst from a count, a speed and a lifetime. Nothing is emitted here:
 * a preset takes effect when ApplyTo writes its values, with a sprite, to a ParticleSystem. Since
 * ApplyTo only reads the preset, one preset can serve any number of systems.
 */
using Whirlblade.Engine;

namespace Whirlblade.Game.Scenes;

/// <summary>
/// The settings of a particle system, by name. Members left out keep the engine's defaults (those of a
/// fresh <see cref="ParticleSystem"/>); the sprite is given where the preset is used.
/// </summary>
public sealed record ParticlePreset
{
    public Color StartColor { get; init; } = Color.White;
    /// <summary>
    /// White with zero alpha, so a preset that names no end colour fades out rather than vanishing
    /// at full strength.
    /// </summary>
    public Color EndColor { get; init; } = new(1, 1, 1, 0);
    public float StartSize { get; init; } = 0.25f;
    public float EndSize { get; init; } = 0.1f;
    public float LifetimeMin { get; init; } = 0.4f;
    public float LifetimeMax { get; init; } = 0.8f;
    public float SpeedMin { get; init; } = 1f;
    public float SpeedMax { get; init; } = 2f;
    public float Gravity { get; init; }
    public float Drag { get; init; }
    /// <summary>
    /// Zero by default, so although emission is enabled, a preset has to set this or BurstCount, or
    /// have its particles emitted by code.
    /// </summary>
    public float EmissionRate { get; init; }
    public bool EmissionEnabled { get; init; } = true;
    public bool Looping { get; init; } = true;
    public float Duration { get; init; } = 1f;
    public int BurstCount { get; init; }
    public float ShapeRadius { get; init; }
    /// <summary>
    /// The middle of the Spread, in degrees. With the default spread of 360 it makes no difference;
    /// PlayerDust narrows the spread to 120, which gives 30 to 150.
    /// </summary>
    public float Direction { get; init; } = 90f;
    public float Spread { get; init; } = 360f;
    public float SpinMax { get; init; }
    /// <summary>
    /// Keep this at or above BurstCount: EnemyDeath allows 20 for a burst of 14.
    /// </summary>
    public int MaxParticles { get; init; } = 200;
    /// <summary>
    /// Off by default, so an effect whose object should go away by itself has to ask for it, as
    /// Burst does.
    /// </summary>
    public bool DestroyWhenFinished { get; init; }
    public bool AdditiveBlend { get; init; }
    public int SortingOrder { get; init; }

    /// <summary>
    /// A one-shot burst: <paramref name="count"/> particles at up to <paramref name="speed"/>, living up to
    /// <paramref name="life"/> seconds, then gone.
    /// </summary>
    public static ParticlePreset Burst(int count, float speed, float life) => new()
    {
        BurstCount = count, Looping = false, Duration = 0.05f,
        SpeedMin = speed * 0.4f, SpeedMax = speed, LifetimeMin = life * 0.6f, LifetimeMax = life,
        StartSize = 0.35f, EndSize = 0.05f, Drag = 2f, DestroyWhenFinished = true, SortingOrder = 3,
    };

    /// <summary>
    /// Writes every setting, including those the preset left at their defaults, so nothing from an
    /// earlier preset stays on a reused system. A property added to the record must be copied here
    /// too, or setting it has no effect.
    /// </summary>
    public void ApplyTo(ParticleSystem ps, Sprite sprite)
    {
        ps.sprite = sprite;
        ps.startColor = StartColor;
        ps.endColor = EndColor;
        ps.startSize = StartSize;
        ps.endSize = EndSize;
        ps.lifetimeMin = LifetimeMin;
        ps.lifetimeMax = LifetimeMax;
        ps.speedMin = SpeedMin;
        ps.speedMax = SpeedMax;
        ps.gravity = Gravity;
        ps.drag = Drag;
        ps.emissionRate = EmissionRate;
        ps.emissionEnabled = EmissionEnabled;
        ps.looping = Looping;
        ps.duration = Duration;
        ps.burstCount = BurstCount;
        ps.shapeRadius = ShapeRadius;
        ps.direction = Direction;
        ps.spread = Spread;
        ps.spinMax = SpinMax;
        ps.maxParticles = MaxParticles;
        ps.destroyWhenFinished = DestroyWhenFinished;
        ps.additiveBlend = AdditiveBlend;
        ps.sortingOrder = SortingOrder;
    }
}

/// <summary>The play scene's particle effects.</summary>
public static class Effects
{
    /// <summary>
    /// DestroyWhenFinished stays false, so the system does not remove its own object; whatever owns
    /// it decides when it goes.
    /// </summary>
    public static readonly ParticlePreset EnemyDeath = new()
    {
        Looping = false, Duration = 0.5f, BurstCount = 14, SpeedMin = 1.5f, SpeedMax = 4.5f, Drag = 3f,
        LifetimeMin = 0.35f, LifetimeMax = 0.8f, StartSize = 0.45f, EndSize = 0.1f,
        StartColor = Color.White, EndColor = new Color(1f, 0.6f, 0.5f, 0f), SpinMax = 360f, MaxParticles = 20,
    };

    /// <summary>Emitted by hand when an enemy is slowed.</summary>
    public static readonly ParticlePreset EnemySlowed = new()
    {
        SpeedMin = 0.3f, SpeedMax = 1f, LifetimeMin = 0.25f, LifetimeMax = 0.45f, StartSize = 0.35f, EndSize = 0.1f,
        ShapeRadius = 0.35f, StartColor = Color.White, EndColor = new Color(0.6f, 0.9f, 1f, 0f), MaxParticles = 40,
    };

    /// <summary>The explosion lives while this system plays, so it plays until its last particle is gone.</summary>
    public static readonly ParticlePreset ExplosionFire = new()
    {
        Looping = false, Duration = 0.75f, BurstCount = 18, SpeedMin = 1.5f, SpeedMax = 4.5f, Drag = 4f,
        LifetimeMin = 0.3f, LifetimeMax = 0.7f, StartSize = 0.8f, EndSize = 0.25f,
        StartColor = new Color(1f, 0.95f, 0.7f, 1f), EndColor = new Color(0.85f, 0.2f, 0.08f, 0f),
        ShapeRadius = 0.35f, SpinMax = 180f, SortingOrder = 2, MaxParticles = 30,
    };

    /// <summary>
    /// Runs for the same 0.75 s as ExplosionFire, and its longest particle life is also 0.75 s, so
    /// a change to one duration should be checked against the other. Unlike the other presets its
    /// particles grow, from 0.6 to 1.2, and it sorts at 1, beneath the fire at 2.
    /// </summary>
    public static readonly ParticlePreset ExplosionSmoke = new()
    {
        Looping = false, Duration = 0.75f, BurstCount = 12, SpeedMin = 0.5f, SpeedMax = 2f, Drag = 2f, Gravity = -1.5f,
        LifetimeMin = 0.45f, LifetimeMax = 0.75f, StartSize = 0.6f, EndSize = 1.2f,
        StartColor = new Color(0.8f, 0.75f, 0.75f, 0.8f), EndColor = new Color(0.4f, 0.4f, 0.45f, 0f),
        ShapeRadius = 0.5f, SortingOrder = 1, MaxParticles = 16,
    };

    /// <summary>Kicked up while the player walks (the player switches the emission).</summary>
    public static readonly ParticlePreset PlayerDust = new()
    {
        EmissionRate = 14, EmissionEnabled = false, SpeedMin = 0.2f, SpeedMax = 0.6f, LifetimeMin = 0.3f, LifetimeMax = 0.5f,
        StartSize = 0.3f, EndSize = 0.1f, StartColor = new Color(0.85f, 0.8f, 0.7f, 0.8f), EndColor = new Color(0.85f, 0.8f, 0.7f, 0f),
        Direction = 90, Spread = 120, SortingOrder = -1,
    };

    /// <summary>
    /// Emission is off and there is neither a rate nor a burst, so particles appear only when code
    /// emits them. Looping keeps its default of true, so the system is not a one-shot and can be
    /// used again for later levels.
    /// </summary>
    public static readonly ParticlePreset LevelUp = new()
    {
        EmissionEnabled = false, SpeedMin = 1.5f, SpeedMax = 3.5f, LifetimeMin = 0.6f, LifetimeMax = 1.1f,
        StartSize = 0.45f, EndSize = 0.1f, StartColor = new Color(1f, 0.9f, 0.45f, 1f), EndColor = new Color(1f, 0.75f, 0.3f, 0f),
        Drag = 1.5f, SpinMax = 180f, AdditiveBlend = true, SortingOrder = 5,
    };

    /// <summary>
    /// The short Duration covers the burst only; the particles themselves live 0.5 to 1 s. The
    /// burst of 36 fits under the default cap of 200.
    /// </summary>
    public static readonly ParticlePreset PlayerDeath = new()
    {
        BurstCount = 36, Looping = false, Duration = 0.1f, DestroyWhenFinished = true, SpeedMin = 1.5f, SpeedMax = 4.5f,
        LifetimeMin = 0.5f, LifetimeMax = 1.0f, StartSize = 0.5f, EndSize = 0.15f,
        StartColor = new Color(1f, 1f, 1f, 1f), EndColor = new Color(0.8f, 0.2f, 0.25f, 0f), Drag = 2f, SpinMax = 360f, SortingOrder = 4,
    };

    /// <summary>
    /// Sorts at 4 like PlayerDeath, above the explosion's fire and smoke, but blends additively.
    /// </summary>
    public static readonly ParticlePreset ShieldBreak = new()
    {
        BurstCount = 18, Looping = false, Duration = 0.1f, DestroyWhenFinished = true, SpeedMin = 2f, SpeedMax = 4f,
        LifetimeMin = 0.3f, LifetimeMax = 0.6f, StartSize = 0.35f, EndSize = 0.05f,
        StartColor = new Color(0.7f, 0.9f, 1f, 1f), EndColor = new Color(0.5f, 0.8f, 1f, 0f), Drag = 3f, AdditiveBlend = true, SortingOrder = 4,
    };

    /// <summary>
    /// Duration equals the longest particle life, 0.5 s, and the object is removed when the system
    /// finishes, so each sparkle needs a system of its own.
    /// </summary>
    public static readonly ParticlePreset CoinSparkle = new()
    {
        Looping = false, Duration = 0.5f, BurstCount = 10, SpeedMin = 1.2f, SpeedMax = 2.6f, LifetimeMin = 0.25f, LifetimeMax = 0.5f,
        StartSize = 0.45f, EndSize = 0.1f, StartColor = Color.Hex("#ffe27a"), EndColor = new Color(1f, 0.85f, 0.3f, 0f),
        Drag = 3f, AdditiveBlend = true, DestroyWhenFinished = true, SortingOrder = 5,
    };

    /// <summary>
    /// Burst turns these into 6 particles at speeds from 0.6 to 1.5 that live 0.15 to 0.25 s.
    /// TimedWeaponsBuilder uses it for the throwers' hit effect.
    /// </summary>
    public static readonly ParticlePreset ProjectileHit = ParticlePreset.Burst(6, 1.5f, 0.25f);
    /// <summary>
    /// Works out at speeds from 1 to 2.5 and lives of 0.3 to 0.5 s; like any Burst it destroys
    /// itself when finished.
    /// </summary>
    public static readonly ParticlePreset PickupSparkle = ParticlePreset.Burst(14, 2.5f, 0.5f);
}
