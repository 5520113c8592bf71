using System.Numerics;

namespace Whirlblade.Game.Autopilot;

/// <summary>
/// Turns one look at the screen into a wish to move (world units per second). A sum of pulls and
/// pushes: near enemies are met slowly so the blade has time to come round (a melee weapon kills what
/// walks into it, not what it runs into), crowds and bombs are fled, walls and corners are kept off,
/// coins are collected when it is calm, a new weapon is fetched (a pickup, or a crate broken for one)
/// when the old one is worn, spent or gone.
/// </summary>
public static class AutopilotSteering
{
    /// <summary>Where the blade's sweep reaches, from the player's centre, world units.</summary>
    public const float BladeReach = 1.7f;
    /// <summary>Closer than this the wish is to back away at a walking pace, world units.</summary>
    public const float MeetDistance = 2.7f;
    /// <summary>The pace of backing away: the enemies still close in, but slowly, world units per second.</summary>
    public const float BackOffSpeed = 1.3f;
    /// <summary>Bombs closer than this are run from, world units.</summary>
    public const float BombFleeDistance = 6f;
    /// <summary>The room a look ahead keeps from a bomb: its blast and a stride, world units.</summary>
    private const float BombClearance = 2.2f;
    /// <summary>Walls closer than this push back, world units.</summary>
    public const float WallDistance = 3.5f;
    /// <summary>The pace of walking up to an enemy, world units per second.</summary>
    public const float HuntSpeed = 2.75f;
    /// <summary>What the planner assumes of enemies it sees: their walking speed, a little over the slimes' own.</summary>
    private const float EnemySpeedGuess = 3.3f;
    private const int Directions = 24;

    public static Vector2 Wish(AutopilotSight s, float speed)
    {
        var p = s.Player;
        var wish = Vector2.Zero;
        bool armed = s.Armed is ArmedState.Melee or ArmedState.MeleeWorn;
        bool timed = s.Armed == ArmedState.Timed;

        // Enemies.
        int near = 0;
        Vector2 nearest = default;
        float nearestD = float.MaxValue;
        foreach (var e in s.Enemies)
        {
            var d = p - e;
            float dist = d.Length();
            if (dist < 1e-3f) continue;
            var away = d / dist;
            if (dist < nearestD) { nearestD = dist; nearest = e; }
            if (dist < 3.2f) near++;
            if (armed)
            {
                if (dist < MeetDistance) wish += away * BackOffSpeed * (1.6f - (dist / MeetDistance) * 0.6f);
            }
            else if (timed)
            {
                // Thrown blades and the beam reach far: keep enemies a few units off; the flame is short.
                float keep = s.TimedSlot == 3 ? 1.9f : 3.5f;
                if (dist < keep) wish += away * speed * (keep + 0.5f - dist) / 2f;
                else if (s.TimedSlot == 3 && dist < 6f) wish -= away * HuntSpeed * 0.6f;
            }
            else if (dist < 8f)
            {
                wish += away * speed * 2.2f / MathF.Max(dist, 0.8f);
            }
        }
        // A crowd closing in is more than the blade can sweep in time: run from its middle.
        if (armed && near >= 3)
        {
            Vector2 mid = Vector2.Zero;
            int n = 0;
            foreach (var e in s.Enemies)
                if (Vector2.Distance(e, p) < 3.2f) { mid += e; n++; }
            mid /= n;
            var away = p - mid;
            if (away.LengthSquared() > 1e-4f) wish += Vector2.Normalize(away) * speed * 0.25f * (near - 2);
        }
        // Hunting: with a healthy blade and nothing close, walk up to the nearest enemy.
        if (s.Armed == ArmedState.Melee && nearestD > MeetDistance + 0.6f && nearestD < 12f)
            wish += Vector2.Normalize(nearest - p) * HuntSpeed;

        // Bombs come first: with one close, nothing else is fetched, and the way out is checked ahead.
        var flee = Vector2.Zero;
        foreach (var b in s.Bombs)
        {
            var d = p - b.Position;
            float dist = d.Length();
            // A bomb judged to blast wider is fled from further (b.Judged is 1 for a true judgement).
            float fleeDistance = BombFleeDistance * b.Judged;
            if (dist > fleeDistance || dist < 1e-3f) continue;
            var away = d / dist;
            float push = speed * 2f * (fleeDistance + 1f - dist) / fleeDistance;
            flee += away * push + new Vector2(-away.Y, away.X) * push * 0.3f;
        }
        if (flee != Vector2.Zero)
        {
            var half0 = AutopilotSight.ArenaHalf;
            flee += wish * 0.3f + new Vector2(WallPush(p.X, half0.X), WallPush(p.Y, half0.Y)) * speed;
            return Safest(s, flee, speed);
        }

        // What to fetch.
        bool calm = nearestD > 3.5f;
        foreach (var pu in s.Pickups)
        {
            if (pu.Age < 0.3f) continue;
            float want = Want(s, pu.Kind);
            // A blade lying about to vanish is worth the timed weapon's last seconds: the crates the
            // timed weapon broke will not stand again before it runs out, and unarmed none can be broken.
            if (want <= 0 && s.Armed == ArmedState.Timed && pu.Kind is 0 or 1 or 2 or 3 or 6 && pu.Age >= 3f) want = 1.4f;
            if (want <= 0) continue;
            var d = pu.Position - p;
            float dist = d.Length();
            if (dist < 1e-3f) continue;
            wish += d / dist * speed * want / (1f + dist * 0.15f);
        }
        bool needCrate = s.Armed == ArmedState.MeleeWorn || (timed && s.TimedSecondsShown <= 8);
        if (needCrate && s.KnownCrates.Count > 0)
        {
            var best = s.KnownCrates[0];
            foreach (var c in s.KnownCrates) if (Vector2.DistanceSquared(c, p) < Vector2.DistanceSquared(best, p)) best = c;
            var d = best - p;
            float dist = d.Length();
            // A timed weapon reaches a crate from afar; a blade has to touch it.
            float stop = timed ? (s.TimedIsBeam ? 3f : 5f) : 0f;
            if (dist > stop + 0.2f) wish += d / dist * speed * 0.9f;
        }
        if (calm && s.Coins.Count > 0)
        {
            var best = s.Coins[0];
            foreach (var c in s.Coins) if (Vector2.DistanceSquared(c, p) < Vector2.DistanceSquared(best, p)) best = c;
            var d = best - p;
            float dist = d.Length();
            if (dist > 1e-3f) wish += d / dist * speed * MathF.Min(1f, 0.5f + 2f / (1f + dist));
        }

        // Walls: push back near them, and lean towards the middle when fleeing (corners are traps).
        var half = AutopilotSight.ArenaHalf;
        float wx = WallPush(p.X, half.X), wy = WallPush(p.Y, half.Y);
        wish += new Vector2(wx, wy) * speed;
        if (!armed && s.Enemies.Count > 0) wish += -p / MathF.Max(half.X, 1f) * speed * 0.35f;

        // Unarmed, or a crowd on a blade: the wish is checked against where the enemies will be, and a
        // safer way is taken when it leads into them or into a corner.
        if (!armed && !timed || near >= 3) wish = Safest(s, wish, speed);
        return wish;
    }

