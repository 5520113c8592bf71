/*
 * Backs TimedThrower's abstract properties with this weapon's own fields and turn rate, leaving
 * the throw timing and countdown to the base class.
 */
using Whirlblade.Engine;

namespace Whirlblade.Game.Weapons;

/// <summary>The throwing daggers: a timed thrower that turns at 150 degrees per second.</summary>
public sealed class ThrowingDagger : TimedThrower
{
    public const float TurnDegreesPerSecond = 150f;

    [Required] public GameObject? projectile;
    [Required] public GameObject? daggerUI;
    /// <summary>
    /// The base class sets it true on enable and false in Start and on disable; while false,
    /// nothing is thrown.
    /// </summary>
    public bool daggerEnabled;

    protected override float TurnSpeed => TurnDegreesPerSecond;
    protected internal override GameObject? Projectile { get => projectile; set => projectile = value; }
    protected internal override GameObject? Indicator { get => daggerUI; set => daggerUI = value; }
    protected override bool ThrowerEnabled { get => daggerEnabled; set => daggerEnabled = value; }
}
