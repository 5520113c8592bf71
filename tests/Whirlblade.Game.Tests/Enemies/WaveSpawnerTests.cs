/*
 * Checks the size, pace, order and pauses of WaveSpawner's waves in a headless game. Make builds a
 * spawner with a plain template and a registry of living enemies. The tests then step frames and
 * read the spawner's log lines, which mark a wave's start, its spawns and its end. RunWaves turns
 * those lines into spawn times, so a change to the wording of a log line breaks these tests.
 */
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Enemies;

namespace Whirlblade.Game.Tests.Enemies;

public class WaveSpawnerTests
{
    /// <summary>
    /// The line logged for a spawn, counted in place of objects in the timing tests.
    /// </summary>
    private const string Spawned = "Spawning Enemy:Grunt";

    private static (GameHarness h, WaveSpawner waves, GameController registry) Make(int points = 2)
    {
        WaveSpawner waves = null!;
        GameController registry = null!;
        var h = EnemyFixture.Load(e =>
        {
            registry = EnemyFixture.Registry(e);
            // A plain template: its copies do not register, so the arena always counts as clear.
            var grunt = e.CreateTemplate("Grunt");
            var go = e.CreateObject("Waves");
            waves = go.AddComponent<WaveSpawner>();
            waves.waveEnemy = grunt;
            waves.spawnPoints = Enumerable.Range(0, points).Select(i => go.CreateChild("P" + i, new Vector3(i, 7, 0)).transform).ToArray();
        });
        return (h, waves, registry);
    }

    /// <summary>Runs the game and returns the scaled time of every wave enemy's spawn, grouped by wave.</summary>
    private static List<List<float>> RunWaves(GameHarness h, int waveCount, int maxFrames)
    {
        var waves = new List<List<float>>();
        int seen = 0;
        // Goes on until one wave more than asked for has begun, which proves that the last wanted
        // wave is complete. Take drops the extra one.
        for (int f = 0; f < maxFrames && waves.Count <= waveCount; f++)
        {
            var log = h.Log;
            // seen is a cursor into the growing log, so a line is handled once. Lines are read
            // before the next step, while the clock still shows the frame that wrote them.
            for (; seen < log.Count; seen++)
            {
                // A spawn belongs to the latest wave, so "Spawning Wave" has to be logged before
                // the first spawn or the index fails.
                if (log[seen] == "Spawning Wave") waves.Add(new List<float>());
                else if (log[seen] == Spawned) waves[^1].Add(h.Time.time);
            }
            h.Step();
        }
        return waves.Take(waveCount).ToList();
    }

    /// <summary>
    /// The rate is 1 + k / 4, at most 5: wave 8 gives 3, wave 16 exactly 5, and wave 17 would give
    /// 5.25 but stays at 5.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1.25f)]
    [InlineData(2, 3, 1.5f)]
    [InlineData(8, 9, 3f)]
    [InlineData(16, 17, 5f)]
    [InlineData(17, 18, 5f)] // capped
    public void Wave_k_spawns_k_plus_1_enemies_at_1_plus_a_quarter_k_per_second_up_to_5(int wave, int size, float perSecond)
    {
        var (h, _, _) = Make();
        using var _h = h;
        // The 17 waves need about 50 s of spawning and 2 s of pause between them, well within 200
        // s.
        var waves = RunWaves(h, 17, 60 * 200);
        var times = waves[wave - 1];
        Assert.Equal(size, times.Count);
        // Waits end on whole frames, so a gap may be off by one frame from, say, 1 / 1.25 = 0.8 s.
        for (int i = 1; i < times.Count; i++) Assert.Equal(1f / perSecond, times[i] - times[i - 1], 1f / 60f + 0.001f);
    }

