using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>
/// Particles in world space: emitted by a burst at play, by a rate while emission is on, or by
/// <see cref="Emit"/>; each flies, slows, falls, shrinks and fades over its life. A system with no
/// particles that is stopped, or loops without emitting, is left out of the frame's updates and
/// drawing until <see cref="Play"/>, <see cref="Emit"/> or <see cref="emission"/> wakes it: change
/// <see cref="looping"/>, <see cref="emissionEnabled"/> or <see cref="emissionRate"/> at run time
/// through those (the fields themselves are set up before the system first plays).
/// </summary>
public sealed class ParticleSystem : Renderer2D
{
    internal struct Particle
    {
        public Vector2 position, velocity;
        public float age, life, rotation, spin;
    }

    public Sprite? sprite;
    public Color startColor = Color.White;
    public Color endColor = new(1, 1, 1, 0);
    /// <summary>World units.</summary>
    public float startSize = 0.25f, endSize = 0.1f;
    public float lifetimeMin = 0.4f, lifetimeMax = 0.8f;
    public float speedMin = 1f, speedMax = 2f;
    /// <summary>Units per second squared, downwards.</summary>
    public float gravity;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;
    /// <summary>Particles per second while playing with emission on.</summary>
    public float emissionRate;
    public bool emissionEnabled = true;
    public bool playOnAwake = true;
    public bool looping = true;
    /// <summary>Seconds a non-looping system plays.</summary>
    public float duration = 1f;
    /// <summary>Particles emitted at once when the system starts playing.</summary>
    public int burstCount;
    /// <summary>Particles start within this radius of the object.</summary>
    public float shapeRadius;
    /// <summary>Direction of emission in degrees (90 is up) and the spread around it (360 all around).</summary>
    public float direction = 90f, spread = 360f;
    public float spinMax;
    public int maxParticles = 200;
    /// <summary>Destroy the object once a finished system has no particles left (one-shot effects).</summary>
    public bool destroyWhenFinished;
    public bool additiveBlend;

    [NotCopied] private Particle[] particles = Array.Empty<Particle>();
    // The most particles alive at once, fixed when the system wakes; the array grows up to it as
    // particles are emitted, so a system that never emits (or bursts a few) holds little.
    [NotCopied] private int capacity;
    [NotCopied] private int count;
    [NotCopied] private float emitDebt;
    [NotCopied] private float elapsed;
    [NotCopied] private bool playing;

    public bool isPlaying => playing;
    public int particleCount => count;

    /// <summary>Shorthand for the emission switch, as "emission on/off".</summary>
    public bool emission
    {
        get => emissionEnabled;
        set
        {
            emissionEnabled = value;
            idle = false;
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        capacity = Math.Max(1, maxParticles);
        if (count > 0) particles = new Particle[particles.Length]; // waking starts from a fresh store, as it always has
        if (playOnAwake) Play();
    }

    public void Play()
    {
        idle = false;
        if (playing) return;
        playing = true;
        elapsed = 0;
        emitDebt = 0;
        if (burstCount > 0) Emit(burstCount);
    }

    public void Stop() => playing = false;

    public void Clear() => count = 0;

    public void Emit(int n)
    {
        idle = false;
        if (capacity == 0) capacity = Math.Max(1, maxParticles);
        var origin = transform.position;
        var rng = Random;
        for (int i = 0; i < n && count < capacity; i++)
        {
            if (count == particles.Length) particles = Engine.particleStores.Grow(particles, count, Math.Min(capacity, Math.Max(16, particles.Length * 2)));
            var offset = shapeRadius > 0 ? rng.InsideUnitCircle() * shapeRadius : Vector2.Zero;
            float angle = (direction + (rng.NextFloat() - 0.5f) * spread) * MathF.PI / 180f;
            float speed = rng.Range(speedMin, speedMax);
            particles[count++] = new Particle
            {
                position = new Vector2(origin.X + offset.X, origin.Y + offset.Y),
                velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                life = MathF.Max(0.01f, rng.Range(lifetimeMin, lifetimeMax)),
                rotation = spinMax > 0 ? rng.Range(0f, 360f) : 0f,
                spin = spinMax > 0 ? rng.Range(-spinMax, spinMax) : 0f,
            };
        }
    }

    // A destroyed system's store goes to the next system that grows one: nothing outside this class
    // holds it, and a store's entries past the live count are never read.
    protected internal override void OnDestroy()
    {
        Engine.particleStores.Return(particles);
        particles = Array.Empty<Particle>();
        count = 0;
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (playing)
        {
            elapsed += dt;
            if (emissionEnabled && emissionRate > 0)
            {
                emitDebt += emissionRate * dt;
                int n = (int)emitDebt;
                if (n > 0) { emitDebt -= n; Emit(n); }
            }
            if (!looping && elapsed >= duration) playing = false;
        }
        float keep = MathF.Max(0f, 1f - drag * dt);
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.life)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.velocity.Y -= gravity * dt;
            p.velocity *= keep;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
            i++;
        }
        if (count == 0)
        {
            if (!playing && destroyWhenFinished) Destroy(gameObject);
            // Nothing to move or draw, and a looping system that does not emit has nothing to count
            // down: it sleeps until Play, Emit or the emission switch wakes it.
            else if (!playing || (looping && !(emissionEnabled && emissionRate > 0))) idle = true;
        }
    }

    internal override void Collect(RenderSystem rs, RenderFrame frame)
    {
        if (sprite is null || count == 0) return;
        var src = sprite.Source;
        var aspect = src.Height == 0 ? 1f : src.Width / (float)src.Height;
        int texture = -1;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            float t = p.age / p.life;
            float size = startSize + (endSize - startSize) * t;
            var drawn = new Vector2(size * aspect, size);
            if (rs.OutOfView(p.position, drawn)) continue;
            if (texture < 0) texture = rs.TextureIndex(frame, sprite.Texture);
            rs.Add(frame, new SpriteDraw
            {
                texture = texture,
                source = src,
                position = p.position,
                size = drawn,
                pivot = new Vector2(0.5f, 0.5f),
                rotation = p.rotation,
                tint = Color.Lerp(startColor, endColor, t),
                additive = additiveBlend,
                layer = sortingLayer,
                order = sortingOrder,
                sortY = float.MinValue, // particles sit on top of their layer's sprites
            }, floor: false);
        }
    }
}

/// <summary>
/// The particle stores of destroyed systems, by length, handed to systems that grow theirs (a kill's
/// burst then reuses the store of an earlier one instead of allocating). At most
/// <see cref="MaxKeptPerLength"/> of each length are kept.
/// </summary>
internal sealed class ParticleStores
{
    public const int MaxKeptPerLength = 256;
    private readonly Dictionary<int, Stack<ParticleSystem.Particle[]>> byLength = new();

    /// <summary>
    /// A store of exactly <paramref name="length"/> entries holding the first <paramref name="count"/> of <paramref name="old"/>, which is kept for reuse.
    /// </summary>
    public ParticleSystem.Particle[] Grow(ParticleSystem.Particle[] old, int count, int length)
    {
        var store = byLength.TryGetValue(length, out var kept) && kept.Count > 0 ? kept.Pop() : new ParticleSystem.Particle[length];
        old.AsSpan(0, count).CopyTo(store);
        Return(old);
        return store;
    }

    public void Return(ParticleSystem.Particle[] store)
    {
        if (store.Length == 0) return;
        if (!byLength.TryGetValue(store.Length, out var kept)) byLength[store.Length] = kept = new Stack<ParticleSystem.Particle[]>();
        if (kept.Count < MaxKeptPerLength) kept.Push(store);
    }
}
