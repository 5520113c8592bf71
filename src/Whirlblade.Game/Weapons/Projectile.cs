using Whirlblade.Engine;

namespace Whirlblade.Game.Weapons;

/// <summary>A thrown projectile: flies straight along its own up direction and ends after its lifetime.</summary>
public sealed class Projectile : Component
{
    /// <summary>World units per second.</summary>
    public float speed;
    /// <summary>Seconds of scaled time before it ends.</summary>
    public float lifeTime;
    [Required] public GameObject? destroyEffect;

    public Projectile() => RegisterOperation(nameof(DestroyProjectile), DestroyProjectile);

    protected override void Start() => Invoke(nameof(DestroyProjectile), lifeTime);

    // It passes through enemies and crates: only its lifetime ends it.
    protected override void Update() => transform.Translate(new System.Numerics.Vector3(0, speed * Time.deltaTime, 0));

    private void DestroyProjectile()
    {
        if (destroyEffect != null) Instantiate(destroyEffect, transform.position, 0f);
        Destroy(gameObject);
    }
}
