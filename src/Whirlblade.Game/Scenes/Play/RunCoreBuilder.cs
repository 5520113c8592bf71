using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Enemies;
using Whirlblade.Game.Goals;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Scenes;

/// <summary>
/// What the run core hands on: the death popup's box and its way on and GAME OVER's box (the death
/// route adds the gold and the shops to them), and the HUD's call-out line and the goal tracker (the
/// wave spawner speaks through them).
/// </summary>
internal sealed record RunParts(GameObject PopupBox, Button PopupNextButton, GameObject DeathBox, Callout HudCallout, GoalTracker GoalTracker);

/// <summary>
/// The run's core: score and experience on the HUD, the score keeper and the registry, the camera's
/// follow, the hit freeze, the shield, the player's effects, the games service, then the death
/// screens, the leaderboard, the run's figures and the call-outs.
/// </summary>
public static class RunCoreBuilder
{
    /// <summary>Real seconds the game stops on a hit that the player feels.</summary>
    public const float HitFreezeSeconds = 0.07f;
    /// <summary>Distance of the shield from the player, world units, and its turn per physics step, degrees.</summary>
    public const float ShieldOrbitRadius = 0.85f, ShieldDegreesPerStep = 4f;
    /// <summary>Reference pixels of the experience bar on the HUD.</summary>
    public static readonly Vector2 ExperienceBarSize = new(420, 26);

    internal static RunParts Build(PlayKit kit, PlayerParts p)
    {
        var (engine, art, _) = kit;
        var (playerObject, player, hud) = (p.PlayerObject, p.Player, p.HudCanvas);

        // ---- score display (top left) ----
        UiFactory.Label(hud, "ScoreLabel", "SCORE", new LabelStyle(20) { Align = TextAlign.Left, Color = UiFactory.DimColor },
            new UiRect(new Vector2(0f, 0f), new Vector2(28, 18), new Vector2(160, 24)));
        var scoreText = UiFactory.Label(hud, "ScoreText", "0", new LabelStyle(40) { Align = TextAlign.Left },
            new UiRect(new Vector2(0f, 0f), new Vector2(28, 42), new Vector2(220, 44)));
        var doubleScoreBadge = UiFactory.Picture(hud, "DoubleScoreUI", art.DoubleScoreBadge, new Vector2(0f, 0f),
            new Vector2(170, 40), new Vector2(44, 44));
        doubleScoreBadge.gameObject.SetActive(false);

        // ---- experience bar (top centre): frame, filling mask, "LEVEL n" ----
        var barObject = hud.CreateChild(ObjectNames.ExperienceBar);
        var frame = barObject.AddComponent<Image>();
        frame.sprite = art.ExpBarFrame;
        frame.sliceBorder = Art.GameArt.ExpBarBorderY;
        frame.Place(new Vector2(0.5f, 0f), new Vector2(0, 26), ExperienceBarSize);
        var maskObject = barObject.CreateChild("Mask");
        var mask = maskObject.AddComponent<Image>();
        mask.sprite = art.ExpBarFill;
        mask.fillMethod = FillMethod.Horizontal;
        mask.fillAmount = 0;
        mask.Stretch(6);
        // Inside the bar: an edge icon pointing straight up sits just below it and covers nothing.
        var levelText = UiFactory.Label(barObject, "LevelText", "LEVEL 1", new LabelStyle(16) { Color = UiFactory.AccentColor },
            new UiRect(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 20)));
        levelText.pivot = new Vector2(0.5f, 0.5f);
        var bar = barObject.AddComponent<Experience_Bar_Script>();
        bar.Mask = mask;
        bar.LevelText = levelText;

        // ---- score keeper ----
        var scoreObject = engine.CreateObject("ScoreManager");
        scoreObject.tag = Tags.ScoreManager;
        var scoreManager = scoreObject.AddComponent<ScoreManager>();
        scoreManager.score = scoreText;
        scoreManager.doubleScore = doubleScoreBadge.gameObject;

        // ---- registry ----
        engine.CreateObject("GameController").AddComponent<GameController>();

        CameraRigBuilder.Build(kit, p);

        // ---- a short freeze on every hit the player feels ----
        var freeze = engine.CreateObject("TimeEffects").AddComponent<HitFreeze>();
        freeze.duration = HitFreezeSeconds;
        player.onHit.AddListener(freeze.Freeze);
        player.hitFreeze = freeze;

        // ---- shield, orbiting the player ----
        var shield = playerObject.CreateChild("Shield", new Vector3(ShieldOrbitRadius, 0, 0));
        var shieldSprite = shield.AddComponent<SpriteRenderer>();
        shieldSprite.sprite = art.Shield;
        shieldSprite.sortingOrder = 1;
        var orbit = shield.AddComponent<ShieldRotation>();
        orbit.target = playerObject.transform;
        orbit.speed = ShieldDegreesPerStep;
        var buff = shield.AddComponent<ShieldBuff>();
        buff.Player = playerObject;
        buff.playerScript = player;
        shield.AddComponent<SpriteShatter>();
        shield.SetActive(false);

        // ---- effects ----
        var levelUp = playerObject.CreateChild("LevelUpParticles");
        var levelUpPs = PlayKit.Particles(levelUp, Effects.LevelUp, art.LevelUpParticle);
        var deathEffect = kit.EffectTemplate("PlayerDeathEffect", Effects.PlayerDeath, art.PlayerDeathParticle);
        var breakEffect = kit.EffectTemplate("ShieldBreakEffect", Effects.ShieldBreak, art.ShieldBreakParticle);

        // ---- games service, the death screens and the leaderboard screen ----
        var games = engine.CreateObject("GamesService").AddComponent<GamesServiceController>();
        var death = DeathScreensBuilder.Build(kit, p.MenuCanvas, games);
        // Built after the death menu so that it is drawn over it.
        var leaderboardPanel = LeaderboardPanelBuilder.Build(p.MenuCanvas);
        leaderboardPanel.returnTo = death.DeathMenu;
        games.leaderboardPanel = leaderboardPanel;

        scoreManager.yourFinalScore = death.FinalScore;

        // ---- the run's figures and the call-outs ----
        var stats = scoreObject.AddComponent<RunStats>();
        stats.player = player;
        stats.runStartTime = engine.Time.time;
        stats.scoreManager = scoreManager;
        stats.popupLine = death.PopupStats;
        stats.deathMenuLine = death.DeathStats;
        var (hudCallout, goalTracker) = CalloutsBuilder.Build(kit, hud, stats, death.DeathMenu);
        games.notices = hudCallout;
        games.noticeColor = UiFactory.AccentColor;
        stats.newBestBadges.Add(death.PopupBest.gameObject);
        stats.newBestBadges.Add(death.DeathBest.gameObject);
        stats.nextGoodLines.Add(death.PopupNextGood);
        stats.nextGoodLines.Add(death.DeathNextGood);
        death.Controller.deathCanvas = death.DeathMenu;
        death.Controller.scoreCanvas = hud.GetComponent<Canvas>();

        player.popupMenu = death.Popup;
        player.deathMenu = death.DeathMenu;
        player.shield = shield;
        player.shieldBreakEffect = breakEffect;
        player.playerDeathEffect = deathEffect;
        player.expBar = barObject;
        player.LvlUpParticle = levelUpPs;
        return new RunParts(death.PopupBox, death.NextButton, death.DeathBox, hudCallout, goalTracker);
    }
}
