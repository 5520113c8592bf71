using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Enemies;

/// <summary>
/// The explosion effect: for its first 0.1 s its trigger area kills enemies, breaks crates and hurts
/// the player; it lives while its particles play.
/// </summary>
public sealed class ExplosionParticle : Component
{
    public ParticleSystem? particles;
    /// <summary>Seconds left of the damage window.</summary>
    public float triggerTimer = 0.1f;

    protected override void Awake() => particles = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        triggerTimer -= Time.deltaTime;
        if (triggerTimer <= 0)
        {
            var area = GetComponent<CircleCollider2D>();
            if (area != null) area.enabled = false;
        }
        if (particles == null || !particles.isPlaying) Destroy(gameObject);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        var target = other.gameObject;
        if (target.CompareTag(Tags.Enemy))
        {
            var enemy = target.GetComponent<Enemy>();
            if (enemy != null) enemy.curHealth -= 1;
        }
        if (target.CompareTag(Tags.Box))
        {
            target.SendMessage("OpenCrate");
            var box = target.GetComponent<BoxCollider2D>();
            if (box != null) box.enabled = false;
            var shadow = target.GetComponent<ShadowCaster2D>();
            if (shadow != null) shadow.enabled = false;
        }
        if (target.CompareTag(Tags.Player))
        {
            var player = target.GetComponent<Player>();
            if (player != null) player.TakeDamage(1);
        }
    }
}