    [Fact]
    public void A_wave_writes_its_lines_in_order_and_the_next_begins_2_s_after_the_last_wait()
    {
        var (h, waves, _) = Make();
        using var _h = h;
        // The first wave begins at first activation.
        h.Step();
        // The three lines come within the first frame, so the first enemy has no wait before it.
        // Earlier lines from loading are ignored.
        Assert.Equal(new[] { "Spawn Coroutine", "Spawning Wave", Spawned }, h.Log.TakeLast(3));
        // waveCount is the number of enemies in the running wave: 2 now, 3 in the next.
        Assert.Equal(2, waves.waveCount);
        Assert.Equal(1.25f, waves.waveRate);
        int leaving = h.RunUntil(() => h.Log.Contains("Leaving While Loop"), 200);
        // Two spawns and two 0.8 s waits (also after the last enemy).
        Assert.InRange(leaving, 95, 98);
        Assert.Equal(2, h.Log.Count(l => l == Spawned));
        int next = h.RunUntil(() => h.Log.Count(l => l == "Spawn Coroutine") == 2, 400);
        // Counted from the end of the first wave: 2 s are 120 frames, give or take the frame on
        // which a wait ends.
        Assert.InRange(next, 119, 122);
        Assert.Equal(3, waves.waveCount);
        Assert.DoesNotContain("No spawn points referenced.", h.Log);
    }

    [Fact]
    public void No_new_wave_starts_while_any_enemy_lives_and_the_wait_checks_once_a_second()
    {
        var (h, _, registry) = Make();
        using var _h = h;
        var someone = h.Engine.CreateObject("Someone");
        // The wave's own copies do not register, so this entry alone keeps the arena from being
        // clear.
        registry.activeEnemies.Add(someone); // alive, from whichever spawner
        h.RunUntil(() => h.Log.Contains("Leaving While Loop"), 200);
        h.StepSeconds(20);
        Assert.Equal(1, h.Log.Count(l => l == "Spawn Coroutine"));

        registry.activeEnemies.Remove(someone);
        // At least the 120 frames of the pause, and up to 60 more if a check had just been made.
        int frames = h.RunUntil(() => h.Log.Count(l => l == "Spawn Coroutine") == 2, 400);
        // The next check sees the arena clear within a second, then the 2 s pause runs.
        Assert.InRange(frames, 120, 181);
    }

    [Fact]
    public void While_time_is_stopped_no_wave_enemy_spawns_and_no_wait_runs_out()
    {
        var (h, _, _) = Make();
        using var _h = h;
        // The first step starts the wave and leaves its 0.8 s wait pending, so there is a wait for
        // the stopped clock to hold up.
        h.Step();
        h.Time.timeScale = 0;
        int spawned = h.Log.Count(l => l == Spawned);
        h.StepSeconds(30);
        Assert.Equal(spawned, h.Log.Count(l => l == Spawned));
        Assert.DoesNotContain("Leaving While Loop", h.Log);
    }

    [Fact]
    public void Without_spawn_points_it_reports_once_and_spawns_nothing()
    {
        var (h, _, _) = Make(points: 0);
        using var _h = h;
        // Time enough for several waves, so a report made once per wave would be counted more than
        // once.
        h.StepSeconds(20);
        Assert.Equal(1, h.Log.Count(l => l == "No spawn points referenced."));
        Assert.DoesNotContain(h.Engine.AllObjects, o => o.IsAlive && o.name == "Grunt");
        Assert.Contains(Spawned, h.Log); // the waves still run; they just have nowhere to put anyone
    }

    [Fact]
    public void Wave_enemies_appear_at_the_points_with_their_rotation()
    {
        var (h, waves, _) = Make(points: 1);
        using var _h = h;
        // Set before the first step, because the first wave spawns in the first frame.
        waves.spawnPoints[0].localRotation = 90;
        h.StepSeconds(10);
        var grunts = h.Engine.AllObjects.Where(o => o.IsAlive && o.name == "Grunt").ToList();
        // Waves 1 and 2 bring 2 + 3 = 5 enemies, and both are over before 10 s.
        Assert.True(grunts.Count >= 5);
        Assert.All(grunts, g => Assert.Equal((new Vector3(0, 7, 0), 90f), (g.transform.position, g.transform.rotation)));
    }
}
