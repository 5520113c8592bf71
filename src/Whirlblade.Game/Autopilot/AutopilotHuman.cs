using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game.Autopilot;

/// <summary>
/// The limits of a person between the screen and the stick, at one <see cref="AutopilotSkill"/>: it
/// remembers the pictures the sight took, decides only every so often and then on the picture of a
/// moment ago, follows only the nearest few threats and the bombs it has noticed, misjudges each
/// bomb's blast a little, and its hand sets the stick a little off. Between decisions the stick stays
/// where it was set. Like a person it allows for its own slowness: the old picture is carried forward
/// by what can be foreseen (<see cref="AutopilotForesight"/>), and the steering is told how far behind
/// it may still be (<see cref="AutopilotSight.Lag"/>). Its randomness is a generator of its own, seeded with the run's seed (so a run
/// plays the same way every time) and apart from the game's random source (so the game draws what it
/// would have drawn under any input, and a replay, which holds only the input, plays the run again).
/// </summary>
public sealed class AutopilotHuman
{
    /// <summary>The stream of the autopilot's own generator: never the one the game's source runs on.</summary>
    private const ulong RandomStream = 0x6a09e667f3bcc909UL;

    private readonly AutopilotSkill skill;
    private readonly Rng random = new(0, RandomStream);
    private readonly List<(float at, AutopilotSight picture)> memory = new();
    private readonly Stack<AutopilotSight> spare = new();
    private readonly AutopilotSight attended = new();
    private readonly AutopilotForesight foresight = new();
    private readonly List<(float distance, int bomb, int index)> threats = new();
    private readonly List<bool> keep = new();
    private readonly List<SeenEnemy> keptEnemies = new();
    private readonly List<SeenBomb> keptBombs = new();
    /// <summary>Each noticed bomb's judgement (by its sighting), drawn once.</summary>
    private readonly Dictionary<int, float> judged = new();
    private readonly List<int> notInView = new();
    private Vector2 held;
    private float nextDecision;

    public AutopilotHuman(AutopilotSkill skill) => this.skill = skill;

    public AutopilotSkill Skill => skill;

    /// <summary>A run begins: nothing remembered, the stick let go, the generator seeded with the run's seed.</summary>
    public void BeginRun(ulong runSeed)
    {
        foreach (var (_, picture) in memory) spare.Push(picture);
        memory.Clear();
        foresight.Clear();
        judged.Clear();
        held = Vector2.Zero;
        nextDecision = float.NegativeInfinity;
        random.Reseed(runSeed, RandomStream);
    }

    /// <summary>
    /// Takes in the sight's picture of this frame (real seconds <paramref name="now"/>) and gives the
    /// stick: a new decision when one is due and a picture old enough is remembered, else the stick as
    /// held. <paramref name="speed"/> is the player's walk at a full push (world units per second).
    /// </summary>
    public Vector2 Steer(AutopilotSight live, float now, float speed, Func<AutopilotSight, Vector2> decide)
    {
        Remember(live, now);
        if (now >= nextDecision && Recall(now - skill.ReactionSeconds) is { } picture)
        {
            nextDecision = nextDecision + skill.DecisionSeconds > now ? nextDecision + skill.DecisionSeconds : now + skill.DecisionSeconds;
            foresight.ForgetBefore(picture.Time);
            Attend(picture);
            foresight.Carry(attended, attended.Time + skill.Foresight * (live.Time - attended.Time), speed);
            attended.Lag = skill.AllowedLagSeconds;
            attended.Foresight = skill.Foresight;
            held = Miss(decide(attended));
        }
        foresight.Held(live.Time, held);
        return held;
    }

    private void Remember(AutopilotSight live, float now)
    {
        var picture = spare.Count > 0 ? spare.Pop() : new AutopilotSight();
        picture.CopyFrom(live);
        memory.Add((now, picture));
    }

    /// <summary>The newest picture taken at or before <paramref name="then"/>; older ones are let go.</summary>
    private AutopilotSight? Recall(float then)
    {
        int found = -1;
        for (int i = 0; i < memory.Count && memory[i].at <= then; i++) found = i;
        if (found < 0) return null;
        for (int i = 0; i < found; i++) spare.Push(memory[i].picture);
        memory.RemoveRange(0, found);
        return memory[0].picture;
    }

    /// <summary>Puts into <see cref="attended"/> what the decision works on: the picture, less what escapes attention, bombs as judged.</summary>
    private void Attend(AutopilotSight picture)
    {
        attended.CopyFrom(picture);
        keptBombs.Clear();
        foreach (var b in attended.Bombs)
            if (b.Age >= skill.BombNoticeSeconds) keptBombs.Add(b with { Judged = Judge(b.Sighting) });
        attended.Bombs.Clear();
        attended.Bombs.AddRange(keptBombs);
        ForgetBombsOutOfView();

        if (attended.Enemies.Count + attended.Bombs.Count <= skill.Attention) return;
        threats.Clear();
        var p = attended.Player;
        for (int i = 0; i < attended.Enemies.Count; i++) threats.Add((Vector2.Distance(p, attended.Enemies[i].Position), 0, i));
        for (int i = 0; i < attended.Bombs.Count; i++) threats.Add((Vector2.Distance(p, attended.Bombs[i].Position), 1, i));
        threats.Sort();
        keep.Clear();
        for (int i = 0; i < attended.Enemies.Count + attended.Bombs.Count; i++) keep.Add(false);
        for (int k = 0; k < skill.Attention; k++)
        {
            var (_, bomb, index) = threats[k];
            keep[bomb == 1 ? attended.Enemies.Count + index : index] = true;
        }
        keptEnemies.Clear();
        for (int i = 0; i < attended.Enemies.Count; i++) if (keep[i]) keptEnemies.Add(attended.Enemies[i]);
        keptBombs.Clear();
        for (int i = 0; i < attended.Bombs.Count; i++) if (keep[attended.Enemies.Count + i]) keptBombs.Add(attended.Bombs[i]);
        attended.Enemies.Clear();
        attended.Enemies.AddRange(keptEnemies);
        attended.Bombs.Clear();
        attended.Bombs.AddRange(keptBombs);
    }

    /// <summary>The scale of this bomb's blast as judged: drawn the first time it is noticed, the same afterwards.</summary>
    private float Judge(int sighting)
    {
        if (skill.BombJudgementSpread <= 0f) return 1f;
        if (!judged.TryGetValue(sighting, out float k))
            judged[sighting] = k = 1f + skill.BombJudgementSpread * random.Range(-1f, 1f);
        return k;
    }

    private void ForgetBombsOutOfView()
    {
        if (judged.Count <= 8) return;
        notInView.Clear();
        foreach (var sighting in judged.Keys)
            if (!attended.Bombs.Exists(b => b.Sighting == sighting)) notInView.Add(sighting);
        foreach (var sighting in notInView) judged.Remove(sighting);
    }

    /// <summary>The hand's error: the stick turned by a random angle within the level's limit (a centred stick stays centred).</summary>
    private Vector2 Miss(Vector2 stick)
    {
        if (stick == Vector2.Zero || skill.StickErrorDegrees <= 0f) return stick;
        float a = random.Range(-skill.StickErrorDegrees, skill.StickErrorDegrees) * (MathF.PI / 180f);
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(stick.X * c - stick.Y * s, stick.X * s + stick.Y * c);
    }
}
