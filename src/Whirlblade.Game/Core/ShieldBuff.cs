using Whirlblade.Engine;

namespace Whirlblade.Game;

/// <summary>Marks the one-run shield object and points it at its player.</summary>
public sealed class ShieldBuff : Component
{
    public GameObject? Player;
    public Player? playerScript;
}
