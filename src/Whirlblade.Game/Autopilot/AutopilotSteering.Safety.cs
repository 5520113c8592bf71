using System.Numerics;

namespace Whirlblade.Game.Autopilot;

// Looking ahead: which ways stay clear of the enemies and bombs, what can be fetched without passing
// an enemy, and how much of a wish may lead towards one.
public static partial class AutopilotSteering
{
    /// <summary>The room a look ahead keeps from a bomb: its blast and a stride, world units.</summary>
    private const float BombClearance = 2.2f;
    /// <summary>What the planner assumes of enemies it sees: their walking speed, a little over the slimes' own.</summary>
    private const float EnemySpeedGuess = 3.3f;
    /// <summary>A way to a coin or a pickup passes an enemy when it comes closer than this to one, beyond the lag's allowance, world units.</summary>
    private const float PassingDistance = 1.2f;
    private const int Directions = 24;

    /// <summary>
    /// Looks one second ahead along the wish and along evenly spread directions at full speed, with the
    /// enemies walking at the player, and keeps the wish unless another way stays clearly further
    /// from them (and from bombs and corners).
    /// </summary>
    private static Vector2 Safest(AutopilotSight s, Vector2 wish, float speed)
    {
        float wishLen = wish.Length();
        var wishDir = wishLen > 1e-3f ? wish / wishLen : Vector2.Zero;
        float best = Safety(s, wishDir * MathF.Min(speed, wishLen), out float clearance) + 0.5f;
        // Clear enough: the enemies stay two strides off along the wish.
        if (clearance >= 1.2f) return wish;
        var choice = wish;
        for (int i = 0; i < Directions; i++)
        {
            float a = i * MathF.Tau / Directions;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float score = Safety(s, dir * speed, out _) + 0.6f * Vector2.Dot(dir, wishDir);
            if (score > best) { best = score; choice = dir * speed; }
        }
        return choice;
    }

    /// <param name="clearance">The least room left between the player and an enemy or a bomb's blast on the way.</param>
    private static float Safety(AutopilotSight s, Vector2 velocity, out float clearance)
    {
        var half = AutopilotSight.ArenaHalf - new Vector2(0.45f);
        var p = s.Player;
        float worst = 6f;
        const int steps = 5;
        const float dt = 0.2f;
        for (int k = 1; k <= steps; k++)
        {
            p = Vector2.Clamp(p + velocity * dt, -half, half);
            // Enemies walk at the player for t seconds, and the picture may be behind by its lag.
            float t = k * dt + s.Lag;
            foreach (var e in s.Enemies)
            {
                float dist = Vector2.Distance(p, e.Position);
                // Where this enemy will be: walked at the player for t seconds (it cannot pass the player).
                float ahead = MathF.Max(0f, dist - EnemySpeedGuess * t);
                worst = MathF.Min(worst, ahead - 0.95f);
            }
            foreach (var b in s.Bombs)
                worst = MathF.Min(worst, (Vector2.Distance(p, b.Position) - BombClearance * b.Judged) * 0.8f);
        }
        // Room to go on: the nearer wall on each axis, a corner being near two.
        float room = MathF.Min(half.X - MathF.Abs(p.X), 3f) + MathF.Min(half.Y - MathF.Abs(p.Y), 3f);
        clearance = worst;
        return worst + 0.35f * room;
    }

    /// <summary>
    /// Whether the way from <paramref name="from"/> to <paramref name="to"/> keeps clear of every enemy:
    /// none comes within <see cref="PassingDistance"/> plus <paramref name="allowance"/> of it. Always
    /// so without an allowance (a live picture: the pulls themselves give way to enemies).
    /// </summary>
    private static bool Clear(AutopilotSight s, Vector2 from, Vector2 to, float allowance)
    {
        if (allowance <= 0f) return true;
        float room = PassingDistance + allowance;
        foreach (var e in s.Enemies)
            if (DistanceToSegment(e.Position, from, to) < room) return false;
        return true;
    }

    /// <summary>The nearest of <paramref name="places"/> whose way is clear (see <see cref="Clear"/>), or null.</summary>
    private static Vector2? Nearest(AutopilotSight s, List<Vector2> places, Vector2 from, float allowance)
    {
        Vector2? best = null;
        float bestD = float.MaxValue;
        foreach (var c in places)
        {
            float d = Vector2.DistanceSquared(c, from);
            if (d < bestD && Clear(s, from, c, allowance)) { best = c; bestD = d; }
        }
        return best;
    }

    /// <summary>
    /// The wish less any part of it that leads towards an enemy closer than <paramref name="within"/>:
    /// such an enemy is waited for, not walked at (what the picture shows of it is already old). A
    /// player who allows for only part of the lag holds back only that part of the step.
    /// </summary>
    private static Vector2 NoStepTowards(AutopilotSight s, Vector2 wish, float within)
    {
        for (int pass = 0; pass < 2; pass++)
            foreach (var e in s.Enemies)
            {
                var d = e.Position - s.Player;
                float dist = d.Length();
                if (dist >= within || dist < 1e-3f) continue;
                var toward = d / dist;
                float along = Vector2.Dot(wish, toward);
                if (along > 0f) wish -= toward * along * s.Foresight;
            }
        return wish;
    }

    private static float DistanceToSegment(Vector2 q, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float u = len2 > 1e-6f ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(q, a + ab * u);
    }
}
