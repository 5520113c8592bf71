using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Enemies;

namespace Whirlblade.Game.Economy;

/// <summary>
/// Places coins one at a time on free spawn points, on its own repeating schedule in scaled time (so
/// nothing spawns while the run is stopped). The class's single instance; a point leaves the free list
/// while a coin stands on it and goes back to the end of the list when the coin is picked up.
/// </summary>
public sealed class SpawnManagerGold : Component
{
    public static SpawnManagerGold? Instance { get => GameWorld.Current.spawnManagerGold; set => GameWorld.Current.spawnManagerGold = value; }

    /// <summary>More registered coins than this and the spawner waits: at most eight are alive.</summary>
    public const int MaxCoinsBeforeSpawn = 7;

    [Required] public List<Transform> spawnPoints = new();
    [Required] public GameObject? Gold;
    /// <summary>Scaled seconds before the first coin and between coins.</summary>
    public float spawnTime = 1f;

    public SpawnManagerGold() => RegisterOperation(nameof(Spawn), Spawn);

    protected override void Awake()
    {
        if (Instance != null && Instance != this) Destroy(gameObject);
        else Instance = this;
    }

    protected override void Start() => InvokeRepeating(nameof(Spawn), spawnTime, spawnTime);

    public void Spawn()
    {
        var registry = GameController.Instance;
        if (spawnPoints.Count == 0 || (registry != null && registry.activeCoins.Count > MaxCoinsBeforeSpawn)) return;
        if (Gold == null) return;
        int i = Random.Range(0, spawnPoints.Count);
        var point = spawnPoints[i];
        var coin = Instantiate(Gold, point.position, point.rotation);
        var script = coin.GetComponent<GoldScript>();
        if (script != null) script.spawnPoint = point;
        spawnPoints.RemoveAt(i);
    }

    public void AddToList(Transform spawnPoint) => spawnPoints.Add(spawnPoint);

    public void RemoveFromList(Transform spawnPoint) => spawnPoints.Remove(spawnPoint);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
