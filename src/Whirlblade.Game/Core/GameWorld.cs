using System.Runtime.CompilerServices;
using Whirlblade.Engine;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Enemies;

namespace Whirlblade.Game.Core;

/// <summary>
/// The game's values that live for a run or for the program, one set per engine (its
/// <see cref="World.Game"/>): the class-wide names of the game's classes (<see cref="Player.Instance"/>,
/// <see cref="ScoreManager.Score"/>, the gold totals, the settings, the recorder...) are static members
/// that read and write the set of the engine running on this thread. A new engine starts with these
/// defaults, so nothing needs resetting; a replay watched or verified in its own engine never touches
/// the game that is playing.
/// </summary>
public sealed class GameWorld
{
    // The single instances (each class's creation step writes its own).
    internal Player? player;
    internal GameController? gameController;
    internal SpawnManagerGold? spawnManagerGold;
    /// <summary>Runs the enemies' per-frame steps.</summary>
    internal readonly EnemyCrowd enemyCrowd = new();

    // The run.
    internal bool isPaused;
    internal int score;
    internal int killsThisRun;
    internal int runStatsKills;
    internal int goldThisRun;

    // The gold totals: the shop's one wallet and the item list's display total.
    internal int shopManagerGold;
    internal int shopGold;
    /// <summary>The store the static gold change writes to (the play scene's shop sets it).</summary>
    internal PreferenceStore? store;

    // The program: what it was started with and the services it keeps between runs.
    internal GameSettings settings = new();
    internal Ui.PlayerSettings playerSettings = Ui.PlayerSettings.Defaults();
    internal Replays.RunRecorder? recorder;
    internal OnlineGamesService? online;
    internal Daily.DailyRun daily = new();
    internal Action<GameEngine, GameObject> attractBackground = Ui.AttractDemo.PlayBehind;

    /// <summary>The values snapshots report, under their class-wide names.</summary>
    internal void Report(StaticsRegistry statics)
    {
        statics.Register("Player.isPaused", () => isPaused);
        statics.Register("ScoreManager.Score", () => score);
        statics.Register("ShopManager.goldAmount", () => shopManagerGold);
        statics.Register("GoldScript.goldThisRun", () => goldThisRun);
        statics.Register("Shop.goldAmount", () => shopGold);
    }

    /// <summary>The game's values of the engine running on this thread.</summary>
    public static GameWorld Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => World.Current.Game as GameWorld ?? Made(World.Current);
    }

    /// <summary>The game's values of <paramref name="engine"/>.</summary>
    public static GameWorld Of(GameEngine engine) => engine.World.Game as GameWorld ?? Made(engine.World);

    // An engine whose game was not installed (a test's bare engine) gets its values at the first ask.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static GameWorld Made(World world)
    {
        if (world.Game is GameWorld game) return game;
        game = new GameWorld();
        world.Game = game;
        game.Report(world.Engine.Statics);
        return game;
    }
}
