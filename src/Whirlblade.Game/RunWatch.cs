using Whirlblade.Game.Core;

namespace Whirlblade.Game;

/// <summary>What a host may ask about the run in progress.</summary>
public static class RunWatch
{
    /// <summary>The player of the loaded run has died (its death has run; an open shop does not count).</summary>
    public static bool PlayerHasDied => Player.Instance is { isDead: true, curHealth: <= 0 };
}
