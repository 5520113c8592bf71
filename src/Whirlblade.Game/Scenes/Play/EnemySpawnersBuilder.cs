using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Enemies;

namespace Whirlblade.Game.Scenes;

/// <summary>The slime templates the spawners copy.</summary>
internal sealed record EnemyTemplates(GameObject Slime, GameObject WaveSlime, GameObject Quick, GameObject Big);

/// <summary>
/// The enemies' spawners. The steady stream: one continuous spawner, whose interval shrinks faster and
/// faster, so that every minute of a run is busier than the last. Beside it the wave spawner sends a
/// wave of its own lilac slimes whenever the arena has been clear for 2 s (early on, when the stream is
/// thin, that is often: a reward for a clean sweep), and two more kinds join later in the run, each from
/// a spawner of its own: quick small slimes after 100 s, big ones after three minutes. Values measured with
/// the balance report (whirlblade-bench balance), as are the weapons' and the bombs'.
/// </summary>
public static class EnemySpawnersBuilder
{
    /// <summary>Seconds until the first enemy of the continuous spawner, and its starting interval.</summary>
    public const float EnemySpawnInterval = 3.5f;
    /// <summary>Seconds per second the interval starts shrinking by.</summary>
    public const float EnemySpawnIntervalDrop = 0.001f;
    /// <summary>Seconds per second squared by which the shrinking speeds up.</summary>
    public const float EnemySpawnIntervalDropGrowth = 0.00001f;
    /// <summary>Seconds: the shortest interval of the continuous spawner.</summary>
    public const float EnemySpawnIntervalFloor = 0.8f;
    /// <summary>Seconds of the run before the quick slimes' spawner starts, its first interval and its floor.</summary>
    public const float QuickSlimeStart = 150f, QuickSlimeInterval = 15f, QuickSlimeIntervalFloor = 7f;
    /// <summary>Seconds of the run before the big slimes' spawner starts, its first interval and its floor.</summary>
    public const float BigSlimeStart = 180f, BigSlimeInterval = 9f, BigSlimeIntervalFloor = 5f;
    /// <summary>Seconds per second the late spawners' intervals start shrinking by.</summary>
    public const float LateSpawnIntervalDrop = 0.01f;
    /// <summary>Spawn points on the ring just outside the camera's view.</summary>
    public const int EnemySpawnPointCount = 16;
    /// <summary>World units between the view's edge and the spawn ring.</summary>
    public const float EnemySpawnMargin = 1f;
    /// <summary>The wave spawner's own points: fewer, on a ring farther out, so a wave arrives in a few clumps.</summary>
    public const int WaveSpawnPointCount = 12;
    public const float WaveSpawnMargin = 8f;
    /// <summary>How far inside the walls the spawn rings' points are kept, world units.</summary>
    public const float SpawnWallInset = 0.5f;

    internal static void Build(PlayKit kit, EnemyContext ctx, EnemyTemplates enemies)
    {
        var spawners = kit.Engine.CreateObject("EnemySpawners");
        var points = SpawnRing(ctx.Camera, spawners, "SpawnPoint", EnemySpawnPointCount, EnemySpawnMargin);

        var trickle = spawners.AddComponent<SpawnManager>();
        trickle.spawnPoints = points;
        trickle.Enemy = enemies.Slime;
        trickle.spawnRate = EnemySpawnInterval;
        trickle.spawnRateDropSpeed = EnemySpawnIntervalDrop;
        trickle.spawnRateDeceleration = EnemySpawnIntervalDropGrowth;
        trickle.minSpawnRate = EnemySpawnIntervalFloor;

        LateSpawner(spawners, "QuickSlimes", points, enemies.Quick, QuickSlimeStart, QuickSlimeInterval, QuickSlimeIntervalFloor);
        LateSpawner(spawners, "BigSlimes", points, enemies.Big, BigSlimeStart, BigSlimeInterval, BigSlimeIntervalFloor);

        // The ring first: it places its points at its first activation, before the first wave spawns there.
        var waveObject = spawners.CreateChild("Waves");
        var wavePoints = SpawnRing(ctx.Camera, waveObject, "WavePoint", WaveSpawnPointCount, WaveSpawnMargin);
        var waves = waveObject.AddComponent<WaveSpawner>();
        waves.waveEnemy = enemies.WaveSlime;
        waves.spawnPoints = wavePoints;
        var callout = waveObject.AddComponent<Ui.WaveCallout>();
        callout.spawner = waves;
        callout.callout = ctx.HudCallout;
        callout.color = UiFactory.AccentColor;
        ctx.GoalTracker.waves = callout;
    }

    /// <summary>Points on a ring just outside the view (see <see cref="OffscreenSpawnRing"/>), children of <paramref name="holder"/>.</summary>
    private static Transform[] SpawnRing(Camera view, GameObject holder, string prefix, int count, float margin)
    {
        var points = new Transform[count];
        for (int i = 0; i < points.Length; i++)
            points[i] = holder.CreateChild(prefix + i).transform;
        var ring = holder.AddComponent<OffscreenSpawnRing>();
        ring.view = view;
        ring.points = points;
        ring.margin = margin;
        ring.arenaHalfSize = new Vector2(ArenaBuilder.ArenaWidth / 2 - SpawnWallInset, ArenaBuilder.ArenaHeight / 2 - SpawnWallInset);
        return points;
    }

    /// <summary>A continuous spawner of one enemy kind that starts <paramref name="startAfter"/> seconds into the run.</summary>
    private static void LateSpawner(GameObject spawners, string name, Transform[] points, GameObject enemy, float startAfter, float interval,
        float floor)
    {
        var holder = spawners.CreateChild(name);
        var spawner = holder.AddComponent<SpawnManager>();
        spawner.spawnPoints = points;
        spawner.Enemy = enemy;
        spawner.spawnRate = interval;
        spawner.spawnRateDropSpeed = LateSpawnIntervalDrop;
        spawner.spawnRateDeceleration = 0f;
        spawner.minSpawnRate = floor;
        spawner.enabled = false;
        var start = holder.AddComponent<SpawnerStart>();
        start.spawner = spawner;
        start.startAfter = startAfter;
    }
}
