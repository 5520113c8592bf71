using System.Numerics;
using Whirlblade.Game.Autopilot;

namespace Whirlblade.Game.Tests;

/// <summary>
/// A person's limits between the screen and the stick, fed pictures by hand at 60 frames a second:
/// what each decision is given to see, when decisions come, and how the hand sets the stick.
/// </summary>
public sealed class AutopilotHumanTests
{
    private const float Frame = 1f / 60f;

    /// <summary>One decision: when it came and the picture it was given.</summary>
    private sealed record Decision(float At, AutopilotSight Saw);

    /// <summary>
    /// Plays <paramref name="seconds"/> of frames; frame n's picture is taken at n frames' game time, has
    /// the player at x = n and whatever <paramref name="scene"/> puts in it. The hand moves nobody (speed 0).
    /// Every decision asks for a full push right; returns the decisions and the stick of every frame.
    /// </summary>
    private static (List<Decision> decisions, List<Vector2> sticks) Play(AutopilotSkill skill, float seconds,
        Action<AutopilotSight, int>? scene = null, ulong seed = 1)
    {
        var human = new AutopilotHuman(skill);
        human.BeginRun(seed);
        var live = new AutopilotSight();
        var decisions = new List<Decision>();
        var sticks = new List<Vector2>();
        for (int n = 0; n * Frame < seconds; n++)
        {
            live.Player = new Vector2(n, 0);
            live.Time = n * Frame;
            live.Enemies.Clear();
            live.Bombs.Clear();
            scene?.Invoke(live, n);
            float now = n * Frame;
            sticks.Add(human.Steer(live, now, 0f, picture =>
            {
                var copy = new AutopilotSight();
                copy.CopyFrom(picture);
                decisions.Add(new Decision(now, copy));
                return Vector2.UnitX;
            }));
        }
        return (decisions, sticks);
    }

    public static TheoryData<string> LowerLevels => new() { "novice", "average" };

    private static AutopilotSkill Level(string name) => AutopilotSkill.Find(name)!;

    [Theory]
    [MemberData(nameof(LowerLevels))]
    public void A_decision_sees_the_view_of_its_reaction_time_ago_comes_at_its_pace_and_the_stick_is_held_between(string name)
    {
        var skill = Level(name);
        var (decisions, sticks) = Play(skill, 10f);

        // Nothing is decided before a picture that old exists: the stick stays centred.
        int first = (int)MathF.Ceiling(skill.ReactionSeconds / Frame - 1e-3f);
        Assert.All(sticks.Take(first), s => Assert.Equal(Vector2.Zero, s));
        foreach (var d in decisions)
            Assert.InRange(d.At - d.Saw.Time, skill.ReactionSeconds - 1e-4f, skill.ReactionSeconds + Frame + 1e-4f);

        float perSecond = decisions.Count / (10f - decisions[0].At);
        Assert.InRange(perSecond, 0.9f / skill.DecisionSeconds, 1.1f / skill.DecisionSeconds);
        // Between two decisions the stick does not move.
        var changes = sticks.Zip(sticks.Skip(1)).Count(p => p.First != p.Second);
        Assert.True(changes <= decisions.Count, $"{changes} stick changes for {decisions.Count} decisions");
    }

    [Theory]
    [InlineData("novice", new[] { 1f, 2f })]
    [InlineData("average", new[] { 1f, 2f, 2.5f, 3f })]
    public void Only_the_nearest_threats_are_followed_bombs_among_them(string name, float[] followed)
    {
        var (decisions, _) = Play(Level(name), 1.5f, (s, _) =>
        {
            foreach (float x in new[] { 6f, 3f, 1f, 5f, 2f, 4f }) s.Enemies.Add(new SeenEnemy(s.Player + new Vector2(0, x), Speed: 0f));
            s.Bombs.Add(new SeenBomb(s.Player + new Vector2(0, -2.5f), Age: 5f, Sighting: 1, Speed: 0f));
        });
        var saw = decisions[^1].Saw;
        var distances = saw.Enemies.Select(e => Vector2.Distance(e.Position, saw.Player))
            .Concat(saw.Bombs.Select(b => Vector2.Distance(b.Position, saw.Player))).Order();
        Assert.Equal(followed, distances.Select(d => MathF.Round(d, 3)));
    }

