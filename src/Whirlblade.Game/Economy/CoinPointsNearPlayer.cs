using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game.Economy;

/// <summary>
/// Keeps the gold spawner's free points on a loose ring around the player, inside the camera's view,
/// so that a coin appears where a player can see it and fetch it between two fights. Only free points
/// move: a coin already standing stays where it came down.
/// </summary>
public sealed class CoinPointsNearPlayer : Component
{
    // Spreads the points round the ring and across its width without any two landing together.
    private const float GoldenTurn = 2.3999632f;
    private const float GoldenFraction = 0.618034f;

    [Required] public SpawnManagerGold? spawner;
    [Required] public Transform? player;
    /// <summary>Nearest and farthest a point sits from the player, world units.</summary>
    public float innerRadius = 2.5f, outerRadius = 5f;
    /// <summary>Half the size of the area the points stay in (the arena inside its walls, less a margin).</summary>
    public Vector2 arenaHalfSize = new(16.5f, 9.5f);

    protected override void LateUpdate()
    {
        var free = spawner!.spawnPoints;
        var p = player!.position;
        for (int i = 0; i < free.Count; i++)
        {
            var point = free[i];
            if (point == null) continue;
            float turn = i * GoldenTurn;
            float r = innerRadius + (outerRadius - innerRadius) * (i * GoldenFraction % 1f);
            float x = p.X + MathF.Cos(turn) * r, y = p.Y + MathF.Sin(turn) * r;
            // Past a wall the point goes to the other side of the player, which is inside.
            if (MathF.Abs(x) > arenaHalfSize.X) x = p.X - MathF.Cos(turn) * r;
            if (MathF.Abs(y) > arenaHalfSize.Y) y = p.Y - MathF.Sin(turn) * r;
            point.position = new Vector3(Math.Clamp(x, -arenaHalfSize.X, arenaHalfSize.X), Math.Clamp(y, -arenaHalfSize.Y, arenaHalfSize.Y), 0);
        }
    }
}
