/*
 * Gives TimedThrower its turn rate and the fields behind its abstract properties; the base class
 * does the spinning, throwing and countdown through them.
 */
using Whirlblade.Engine;

namespace Whirlblade.Game.Weapons;

/// <summary>The shurikens: a timed thrower that turns at 120 degrees per second.</summary>
public sealed class Shuriken : TimedThrower
{
    /// <summary>
    /// One full turn takes 360 / 120 = 3 s; each projectile spawns with the thrower's current
    /// rotation, so this also spreads the shots.
    /// </summary>
    public const float TurnDegreesPerSecond = 120f;

    [Required] public GameObject? shurikenProjectile;
    [Required] public GameObject? shurikenUI;
    public bool shurikenEnabled;

    protected override float TurnSpeed => TurnDegreesPerSecond;
    protected internal override GameObject? Projectile { get => shurikenProjectile; set => shurikenProjectile = value; }
    protected internal override GameObject? Indicator { get => shurikenUI; set => shurikenUI = value; }
    protected override bool ThrowerEnabled { get => shurikenEnabled; set => shurikenEnabled = value; }
}
