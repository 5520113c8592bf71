using Whirlblade.Engine;

namespace Whirlblade.Game.Core;

/// <summary>Marks the one-run shield object and points it at its player.</summary>
public sealed class ShieldBuff : Component
{
    [Required] public GameObject? Player;
    [Required] public Player? playerScript;
}
