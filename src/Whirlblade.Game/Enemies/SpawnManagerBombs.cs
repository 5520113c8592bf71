using Whirlblade.Engine;
using Whirlblade.Game.Art;

namespace Whirlblade.Game.Enemies;

/// <summary>Releases a bomb at one of its points on a fixed schedule and opens both bomb machines each time.</summary>
public sealed class SpawnManagerBombs : Component
{
    [Required] public Transform[] spawnPoints = Array.Empty<Transform>();
    [Required] public GameObject? Bomb;
    /// <summary>The bomb machines; the first two open at every spawn.</summary>
    [Required] public Animator[] bombSpawner = Array.Empty<Animator>();
    /// <summary>Seconds before the first bomb.</summary>
    public float initialSpawnTimer;
    /// <summary>Seconds between later bombs; above 0.</summary>
    public float spawnTime = 1f;

    public SpawnManagerBombs() => RegisterOperation(nameof(SpawnBomb), SpawnBomb);

    protected override void Start() => InvokeRepeating(nameof(SpawnBomb), initialSpawnTimer, spawnTime);

    public void SpawnBomb()
    {
        if (Bomb == null || spawnPoints.Length == 0) return;
        var point = spawnPoints[Random.Range(0, spawnPoints.Length)];
        Instantiate(Bomb, point.position, point.rotation);
        for (int i = 0; i < 2 && i < bombSpawner.Length; i++)
            if (bombSpawner[i] != null) bombSpawner[i].Play(GameArt.BombMachineOpenState);
    }
}