    [Theory]
    [MemberData(nameof(LowerLevels))]
    public void A_bomb_is_noticed_only_after_a_moment_in_view_and_its_blast_judged_once_within_the_spread(string name)
    {
        var skill = Level(name);
        // Bomb n comes into view at frame 60 n and stays two seconds.
        var (decisions, _) = Play(skill, 40f, (s, n) =>
        {
            for (int b = Math.Max(0, n / 60 - 1); b <= n / 60; b++)
                if (n - 60 * b < 120)
                    s.Bombs.Add(new SeenBomb(s.Player + new Vector2(3, 0), Age: (n - 60 * b) * Frame, Sighting: b + 1));
        });
        var seen = decisions.SelectMany(d => d.Saw.Bombs).ToList();
        Assert.All(seen, b => Assert.True(b.Age >= skill.BombNoticeSeconds, $"a bomb {b.Age} s in view was noticed"));
        Assert.Contains(decisions, d => d.Saw.Bombs.Count == 1 && d.At > 5f); // the newer of the two not yet noticed
        Assert.Contains(decisions, d => d.Saw.Bombs.Count == 2);

        var judged = seen.GroupBy(b => b.Sighting).Select(g => g.Select(b => b.Judged).Distinct().ToList()).ToList();
        Assert.True(judged.Count >= 30);
        Assert.All(judged, j => Assert.Single(j));
        Assert.All(judged, j => Assert.InRange(j[0], 1f - skill.BombJudgementSpread, 1f + skill.BombJudgementSpread));
        Assert.Contains(judged, j => j[0] < 0.95f); // some margins too small
        Assert.Contains(judged, j => j[0] > 1.05f);
    }

    [Theory]
    [MemberData(nameof(LowerLevels))]
    public void The_hand_sets_the_stick_within_its_error_the_same_way_for_the_same_run_seed(string name)
    {
        var skill = Level(name);
        var sticks = Play(skill, 20f).sticks.Where(s => s != Vector2.Zero).Distinct().ToList();
        Assert.True(sticks.Count > 50, "each decision has its own error");
        var angles = sticks.Select(s => MathF.Atan2(s.Y, s.X) * 180f / MathF.PI).ToList();
        Assert.All(angles, a => Assert.InRange(a, -skill.StickErrorDegrees - 1e-3f, skill.StickErrorDegrees + 1e-3f));
        Assert.Contains(angles, a => a > skill.StickErrorDegrees * 0.8f);
        Assert.Contains(angles, a => a < -skill.StickErrorDegrees * 0.8f);
        Assert.All(sticks, s => Assert.Equal(1f, s.Length(), 4));

        Assert.Equal(Play(skill, 20f).sticks, Play(skill, 20f).sticks);
        Assert.NotEqual(Play(skill, 20f).sticks, Play(skill, 20f, seed: 2).sticks);
    }

    [Fact]
    public void Expert_has_no_limits_and_the_lower_levels_order_every_limit()
    {
        Assert.True(AutopilotSkill.Expert.IsFlawless);
        Assert.Equal(["novice", "average", "expert"], AutopilotSkill.Levels.Select(l => l.Name));
        Assert.Same(AutopilotSkill.Average, AutopilotSkill.Default);
        foreach (var (weaker, stronger) in AutopilotSkill.Levels.Zip(AutopilotSkill.Levels.Skip(1)))
        {
            Assert.False(weaker.IsFlawless);
            Assert.True(weaker.ReactionSeconds > stronger.ReactionSeconds && weaker.DecisionSeconds > stronger.DecisionSeconds
                        && weaker.Attention < stronger.Attention && weaker.BombNoticeSeconds > stronger.BombNoticeSeconds
                        && weaker.StickErrorDegrees > stronger.StickErrorDegrees && weaker.BombJudgementSpread > stronger.BombJudgementSpread
                        && weaker.Foresight < stronger.Foresight,
                $"{weaker.Name} is not weaker than {stronger.Name} in every limit");
        }
    }
}