    /// <summary>
    /// Looks one second ahead along the wish and along evenly spread directions at full speed, with the
    /// enemies walking at the player, and keeps the wish unless another way stays clearly further
    /// from them (and from bombs and corners).
    /// </summary>
    private static Vector2 Safest(AutopilotSight s, Vector2 wish, float speed)
    {
        float wishLen = wish.Length();
        var wishDir = wishLen > 1e-3f ? wish / wishLen : Vector2.Zero;
        float best = Safety(s, wishDir * MathF.Min(speed, wishLen), speed, out float clearance) + 0.5f;
        // Clear enough: the enemies stay two strides off along the wish.
        if (clearance >= 1.2f) return wish;
        var choice = wish;
        for (int i = 0; i < Directions; i++)
        {
            float a = i * MathF.Tau / Directions;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float score = Safety(s, dir * speed, speed, out _) + 0.6f * Vector2.Dot(dir, wishDir);
            if (score > best) { best = score; choice = dir * speed; }
        }
        return choice;
    }

    /// <param name="clearance">The least room left between the player and an enemy or a bomb's blast on the way.</param>
    private static float Safety(AutopilotSight s, Vector2 velocity, float speed, out float clearance)
    {
        var half = AutopilotSight.ArenaHalf - new Vector2(0.45f);
        var p = s.Player;
        float worst = 6f;
        const int steps = 5;
        const float dt = 0.2f;
        for (int k = 1; k <= steps; k++)
        {
            p = Vector2.Clamp(p + velocity * dt, -half, half);
            float t = k * dt;
            foreach (var e in s.Enemies)
            {
                var d = p - e;
                float dist = d.Length();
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

    /// <summary>Inward push from the wall on either side of one coordinate, 0 away from walls.</summary>
    private static float WallPush(float x, float half)
    {
        float toHigh = half - x, toLow = x + half;
        float push = 0;
        if (toHigh < WallDistance) push -= (WallDistance - toHigh) / WallDistance * 2.5f;
        if (toLow < WallDistance) push += (WallDistance - toLow) / WallDistance * 2.5f;
        return push;
    }

    /// <summary>How much a pickup of this kind is worth walking to now; 0 or less: leave it.</summary>
    private static float Want(AutopilotSight s, int kind)
    {
        bool melee = kind is 0 or 1 or 2 or 3 or 6;
        // A timed weapon is worth its fifteen seconds only with crates about to arm again from.
        bool timedWorth = !melee && s.KnownCrates.Count >= 2;
        return s.Armed switch
        {
            ArmedState.Unarmed => 2.5f,
            ArmedState.MeleeWorn => 1.6f,
            ArmedState.Timed => s.TimedSecondsShown <= 4 ? (melee ? 2f : 0.5f) : (melee ? 0f : 0.4f),
            _ => kind == 3 ? 0.8f : timedWorth ? 0.6f : 0f,
        };
    }
}
