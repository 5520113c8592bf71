/*
 * Checks enemy spawning and the Phantom's aura against the play scene as its builders make it,
 * rather than the small scenes of EnemyFixture. Each test starts its own headless game, puts the
 * player or an enemy where it needs it, lets frames run and then reads positions and speeds.
 * EnemyFixture serves here only to flatten positions to the plane.
 */
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Enemies;
using Whirlblade.Game.Scenes;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game.Tests.Enemies;

/// <summary>The enemies, spawners and bombs as the play scene builds them.</summary>
public class EnemySceneTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(17f, 10f)]    // a corner: half the ring would be outside the arena
    [InlineData(-17f, -10f)]
    [InlineData(17f, 0f)]
    [InlineData(0f, -10f)]
    public void Spawn_points_stay_just_off_screen_inside_the_arena_wherever_the_player_stands(float x, float y)
    {
        // The start positions include two opposite corners and two edges, where a ring simply
        // centred on the player would reach past the walls.
        using var h = new GameHarness(seedStore: GameHarness.NotFirstStart);
        h.Find("PlayerBody").transform.position = new Vector3(x, y, 0);
        h.StepSeconds(2); // the camera catches up
        var camera = h.Engine.Rendering.MainCamera!;
        var (min, max) = camera.ViewBounds();
        var player = EnemyFixture.Flat(h.Find("Player"));
        var ring = h.Get<OffscreenSpawnRing>("EnemySpawners");
        Assert.Equal(EnemySpawnersBuilder.EnemySpawnPointCount, ring.points.Length);
        foreach (var point in ring.points)
        {
            var p = new Vector2(point.position.X, point.position.Y);
            // Being half a unit past any one edge is enough: a point may share the view's height
            // as long as it lies beside it.
            bool offScreen = p.X <= min.X - 0.5f || p.X >= max.X + 0.5f || p.Y <= min.Y - 0.5f || p.Y >= max.Y + 0.5f;
            Assert.True(offScreen, $"{point.gameObject.name} at {p} is on screen ({min}..{max})");
            Assert.InRange(MathF.Abs(p.X), 0, ArenaBuilder.ArenaWidth / 2);
            Assert.InRange(MathF.Abs(p.Y), 0, ArenaBuilder.ArenaHeight / 2);
            Assert.True(Vector2.Distance(p, player) > 5f);
        }
        // The continuous spawner uses the ring; the wave spawner has a ring of its own, off screen as well.
        Assert.Same(ring.points, h.Get<SpawnManager>("EnemySpawners").spawnPoints);
        foreach (var point in h.Get<WaveSpawner>("Waves").spawnPoints)
        {
            var p = new Vector2(point.position.X, point.position.Y);
            Assert.True(p.X <= min.X || p.X >= max.X || p.Y <= min.Y || p.Y >= max.Y, $"{point.gameObject.name} at {p} is on screen");
        }
    }

    [Fact]
    public void The_Phantoms_aura_slows_the_enemies_that_walk_into_it()
    {
        // This callback takes the place of the usual seeding, so it has to call NotFirstStart
        // itself before it turns the Phantom on. The scene reads the stored value while it is set
        // up, so it cannot be set later.
        using var h = new GameHarness(seedStore: p =>
        {
            GameHarness.NotFirstStart(p);
            p.SetInt(PrefKeys.IsPhantomActive, 1);
        });
        h.Step(2);
        h.Get<WeaponManager>("Player").DisableWeapons(); // the whirling sword would cut the enemy down before the aura
        Assert.True(h.Find("SlowAura").activeInHierarchy);
        var template = h.Get<SpawnManager>("EnemySpawners").Enemy!;
        var player = EnemyFixture.Flat(h.Find("Player"));
        // Four units away the enemy starts outside the aura, which the unchanged speed after one
        // frame confirms. The player's position was read once, so the distance below holds only
        // while the player stands still.
        var enemy = h.Engine.Instantiate(template, new Vector3(player.X + 4, player.Y, 0), 0).GetComponent<Enemy>()!;
        h.Step();
        Assert.Equal(EnemiesBuilder.EnemySpeed, enemy.speed);
        h.RunUntil(() => Vector2.Distance(EnemyFixture.Flat(enemy.gameObject), player) < EnemiesBuilder.SlowAuraRadius, 120, "the enemy inside the aura");
        Assert.Equal(2, enemy.speed);
        Assert.True(enemy.slowEffect!.particleCount > 0);
    }
}
