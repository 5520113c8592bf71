using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Enemies;

/// <summary>
/// The registry of live bombs, coins and enemies of the play scene. Registrants add their own object at
/// first activation and remove it just before they destroy themselves.
/// </summary>
public sealed class GameController : Component
{
    public static GameController? Instance { get => GameWorld.Current.gameController; set => GameWorld.Current.gameController = value; }

    // Ordered lists whose removal does not search: a crowd of thousands takes one out at every kill.
    public readonly RegistryList activeBombs = new();
    public readonly RegistryList activeCoins = new();
    public readonly RegistryList activeEnemies = new();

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
