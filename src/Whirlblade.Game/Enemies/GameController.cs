using Whirlblade.Engine;

namespace Whirlblade.Game;

/// <summary>
/// The registry of live bombs, coins and enemies of the play scene. Registrants add their own object at
/// first activation and remove it just before they destroy themselves.
/// </summary>
public sealed class GameController : Component
{
    public static GameController? Instance { get => GameWorld.Current.gameController; set => GameWorld.Current.gameController = value; }

    public readonly List<GameObject> activeBombs = new();
    public readonly List<GameObject> activeCoins = new();
    public readonly List<GameObject> activeEnemies = new();

    protected override void Awake()
    {
        Time.targetFrameRate = 60;
        if (Instance != null && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    /// <summary>Destroys every live bomb and empties the list.</summary>
    public void DespawnBombs()
    {
        foreach (var bomb in activeBombs) Destroy(bomb);
        activeBombs.Clear();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
