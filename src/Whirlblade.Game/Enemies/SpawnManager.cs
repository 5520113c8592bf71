using Whirlblade.Engine;

namespace Whirlblade.Game.Enemies;

/// <summary>
/// The continuous spawner: one enemy at a time, with an interval that shrinks faster and faster down
/// to a floor. Runs in scaled time from the moment it is enabled.
/// </summary>
public sealed class SpawnManager : Component
{
    [Required] public Transform[] spawnPoints = Array.Empty<Transform>();
    [Required] public GameObject? Enemy;
    /// <summary>Seconds: the least time between two spawns.</summary>
    public float spawnRate = 10f;
    /// <summary>Seconds per second the interval shrinks by.</summary>
    public float spawnRateDropSpeed = 0.001f;
    /// <summary>Seconds per second squared the drop speed grows by.</summary>
    public float spawnRateDeceleration = 0.001f;
    public float minSpawnRate = 1f;
    public float lastSpawnTime;
    public float accumulatedTime;

    protected override void OnEnable()
    {
        lastSpawnTime = 0;
        accumulatedTime = 0;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        accumulatedTime += dt;
        spawnRateDropSpeed += spawnRateDeceleration * dt;
        float candidate = spawnRate - dt * spawnRateDropSpeed;
        spawnRate = candidate > minSpawnRate ? candidate : minSpawnRate;
        if (accumulatedTime - lastSpawnTime > spawnRate)
        {
            lastSpawnTime = accumulatedTime;
            SpawnAtRandomPoint();
        }
    }

    private void SpawnAtRandomPoint()
    {
        if (Enemy == null || spawnPoints.Length == 0) return;
        var point = spawnPoints[Random.Range(0, spawnPoints.Length)];
        Instantiate(Enemy, point.position, point.rotation);
    }
}
