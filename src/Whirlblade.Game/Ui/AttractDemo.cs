using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Scenes;

namespace Whirlblade.Game.Ui;

/// <summary>
/// The demo run behind the attract screen, played by the autopilot with the free Knight and sword.
/// It leaves no trace: the store is a scratch copy while it plays (<see cref="Begin"/>), the class-wide
/// values it touches are put back when the screen is left, its effects are silent, and a demo player
/// that is hit for the last time starts the screen over before its death would report a score.
/// </summary>
public sealed class AttractDemo : Component
{
    /// <summary>Real seconds between the demo player's last hit and the next demo (its death comes at 0.5 s of game time).</summary>
    public const float RestartSeconds = 0.4f;

    private int score, goldThisRun, shopGold, shopScreenGold;
    private bool paused;
    private float volume = 1f;
    private float dyingFor = -1f;

    /// <summary>
    /// The attract screen's background: the play scene, with its own camera (the screen's is put
    /// away), and this component ahead of it so that the run's objects read the scratch store.
    /// </summary>
    public static void PlayBehind(GameEngine engine, GameObject screenCamera)
    {
        screenCamera.tag = "Untagged";
        screenCamera.SetActive(false);
        engine.CreateObject("AttractDemo").AddComponent<AttractDemo>().Begin(engine);
        BaseGameScene.Build(engine);
    }

    /// <summary>Called by the scene builder before the run's objects exist: they must read the scratch store.</summary>
    public void Begin(GameEngine engine)
    {
        score = ScoreManager.Score;
        goldThisRun = GoldScript.goldThisRun;
        shopGold = ShopManager.goldAmount;
        shopScreenGold = Shop.goldAmount;
        paused = Player.isPaused;
        volume = engine.Audio.ListenerVolume;
        engine.Audio.ListenerVolume = 0f;
        var prefs = engine.Prefs;
        prefs.BeginScratch();
        prefs.SetInt(PrefKeys.FIRSTTIMEOPENING, 0);
        foreach (var key in PrefKeys.CharacterSelection) prefs.SetInt(key, key == PrefKeys.IsKnightActive ? 1 : 0);
        foreach (var key in PrefKeys.WeaponSelection) prefs.SetInt(key, 0);
        foreach (var key in new[] { PrefKeys.ShieldStatus, PrefKeys.DoubleDurability, PrefKeys.DoubleScore })
            prefs.SetInt(key, 0);
    }

    protected override void Update()
    {
        var player = Player.Instance;
        if (player == null || player.curHealth > 0 || dyingFor >= RestartSeconds) return;
        dyingFor = MathF.Max(dyingFor, 0f) + Time.unscaledDeltaTime;
        if (dyingFor >= RestartSeconds && !Engine.Scenes.LoadPending) Engine.Scenes.LoadScene(AttractScene.Name);
    }

    protected override void OnDestroy()
    {
        Engine.Prefs.EndScratch();
        ScoreManager.Score = score;
        GoldScript.goldThisRun = goldThisRun;
        ShopManager.goldAmount = shopGold;
        Shop.goldAmount = shopScreenGold;
        Player.isPaused = paused;
        Time.timeScale = 1f;
        Audio.ListenerVolume = volume;
    }
}
