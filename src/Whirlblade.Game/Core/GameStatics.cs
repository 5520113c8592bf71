using Whirlblade.Engine;

namespace Whirlblade.Game;

/// <summary>
/// The game's class-wide values: cleared when a new game process (or test) starts, and reported in
/// snapshots as "Class.field". Each class with such a value adds it here.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        Player.Instance = null;
        Player.isPaused = false;
        GameController.Instance = null;
        ScoreManager.Score = 0;
        ScoreManager.KillsThisRun = 0;
        GamesService.Deactivate();
        ShopManager.goldAmount = 0;
        ShopManager.store = null;
        GoldScript.goldThisRun = 0;
        SpawnManagerGold.Instance = null;
        Shop.goldAmount = 0;
    }

    public static void Register(StaticsRegistry statics)
    {
        statics.Register("Player.isPaused", () => Player.isPaused);
        statics.Register("ScoreManager.Score", () => ScoreManager.Score);
        statics.Register("ShopManager.goldAmount", () => ShopManager.goldAmount);
        statics.Register("GoldScript.goldThisRun", () => GoldScript.goldThisRun);
        statics.Register("Shop.goldAmount", () => Shop.goldAmount);
    }
}
