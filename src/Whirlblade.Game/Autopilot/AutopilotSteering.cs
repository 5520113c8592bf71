using System.Numerics;

namespace Whirlblade.Game.Autopilot;

/// <summary>
/// Turns one look at the screen into a wish to move (world units per second). A sum of pulls and
/// pushes: near enemies are met slowly so the blade has time to come round (a melee weapon kills what
/// walks into it, not what it runs into), crowds and bombs are fled, walls and corners are kept off,
/// coins are collected when it is calm, a new weapon is fetched (a pickup, or a crate broken for one)
/// when the old one is worn, spent or gone. A picture that may be behind (<see cref="AutopilotSight.Lag"/>)
/// gets more room everywhere: the enemies may have walked that much closer, so every distance kept
/// from them grows by that walk, nothing is fetched past them, and no step is taken towards one near.
/// </summary>
public static partial class AutopilotSteering
{
    /// <summary>Closer than this the wish is to back away at a walking pace, world units.</summary>
    public const float MeetDistance = 2.7f;
    /// <summary>The pace of backing away: the enemies still close in, but slowly, world units per second.</summary>
    public const float BackOffSpeed = 1.3f;
    /// <summary>Bombs closer than this are run from, world units.</summary>
    public const float BombFleeDistance = 6f;
    /// <summary>Walls closer than this push back, world units.</summary>
    public const float WallDistance = 3.5f;
    /// <summary>The pace of walking up to an enemy, world units per second.</summary>
    public const float HuntSpeed = 2.75f;
    /// <summary>Enemies closer than this make a crowd, world units.</summary>
    private const float CrowdDistance = 3.2f;
    /// <summary>The lean towards the arena's middle of a player behind on the picture, as a share of the walk at the walls.</summary>
    private const float MiddlePull = 0.6f;
    /// <summary>With no enemy closer than this it is calm enough to collect coins, world units.</summary>
    private const float CalmDistance = 3.5f;

    public static Vector2 Wish(AutopilotSight s, float speed)
    {
        // Behind on the picture, a quicker character (the Elf) is walked no faster than the Knight: the
        // allowance for the lag is a walk's worth, and a faster stride outruns what the old picture showed.
        if (s.Lag > 0f) speed = MathF.Min(speed, Catalog.WalkSpeed);
        var p = s.Player;
        var wish = Vector2.Zero;
        bool armed = s.Armed is ArmedState.Melee or ArmedState.MeleeWorn;
        bool timed = s.Armed == ArmedState.Timed;
        // How far an enemy may have walked at the player beyond what the picture shows.
        float behind = s.Lag * EnemySpeedGuess;
        float meet = MeetDistance + behind;
        float crowd = CrowdDistance + behind;

        // Enemies.
        int near = 0;
        Vector2 nearest = default;
        float nearestD = float.MaxValue;
        foreach (var seen in s.Enemies)
        {
            var e = seen.Position;
            var d = p - e;
            float dist = d.Length();
            if (dist < 1e-3f) continue;
            var away = d / dist;
            if (dist < nearestD) { nearestD = dist; nearest = e; }
            if (dist < crowd) near++;
            if (armed)
            {
                if (dist < meet) wish += away * BackOffSpeed * (1.6f - (dist / meet) * 0.6f);
            }
            else if (timed)
            {
                // Thrown blades and the beam reach far: keep enemies a few units off; the flame is short.
                // A timed weapon needs no enemy to walk into it, so behind on the picture it keeps
                // twice the allowance of a blade (measured: more did no better).
                float keep = (s.TimedSlot == 3 ? 1.9f : 3.5f) + 2f * behind;
                if (dist < keep) wish += away * speed * (keep + 0.5f - dist) / 2f;
                else if (s.TimedSlot == 3 && dist < 6f + behind) wish -= away * HuntSpeed * 0.6f;
            }
            else if (dist < 8f + behind)
            {
                wish += away * speed * 2.2f / MathF.Max(dist - behind, 0.8f);
            }
        }
        // A crowd closing in is more than the blade can sweep in time: run from its middle.
        if (armed && near >= 3)
        {
            Vector2 mid = Vector2.Zero;
            int n = 0;
            foreach (var e in s.Enemies)
                if (Vector2.Distance(e.Position, p) < crowd) { mid += e.Position; n++; }
            mid /= n;
            var away = p - mid;
            if (away.LengthSquared() > 1e-4f) wish += Vector2.Normalize(away) * speed * 0.25f * (near - 2);
        }
        // Hunting: with a healthy blade and nothing close, walk up to the nearest enemy (stopping
        // further off by the walk both make while the picture is behind). Not with the baguette: its
        // wobbling loop meets enemies half a unit closer in than the sword and lets more of those it
        // meets at a walk slip through, so it waits for them.
        if (s.Armed == ArmedState.Melee && s.MeleeSlot != Catalog.Baguette.Slot && nearestD > meet + 0.6f + s.Lag * HuntSpeed && nearestD < 12f)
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
            flee = Safest(s, flee, speed);
            return s.Lag > 0f ? NoStepTowards(s, flee, meet) : flee;
        }

