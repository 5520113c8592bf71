using System.Collections;
using Whirlblade.Engine;

namespace Whirlblade.Game.Enemies;

/// <summary>
/// Sends growing waves: each one enemy more and a little faster than the last, the next 2 s after the
/// arena is clear of every enemy (both spawners' enemies count).
/// </summary>
public sealed class WaveSpawner : Component
{
    /// <summary>Enemies per second no wave goes beyond.</summary>
    public const float MaxWaveRate = 5f;

    [Required] public GameObject? waveEnemy;
    [Required] public Transform[] spawnPoints = Array.Empty<Transform>();
    public int waveCount = 1;
    public float waveRate = 1f;
    public Wave[] waves = Array.Empty<Wave>();
    public string waveName = "";
    public int nextWave;
    public float timeBetweenWaves = 5f;
    public float waveCountdown;
    public float searchCountdown = 1f;
    public SpawnState state = SpawnState.COUNTING;

    protected override void Start()
    {
        if (spawnPoints.Length == 0) Log.Error("No spawn points referenced.");
        SpawnWave();
    }

    public void SpawnWave() => StartCoroutine(WaveSequence());

    public void WaitForWave() => StartCoroutine(WaitingSequence());

    private IEnumerator WaveSequence()
    {
        Log.Write("Spawn Coroutine");
        waveCount += 1;
        if (waveRate < MaxWaveRate) waveRate += 0.25f;
        else waveRate = MaxWaveRate;
        Log.Write("Spawning Wave");
        for (int i = 0; i < waveCount; i++)
        {
            if (waveEnemy != null) SpawnEnemy(waveEnemy.transform);
            yield return Wait.Seconds(1f / waveRate);
        }
        Log.Write("Leaving While Loop");
        WaitForWave();
    }

    // A wait is only read: the one made once serves every second of every engine's wait.
    private static readonly Wait OneSecond = Wait.Seconds(1f), TwoSeconds = Wait.Seconds(2f);

    private IEnumerator WaitingSequence()
    {
        while (GameController.Instance != null && GameController.Instance.activeEnemies.Count > 0)
            yield return OneSecond;
        yield return TwoSeconds;
        SpawnWave();
    }

    public void SpawnEnemy(Transform enemy)
    {
        Log.Write("Spawning Enemy:" + enemy.gameObject.name);
        if (spawnPoints.Length == 0) return;
        var point = spawnPoints[Random.Range(0, spawnPoints.Length)];
        Instantiate(enemy.gameObject, point.position, point.rotation);
    }
}
