using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Weapons;

/// <summary>Jumps the "SwordSpin" animation state to high speed when an enemy is touched.</summary>
public sealed class WeaponHitSpeed : Component
{
    public const string SpinState = "SwordSpin";
    public const float HitSpeed = 10f;

    public LegacyAnimation? anim;

    protected override void Awake() => anim = GetComponentInParent<LegacyAnimation>();

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag(Tags.Enemy) || anim == null) return;
        var state = anim[SpinState];
        if (state is not null) state.speed = HitSpeed;
    }
}