        // What to fetch: nothing that lies past an enemy the picture may be behind on.
        float pass = s.Lag * (EnemySpeedGuess + speed);
        bool calm = nearestD > CalmDistance + pass;
        // One pickup at a time, the one most worth its walk: pulls towards several in different
        // directions would cancel out and leave the player standing between them until they vanish.
        var fetch = Vector2.Zero;
        foreach (var pu in s.Pickups)
        {
            if (pu.Age < 0.3f) continue;
            float want = Want(s, pu.Kind);
            if (want <= 0 || !Clear(s, p, pu.Position, pass)) continue;
            var d = pu.Position - p;
            float dist = d.Length();
            if (dist < 1e-3f) continue;
            var pull = d / dist * speed * want / (1f + dist * 0.15f);
            if (pull.LengthSquared() > fetch.LengthSquared()) fetch = pull;
        }
        wish += fetch;
        bool needCrate = s.Armed == ArmedState.MeleeWorn || (timed && s.TimedSecondsShown <= 8);
        if (needCrate && Nearest(s, s.KnownCrates, p, pass) is { } crate)
        {
            var d = crate - p;
            float dist = d.Length();
            // A timed weapon reaches a crate from afar (the flame only from close by); a blade has to touch it.
            float stop = timed ? (s.TimedSlot == Catalog.Flamethrower.Slot ? 1.6f : s.TimedIsBeam ? 3f : 5f) : 0f;
            if (dist > stop + 0.2f) wish += d / dist * speed * 0.9f;
        }
        if (calm && Nearest(s, s.Coins, p, pass) is { } coin)
        {
            var d = coin - p;
            float dist = d.Length();
            if (dist > 1e-3f) wish += d / dist * speed * MathF.Min(1f, 0.5f + 2f / (1f + dist));
        }

        // Walls: push back near them, and lean towards the middle when fleeing (corners are traps). A
        // player behind on the picture keeps to the open middle anyway: by a wall the enemies come
        // from one side only, and there is no room to give way to one seen late.
        var half = AutopilotSight.ArenaHalf;
        float wx = WallPush(p.X, half.X), wy = WallPush(p.Y, half.Y);
        wish += new Vector2(wx, wy) * speed;
        if (!armed && s.Enemies.Count > 0) wish += -p / MathF.Max(half.X, 1f) * speed * 0.35f;
        else if (s.Lag > 0f) wish += -p / MathF.Max(half.X, 1f) * speed * MiddlePull;
        if (s.Lag > 0f) wish = NoStepTowards(s, wish, meet + pass);

        // Unarmed, or a crowd on a blade: the wish is checked against where the enemies will be, and a
        // safer way is taken when it leads into them or into a corner.
        if (!armed && !timed || near >= 3)
        {
            wish = Safest(s, wish, speed);
            if (s.Lag > 0f) wish = NoStepTowards(s, wish, meet);
        }
        return wish;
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
        bool melee = kind is PickupKind.Dagger or PickupKind.Sword or PickupKind.Axe or PickupKind.AllWeapons or PickupKind.Baguette;
        // A timed weapon is worth its fifteen seconds only with crates about to arm again from.
        bool timedWorth = !melee && s.KnownCrates.Count >= 2;
        // The dagger spins so fast that about one enemy in seven slips between two turns: with a dagger in
        // hand a sword or an axe lying about is worth the walk, and a timed weapon that broke crates for
        // a blade takes a sword or an axe before a dagger (in its last seconds, any blade alike).
        bool strongBlade = kind is PickupKind.Sword or PickupKind.Axe or PickupKind.AllWeapons;
        bool holdingDagger = s.Armed == ArmedState.Melee && s.MeleeSlot == Catalog.Dagger.Slot;
        return s.Armed switch
        {
            ArmedState.Unarmed => 2.5f,
            ArmedState.MeleeWorn => 1.6f,
            // A blade is worth more than a timed weapon's last seconds, however many are left: the crates
            // the timed weapon broke will not stand again before it runs out, and unarmed none can be
            // broken, while a blade lying about vanishes in a few seconds.
            ArmedState.Timed => s.TimedSecondsShown <= 4 ? (melee ? 2f : 0.5f) : strongBlade ? 1.4f : melee ? 1.1f : 0.4f,
            _ when holdingDagger && strongBlade => 1.2f,
            _ => kind == PickupKind.AllWeapons ? 0.8f : timedWorth ? 0.6f : 0f,
        };
    }
}
