using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Enemies;

/// <summary>
/// The enemies' per-frame step, one loop over each stretch of enemies that follow one another in the
/// update order (the engine keeps every enemy at its own place there, so contact damage, deaths and
/// their random draws happen in the same order as before). What every enemy of a stretch reads of the
/// player (whether it lives, where it stands) and the frame's time step is read once and read again
/// only after an enemy did something that could change it: hurt the player or died.
/// </summary>
public sealed class EnemyCrowd : UpdateGroup
{
    /// <summary>The crowd of the game in <paramref name="engine"/>.</summary>
    public static EnemyCrowd Of(GameEngine engine) => GameWorld.Of(engine).enemyCrowd;

    protected override void UpdateRun(ReadOnlySpan<Component> members)
    {
        var target = default(PlayerTarget);
        for (int i = 0; i < members.Length; i++)
        {
            var c = members[i];
            if (!c.ReceivesUpdates) continue;
            ((Enemy)c).Step(ref target);
        }
    }
}

/// <summary>What an enemy's step reads of its player and of the frame, kept across the enemies of one stretch.</summary>
internal struct PlayerTarget
{
    private Player? script;
    private GameObject? player;
    private bool known;
    public bool alive;
    public Vector2 at;
    public float deltaTime;

    /// <summary>Makes the values current for <paramref name="enemy"/>'s player.</summary>
    public void Look(Enemy enemy)
    {
        if (known && ReferenceEquals(script, enemy.playerScript) && ReferenceEquals(player, enemy.Player)) return;
        script = enemy.playerScript;
        player = enemy.Player;
        alive = script != null && !script.isDead;
        var p = alive ? player!.transform.position : default;
        at = new Vector2(p.X, p.Y);
        deltaTime = enemy.Time.deltaTime;
        known = true;
    }

    /// <summary>Something happened that may have moved or killed the player or changed time: read them again.</summary>
    public void Forget() => known = false;
}
