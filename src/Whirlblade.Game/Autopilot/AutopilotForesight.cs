using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game.Autopilot;

/// <summary>
/// What a person foresees of a picture of a moment ago: where their own hand has taken them since
/// (they know how they held the stick), and where the enemies and bombs they saw have got to since,
/// walking at the pace they were seen at, straight at the player, as they always do. It cannot know
/// what came into view or turned since; <see cref="AutopilotSight.Lag"/> tells the steering how much
/// of that is left over.
/// </summary>
public sealed class AutopilotForesight
{
    /// <summary>Closer than this to the player an enemy or a bomb is not carried: it has arrived.</summary>
    private const float Arrived = 0.9f;
    /// <summary>Paces assumed of what was not yet seen long enough to tell: a slime's walk, a bomb's roll, world units per second.</summary>
    public const float UnseenEnemyPace = 3f, UnseenBombPace = 1f;

    /// <summary>The stick of every frame since the oldest picture still needed, with that frame's game time.</summary>
    private readonly List<(float at, Vector2 stick)> hand = new();

    /// <summary>A run begins: nothing done with the hand yet.</summary>
    public void Clear() => hand.Clear();

    /// <summary>The stick set in the frame whose game clock read <paramref name="at"/>.</summary>
    public void Held(float at, Vector2 stick) => hand.Add((at, stick));

    /// <summary>Lets go of the hand's history before <paramref name="then"/> (game seconds): no picture that old is left.</summary>
    public void ForgetBefore(float then)
    {
        int n = 0;
        while (n < hand.Count && hand[n].at < then) n++;
        if (n > 0) hand.RemoveRange(0, n);
    }

    /// <summary>
    /// Carries <paramref name="picture"/> (taken at its <see cref="AutopilotSight.Time"/>) forward to
    /// game time <paramref name="now"/>: the player by the stick held since at <paramref name="speed"/>
    /// (world units per second), then every enemy and bomb towards that place at its pace.
    /// </summary>
    public void Carry(AutopilotSight picture, float now, float speed)
    {
        float since = now - picture.Time;
        if (since <= 0f) return;
        var moved = Vector2.Zero;
        for (int i = 0; i < hand.Count; i++)
        {
            if (hand[i].at < picture.Time) continue;
            float until = i + 1 < hand.Count ? hand[i + 1].at : now;
            moved += Axes(hand[i].stick) * speed * MathF.Max(0f, until - hand[i].at);
        }
        // The walls stop the player (a picture of a still player is left as it is).
        var half = AutopilotSight.ArenaHalf - new Vector2(0.45f);
        var p = moved == Vector2.Zero ? picture.Player : Vector2.Clamp(picture.Player + moved, -half, half);
        picture.Player = p;
        for (int i = 0; i < picture.Enemies.Count; i++)
        {
            var e = picture.Enemies[i];
            picture.Enemies[i] = e with { Position = Towards(e.Position, p, Pace(e.Speed, UnseenEnemyPace) * since) };
        }
        for (int i = 0; i < picture.Bombs.Count; i++)
        {
            var b = picture.Bombs[i];
            picture.Bombs[i] = b with { Position = Towards(b.Position, p, Pace(b.Speed, UnseenBombPace) * since) };
        }
    }

    private static float Pace(float seen, float unseen) => float.IsNaN(seen) ? unseen : seen;

    /// <summary>From <paramref name="from"/> a walk of <paramref name="step"/> straight at <paramref name="target"/>, stopping on arrival.</summary>
    private static Vector2 Towards(Vector2 from, Vector2 target, float step)
    {
        var d = target - from;
        float dist = d.Length();
        if (dist <= Arrived) return from;
        return from + d / dist * MathF.Min(step, dist - Arrived);
    }

    /// <summary>How the game reads a stick: each axis on its own, nothing inside the dead zone.</summary>
    private static Vector2 Axes(Vector2 stick)
    {
        static float Axis(float v) => MathF.Abs(v) < Input.StickDeadZone ? 0f : Math.Clamp(v, -1f, 1f);
        return new Vector2(Axis(stick.X), Axis(stick.Y));
    }
}
