using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Core;
using Whirlblade.Game.Enemies;

namespace Whirlblade.Game.Tests.Enemies;

/// <summary>
/// The crowd runs quiet enemies' steps in batches, ahead of the animators and particle systems between
/// them: a mixed crowd must come out of every frame exactly as it does when everything is updated one
/// by one at its own turn.
/// </summary>
public class EnemyCrowdOrderTests
{
    /// <summary>Not covered by the crowd: notes, at its turn, where an enemy stands and the next random number.</summary>
    private sealed class Watcher : Component
    {
        public Enemy? watched;
        public List<string> seen = null!;

        protected internal override void Update() =>
            seen.Add(watched == null ? "gone" : $"{Bits(watched.transform.position.X)} {Random.NextUInt()}");
    }

    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");

    /// <summary>
    /// Eighty walkers (more than one batch) around the player with their animators and slow effects, other animators, an
    /// emitting particle system and a watcher between them; some walk into the player, two are killed
    /// and one is slowed on the way; one walker's slow effect emits all the time. Returns a line per frame of everything the frame's updates leave.
    /// </summary>
    private static (List<string> frames, long batchedSteps) Run(bool batched, int playerHealth)
    {
        var seen = new List<string>();
        var frames = new List<string>();
        var enemies = new List<Enemy>();
        var animators = new List<Animator>();
        ParticleSystem fountain = null!;
        Watcher watcher = null!;
        Player player = null!;
        using var h = EnemyFixture.Load(e =>
        {
            EnemyFixture.Registry(e);
            EnemyFixture.MainCamera(e);
            player = EnemyFixture.Player(e, health: playerHealth);
            EnemyFixture.ScoreKeeper(e);
            EnemyFixture.ExperienceBar(e);
            var template = EnemyFixture.EnemyTemplate(e, speed: 3);
            var walk = template.AddComponent<Animator>();
            walk.runtimeAnimatorController = GameArt.Shared.EnemySkin;
            walk.Play(GameArt.EnemyWalkState);
            for (int i = 0; i < 80; i++)
            {
                float angle = i * 0.7f, radius = 0.6f + i * 0.45f;
                var go = e.Instantiate(template, new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0), 0);
                var enemy = go.GetComponent<Enemy>()!;
                enemy.speed = 1 + i % 4;
                enemies.Add(enemy);
                animators.Add(go.GetComponent<Animator>()!);
                if (i % 3 == 1)
                {
                    var decor = e.CreateObject("Decor").AddComponent<SpriteRenderer>().gameObject.AddComponent<Animator>();
                    decor.runtimeAnimatorController = GameArt.Shared.EnemySkin;
                    decor.Play(GameArt.EnemyWalkState);
                    decor.speed = 1.5f;
                    animators.Add(decor);
                }
                if (i == 5)
                {
                    fountain = e.CreateObject("Fountain").AddComponent<ParticleSystem>();
                    fountain.emissionRate = 40;
                    fountain.shapeRadius = 0.5f;
                }
                if (i == 8)
                {
                    watcher = e.CreateObject("Watcher").AddComponent<Watcher>();
                    watcher.seen = seen;
                }
            }
            watcher.watched = enemies[11]; // one that comes after it
            var trail = enemies[10].slowEffect!; // an emitter on a walker: it reads the walker's place
            trail.emissionRate = 30;
            trail.emission = true;
        });
        EnemyCrowd.Of(h.Engine).batched = batched;
        for (int frame = 0; frame < 150; frame++)
        {
            if (frame == 12) { enemies[2].DealDamage(1); enemies[7].DealDamage(1); }
            if (frame == 20) enemies[9].TriggerSlow();
            h.Step();
            var line = new System.Text.StringBuilder();
            line.Append($"player {player.curHealth} {player.isDead} fountain {fountain.particleCount} kills {Ui.RunStats.kills}");
            foreach (var enemy in enemies)
                line.Append(enemy == null
                    ? " gone"
                    : $" {Bits(enemy.transform.position.X)},{Bits(enemy.transform.position.Y)},{enemy.sr!.flipX},{enemy.slowEffect!.particleCount}");
            foreach (var a in animators)
                line.Append(a == null ? " -" : $" {Bits(a.stateTime)}");
            line.Append($" next {h.Engine.Random.NextUInt()}");
            frames.Add(line.ToString());
        }
        frames.AddRange(seen);
        return (frames, EnemyCrowd.Of(h.Engine).batchedSteps);
    }

    [Theory]
    [InlineData(100, 600)] // hits never stop the crowd
    [InlineData(1, 100)]   // the first hit kills the player halfway through a frame's crowd: the rest stand
    public void A_mixed_crowd_ends_every_frame_as_it_does_one_by_one(int playerHealth, int leastBatched)
    {
        var (oneByOne, none) = Run(batched: false, playerHealth);
        var (batched, steps) = Run(batched: true, playerHealth);
        Assert.Equal(0, none);
        Assert.Equal(oneByOne.Count, batched.Count);
        for (int i = 0; i < oneByOne.Count; i++) Assert.True(oneByOne[i] == batched[i], $"line {i}:\n{oneByOne[i]}\n{batched[i]}");
        Assert.Contains(oneByOne, l => l.Contains(" gone")); // the killed ones died
        Assert.Contains(oneByOne, l => l.StartsWith($"player {playerHealth - 1} "));
        Assert.True(steps >= leastBatched, $"{steps} steps went through the arrays"); // the covered components did not split the crowd up
    }

    [Fact]
    public void Only_updates_that_share_nothing_with_a_walking_enemy_are_run_after_it()
    {
        using var h = EnemyFixture.Load(_ => { });
        ParticleSystem Particles(bool emitting, bool destroyWhenFinished)
        {
            var ps = h.Engine.CreateObject("P").AddComponent<ParticleSystem>();
            ps.emissionRate = emitting ? 10 : 0;
            ps.destroyWhenFinished = destroyWhenFinished;
            return ps;
        }
        Assert.True(EnemyCrowd.KeepsToItself(h.Engine.CreateObject("A").AddComponent<Animator>()));
        Assert.True(EnemyCrowd.KeepsToItself(Particles(emitting: false, destroyWhenFinished: false)));
        Assert.False(EnemyCrowd.KeepsToItself(Particles(emitting: true, destroyWhenFinished: false))); // reads its place, draws random numbers
        Assert.False(EnemyCrowd.KeepsToItself(Particles(emitting: false, destroyWhenFinished: true))); // may destroy its object
        Assert.False(EnemyCrowd.KeepsToItself(h.Engine.CreateObject("W").AddComponent<Watcher>()));
    }
}
