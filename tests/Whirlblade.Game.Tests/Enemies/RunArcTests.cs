/*
 * Follows a run through the systems that change it over time: waves, the spawners that open later,
 * the run clock and the call-out text they share. RunCoreFixture starts the play scene, and each
 * test takes the components from it by object name. Long waits are skipped by writing the counters
 * the components read (elapsed, waveCount, runStartTime), after which a few frames show the
 * reaction.
 */
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Enemies;
using Whirlblade.Game.Scenes;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Tests.Enemies;

/// <summary>The run's arc as the play scene builds it: waves, the later kinds, the clock and its call-outs.</summary>
public class RunArcTests
{
    private static GameHarness Run() => RunCoreFixture.Start();

    [Fact]
    public void A_wave_of_lilac_slimes_comes_from_its_own_points_off_screen_and_is_called_out()
    {
        using var h = Run();
        var waves = h.Get<WaveSpawner>("Waves");
        Assert.NotSame(h.Get<SpawnManager>("EnemySpawners").spawnPoints, waves.spawnPoints);
        Assert.Equal(EnemySpawnersBuilder.WaveSpawnPointCount, waves.spawnPoints.Length);
        // A single frame brings the first wave, its call-out and its slimes. Checking right after
        // it catches a slime before it can walk into view.
        h.Step();
        Assert.Equal("WAVE 1", h.FindAny("CalloutText").GetComponent<Text>()!.text);
        Assert.True(h.FindAny("CalloutText").GetComponent<Text>()!.enabled);

        var (min, max) = h.Engine.Rendering.MainCamera!.ViewBounds();
        // The filter on active objects passes over any of that name that are not in play.
        var slime = h.Engine.AllObjects.First(o => o.name == "WaveSlime" && o.activeInHierarchy);
        var p = slime.transform.position;
        Assert.True(p.X < min.X || p.X > max.X || p.Y < min.Y || p.Y > max.Y, $"a wave slime at {p} came down in view ({min}..{max})");
        // Gone after its time, and the next wave gets its own call-out.
        h.StepSeconds(WaveCallout.CalloutSeconds + 0.1f);
        Assert.False(h.FindAny("CalloutText").GetComponent<Text>()!.enabled);
        // The call-out follows the count and not the slimes, so raising it by hand is enough and
        // no second wave has to be waited for.
        waves.waveCount++;
        h.Step();
        Assert.Equal("WAVE 2", h.FindAny("CalloutText").GetComponent<Text>()!.text);
    }

    [Theory]
    [InlineData("QuickSlimes", "QuickSlime", EnemySpawnersBuilder.QuickSlimeStart, EnemySpawnersBuilder.QuickSlimeInterval)]
    [InlineData("BigSlimes", "BigSlime", EnemySpawnersBuilder.BigSlimeStart, EnemySpawnersBuilder.BigSlimeInterval)]
    public void A_later_kind_comes_from_its_own_spawner_once_the_run_has_lasted_long_enough(string spawner, string kind, float startAfter, float interval)
    {
        using var h = Run();
        var start = h.Get<SpawnerStart>(spawner);
        var spawns = h.Get<SpawnManager>(spawner);
        Assert.False(spawns.enabled);
        // The count runs on the scaled clock: skip ahead to a little before the start.
        start.elapsed = startAfter - 1f;
        h.StepSeconds(0.9f);
        Assert.False(spawns.enabled);
        h.StepSeconds(0.2f);
        Assert.True(spawns.enabled);
        Assert.Equal(kind, spawns.Enemy!.name);
        // Opening the spawner must not spawn at once: the last spawn time stays 0 until a full
        // interval has passed.
        Assert.Equal(0f, spawns.lastSpawnTime);
        h.StepSeconds(interval);
        Assert.True(spawns.lastSpawnTime > 0f, "nothing spawned one interval after the start");
    }

    [Fact]
    public void Every_kind_walks_faster_than_the_Phantoms_aura_lets_it_and_looks_its_own()
    {
        using var h = Run();
        // The order matters, as the size check below picks the quick slime by index 2 and the big
        // one by index 3.
        var templates = new[] { h.Get<SpawnManager>("EnemySpawners").Enemy!, h.Get<WaveSpawner>("Waves").waveEnemy!,
            h.Get<SpawnManager>("QuickSlimes").Enemy!, h.Get<SpawnManager>("BigSlimes").Enemy! };
        // The aura sets the speed to 2, so a kind that walked at 2 or less would not be slowed by
        // it.
        Assert.All(templates, t => Assert.True(t.GetComponent<Enemy>()!.speed > 2, t.name));
        Assert.Equal(templates.Length, templates.Select(t => t.GetComponent<Animator>()!.runtimeAnimatorController).Distinct().Count());
        Assert.Equal(templates.Length, templates.Select(t => t.GetComponent<Enemy>()!.enemyDeath).Distinct().Count());
        Assert.True(templates[2].transform.localScale.X < 1 && templates[3].transform.localScale.X > 1);
    }

    [Fact]
    public void The_clock_shows_the_runs_time_and_calls_out_its_milestones_once()
    {
        using var h = RunCoreFixture.Start(enemies: false);
        var clock = h.FindAny("RunClockText").GetComponent<Text>()!;
        var callout = h.FindAny("CalloutText").GetComponent<Text>()!;
        h.StepSeconds(1.2f);
        // Part seconds are dropped, so 1.2 seconds read as 0:01.
        Assert.Equal("0:01", clock.text);
        // A minute on, without playing it out: the run started earlier.
        h.Get<RunStats>("ScoreManager").runStartTime -= 59f;
        h.Step(2);
        Assert.Equal("1:00", clock.text);
        Assert.Equal("1:00", callout.text);
        Assert.True(callout.enabled);
        h.StepSeconds(RunClock.CalloutSeconds + 0.2f);
        Assert.False(callout.enabled);
        // The time is still past one minute, yet the count stays at 1 and the text stays hidden,
        // so the milestone is not called out again.
        Assert.Equal(1, h.FindAny("RunClockText").GetComponent<RunClock>()!.passed);
    }
}
