using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Enemies;

/// <summary>A slowing trigger area (the Phantom's aura): enemies inside walk at 2, on leaving at 3.</summary>
public sealed class SlowCircle : Component
{
    protected override void OnTriggerStay(Collider2D other)
    {
        if (!other.CompareTag(Tags.Enemy)) return;
        var enemy = other.GetComponent<Enemy>();
        if (enemy == null) return;
        enemy.speed = 2;
        if (enemy.slowEffect != null) enemy.slowEffect.Emit(5);
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        if (!other.CompareTag(Tags.Enemy)) return;
        // An enemy destroyed inside the area also leaves it; its component is gone by then.
        var enemy = other.GetComponent<Enemy>();
        if (enemy != null) enemy.speed = 3;
    }
}
