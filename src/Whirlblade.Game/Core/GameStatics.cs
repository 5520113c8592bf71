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

    /// <summary>
    /// Keeps the running game's class-wide values, and its current settings, recorder and games
    /// service, while another game (a replay being watched) runs in the same process; disposing puts
    /// them back.
    /// </summary>
    public static IDisposable Suspend() => new Suspended();

    private sealed class Suspended : IDisposable
    {
        private readonly Player? player = Player.Instance;
        private readonly bool paused = Player.isPaused;
        private readonly GameController? controller = GameController.Instance;
        private readonly int score = ScoreManager.Score, kills = ScoreManager.KillsThisRun;
        private readonly IGamesService? service = GamesService.Active;
        private readonly int shopManagerGold = ShopManager.goldAmount, goldThisRun = GoldScript.goldThisRun, shopGold = Shop.goldAmount;
        private readonly PreferenceStore? store = ShopManager.store;
        private readonly SpawnManagerGold? gold = SpawnManagerGold.Instance;
        private readonly GameSettings settings = GameSettings.Current;
        private readonly Ui.PlayerSettings playerSettings = Ui.PlayerSettings.Current;
        private readonly Replays.RunRecorder? recorder = Replays.RunRecorder.Current;

        public void Dispose()
        {
            Player.Instance = player;
            Player.isPaused = paused;
            GameController.Instance = controller;
            ScoreManager.Score = score;
            ScoreManager.KillsThisRun = kills;
            if (service is null) GamesService.Deactivate(); else GamesService.Activate(service);
            ShopManager.goldAmount = shopManagerGold;
            ShopManager.store = store;
            GoldScript.goldThisRun = goldThisRun;
            SpawnManagerGold.Instance = gold;
            Shop.goldAmount = shopGold;
            GameSettings.Current = settings;
            Ui.PlayerSettings.Restore(playerSettings);
            Replays.RunRecorder.Restore(recorder);
        }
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
