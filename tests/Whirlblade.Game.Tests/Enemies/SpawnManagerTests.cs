/*
 * Runs a SpawnManager in a headless game and checks when, where and whether copies of its template
 * appear. Make builds the scene and hands back the harness with the spawner, and a test then steps
 * the clock. Results are read in two ways: by counting living objects named "Grunt", and from the
 * spawner's own accumulatedTime, lastSpawnTime and spawnRate. The tests share no state, and each
 * disposes its harness through a using.
 */
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Enemies;

namespace Whirlblade.Game.Tests.Enemies;

public class SpawnManagerTests
{
    /// <summary>
    /// The spawner is assigned inside the callback, so Load must have run it before returning. tune
    /// comes last there and can override the values set before it.
    /// </summary>
    private static (GameHarness h, SpawnManager spawner) Make(int points = 1, Action<SpawnManager>? tune = null)
    {
        SpawnManager spawner = null!;
        var h = EnemyFixture.Load(e =>
        {
            EnemyFixture.Registry(e);
            var grunt = e.CreateTemplate("Grunt");
            var go = e.CreateObject("Spawner");
            spawner = go.AddComponent<SpawnManager>();
            spawner.Enemy = grunt;
            spawner.spawnPoints = Enumerable.Range(0, points)
                .Select(i => go.CreateChild("Point" + i, new Vector3(10 + i, -3, 0)).transform).ToArray();
            // Distinct places and turns tell the points apart: with four points, x runs 10, 11,
            // 12, 13 and the rotation 0, 30, 60, 90.
            for (int i = 0; i < points; i++) spawner.spawnPoints[i].localRotation = 30 * i;
            tune?.Invoke(spawner);
        });
        return (h, spawner);
    }

    private static int Grunts(GameHarness h) => h.Engine.AllObjects.Count(o => o.IsAlive && o.name == "Grunt");

    [Fact]
    public void Default_tuning_at_60_fps_spawns_at_9_95_then_19_75_and_every_second_once_the_floor_is_reached()
    {
        var (h, spawner) = Make();
        using var _ = h;
        var spawnTimes = new List<float>();
        // Minus one means the floor has not been reached yet.
        float floorReachedAt = -1;
        for (int frame = 0; frame < 150 * 60; frame++)
        {
            int before = Grunts(h);
            h.Step();
            if (Grunts(h) > before) spawnTimes.Add(spawner.accumulatedTime);
            // At most one enemy may appear in a frame, so a single time per frame is enough to
            // record.
            Assert.InRange(Grunts(h) - before, 0, 1);
            // Exact equality works because the interval has to land on the minimum itself, not
            // just near it.
            if (floorReachedAt < 0 && spawner.spawnRate == spawner.minSpawnRate) floorReachedAt = spawner.accumulatedTime;
        }
        Assert.Equal(9.95f, spawnTimes[0], 0.02f);
        Assert.Equal(19.75f, spawnTimes[1], 0.02f);
        Assert.Equal(133.2f, floorReachedAt, 0.1f);
        Assert.Equal(1f, spawner.minSpawnRate);
        // From the floor on: the first frame in which more than 1 s has passed.
        var late = spawnTimes.Where(t => t > floorReachedAt + 2).ToList();
        // The floor comes at about 133.2 s of the 150 s run, which leaves some 14 spawns after the
        // 2 s margin.
        Assert.True(late.Count >= 10);
        // A gap must exceed 1 s, and it ends on a whole frame, so it may overshoot by up to one
        // frame: 61 frames are about 1.017 s.
        for (int i = 1; i < late.Count; i++) Assert.InRange(late[i] - late[i - 1], 1.0001f, 1f + 1f / 60f + 0.001f);
    }

    /// <summary>
    /// Drop speed and deceleration are zero here, so the interval stays at 0.5 s and the comparison
    /// alone decides.
    /// </summary>
    [Fact]
    public void The_spawn_test_is_strict()
    {
        // Quarter-second frames add up exactly, so the interval passes exactly on the second frame.
        var (h, spawner) = Make(tune: s => { s.spawnRate = 0.5f; s.spawnRateDropSpeed = 0; s.spawnRateDeceleration = 0; s.minSpawnRate = 0; });
        using var _ = h;
        h.Engine.RunFrame(0.25f);
        h.Engine.RunFrame(0.25f);
        Assert.Equal(0.5f, spawner.accumulatedTime);
        Assert.Equal(0, Grunts(h));
        // Now 0.75 s have passed since time 0, more than 0.5, so one spawns. lastSpawnTime takes
        // the current 0.75, and the overshoot is not carried into the next interval.
        h.Engine.RunFrame(0.25f);
        Assert.Equal(1, Grunts(h));
        Assert.Equal(0.75f, spawner.lastSpawnTime);
    }

    [Fact]
    public void Every_enemy_appears_at_the_one_spawn_point_with_its_rotation()
    {
        var (h, spawner) = Make(points: 1, tune: s => { s.spawnRate = 0.2f; s.minSpawnRate = 0.2f; });
        using var _ = h;
        // Turned after the scene was built, so the copies show that the rotation is read when an
        // enemy spawns.
        spawner.spawnPoints[0].localRotation = 45;
        h.StepSeconds(3);
        var grunts = h.Engine.AllObjects.Where(o => o.IsAlive && o.name == "Grunt").ToList();
        Assert.True(grunts.Count > 5);
        Assert.All(grunts, g =>
        {
            Assert.Equal(new Vector3(10, -3, 0), g.transform.position);
            Assert.Equal(45f, g.transform.rotation);
        });
    }

    [Fact]
    public void Points_are_chosen_at_random_among_all_of_them()
    {
        var (h, _) = Make(points: 4, tune: s => { s.spawnRate = 0.05f; s.minSpawnRate = 0.05f; });
        using var __ = h;
        h.StepSeconds(10);
        // The points differ in x, so the number of distinct x values is the number of points used.
        var used = h.Engine.AllObjects.Where(o => o.IsAlive && o.name == "Grunt").Select(g => g.transform.position.X).Distinct().Count();
        Assert.Equal(4, used);
    }

    [Fact]
    public void Without_spawn_points_nothing_spawns()
    {
        var (h, _) = Make(points: 0, tune: s => { s.spawnRate = 0.1f; s.minSpawnRate = 0.1f; });
        using var __ = h;
        h.StepSeconds(2);
        Assert.Equal(0, Grunts(h));
    }

    [Fact]
    public void Enabling_again_restarts_both_clocks_and_keeps_the_interval_and_its_drop_speed()
    {
        var (h, spawner) = Make();
        using var _ = h;
        // Long enough to pass the first spawn at about 9.95 s, so both clocks are above zero
        // before the restart.
        h.StepSeconds(12);
        float rate = spawner.spawnRate, drop = spawner.spawnRateDropSpeed;
        spawner.enabled = false;
        h.StepSeconds(5); // a disabled spawner does not run
        Assert.Equal(rate, spawner.spawnRate);
        spawner.enabled = true;
        // No frame has run since enabling, so the reset has to happen in the enabling itself.
        Assert.Equal(0f, spawner.accumulatedTime);
        Assert.Equal(0f, spawner.lastSpawnTime);
        Assert.Equal(rate, spawner.spawnRate);
        Assert.Equal(drop, spawner.spawnRateDropSpeed);
    }

    [Fact]
    public void While_time_is_stopped_nothing_spawns()
    {
        var (h, spawner) = Make(tune: s => { s.spawnRate = 0.1f; s.minSpawnRate = 0.1f; });
        using var _ = h;
        // Frames still run at scale 0, but accumulatedTime adds scaled time and stays at 0.
        h.Time.timeScale = 0;
        h.StepSeconds(3);
        Assert.Equal(0, Grunts(h));
        Assert.Equal(0f, spawner.accumulatedTime);
    }
}
