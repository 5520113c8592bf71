using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Scenes;

public sealed partial class BaseGameScene
{
    /// <summary>Follow target grid: one cell per texel of the art (16 texels per world unit).</summary>
    public const float CameraPixelToUnits = 16f;
    /// <summary>
    /// Seconds of the camera's smoothed follow: at walking speed the view trails by about a unit and
    /// settles within a few tenths of a second after a stop.
    /// </summary>
    public const float CameraSmoothTime = 0.2f;
    /// <summary>
    /// Height of the camera over the arena, world units. Low, so that an edge icon's direction is
    /// almost all its object's offset in the plane and the icons sit on their ring near the screen edge.
    /// </summary>
    public const float CameraDepth = -1f;
    /// <summary>
    /// How far inside the outer edge of the walls the view's edge stays, world units: more than the
    /// strongest shake, so that a shaking view never shows what lies beyond the walls.
    /// </summary>
    public const float CameraWallMargin = 0.25f;
    /// <summary>Real seconds the game stops on a hit that the player feels.</summary>
    public const float HitFreezeSeconds = 0.07f;
    /// <summary>Distance of the shield from the player, world units, and its turn per physics step, degrees.</summary>
    public const float ShieldOrbitRadius = 0.85f, ShieldDegreesPerStep = 4f;
    /// <summary>Reference pixels of the experience bar on the HUD.</summary>
    public static readonly Vector2 ExperienceBarSize = new(420, 26);
    public const int LeaderboardRows = LocalGamesService.ScreenRows;
    /// <summary>GAME OVER's box, reference pixels: room for the run's figures between the scores and the buttons.</summary>
    public static readonly Vector2 DeathBoxSize = new(640, 600);
    /// <summary>Top of the death menu's row of shop buttons in its box, reference pixels.</summary>
    public const float DeathShopRowY = 460;
    /// <summary>GAME OVER's six buttons, two by two: their size, the distance of each column from the middle and their font (all one size).</summary>
    public static readonly Vector2 DeathButtonSize = new(284, 60);
    public const float DeathButtonX = 148, DeathButtonFont = 28;
    public const string NewBestText = "NEW BEST!";
    /// <summary>GAME OVER's list of goals, right of its box, reference pixels.</summary>
    public static readonly Vector2 GoalsPanelSize = new(440, 600);
    public const float GoalRowStep = 38;
    /// <summary>GAME OVER's box sits this far left of the middle, so that it and the goals beside it fit side by side.</summary>
    public const float DeathBoxOffsetX = -224;
    public static readonly Color GoalReachedColor = Color.Hex("#8fe07a");
    /// <summary>Run seconds the clock calls out.</summary>
    public static readonly float[] ClockMilestones = { 60f, 120f, 300f };

    private void BuildRunCore()
    {
        var hud = hudCanvas;

        // ---- score display (top left) ----
        UiFactory.Label(hud, "ScoreLabel", "SCORE", new LabelStyle(20) { Align = TextAlign.Left, Color = UiFactory.DimColor }, new UiRect(new Vector2(0f, 0f), new Vector2(28, 18), new Vector2(160, 24)));
        var scoreText = UiFactory.Label(hud, "ScoreText", "0", new LabelStyle(40) { Align = TextAlign.Left }, new UiRect(new Vector2(0f, 0f), new Vector2(28, 42), new Vector2(220, 44)));
        var doubleScoreBadge = UiFactory.Picture(hud, "DoubleScoreUI", art.DoubleScoreBadge, new Vector2(0f, 0f), new Vector2(170, 40), new Vector2(44, 44));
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
        var levelText = UiFactory.Label(barObject, "LevelText", "LEVEL 1", new LabelStyle(16) { Color = UiFactory.AccentColor }, new UiRect(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 20)));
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

        // ---- camera ----
        // The camera smooths and shakes towards an unseen target that follows the player but stays where
        // the whole view is arena: near a wall the view stops at the wall instead of showing the void.
        var follow = cameraObject.AddComponent<CameraController>();
        follow.player = BuildCameraTarget(follow);
        follow.main_camera = camera;
        follow.camTransform = cameraObject.transform;
        follow.pixelToUnits = CameraPixelToUnits;
        follow.smoothTime = CameraSmoothTime;
        follow.cameraDepth = CameraDepth;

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
        var levelUpPs = Particles(levelUp, Effects.LevelUp, art.LevelUpParticle);

        var deathEffect = engine.CreateTemplate("PlayerDeathEffect");
        Particles(deathEffect, Effects.PlayerDeath, art.PlayerDeathParticle);

        var breakEffect = engine.CreateTemplate("ShieldBreakEffect");
        Particles(breakEffect, Effects.ShieldBreak, art.ShieldBreakParticle);

        // ---- games service and its leaderboard screen ----
        var games = engine.CreateObject("GamesService").AddComponent<GamesServiceController>();

        // ---- death popup and death menu ----
        var deathMenuController = menuCanvas.CreateChild("DeathMenuController").AddComponent<DeathMenu>();

        // The economy part adds the run's gold between the text and the button.
        var popup = menuCanvas.CreateChild("PopupMenu");
        UiFactory.Veil(popup);
        // A daily run's screens are taller: its result line and COPY go beneath the rest. Told by the run's
        // board, which its replay keeps: the run played again has the same scene.
        bool daily = Replays.RunRecorder.Of(engine)?.Board.StartsWith(Daily.DailyInfo.BoardPrefix, StringComparison.Ordinal) == true;
        popupBox = UiFactory.Panel(popup, "PopupBox", new Vector2(560, daily ? 540 : 440));
        UiFactory.Label(popupBox, "PopupTitle", "YOU DIED", new LabelStyle(52) { Color = UiFactory.AccentColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(500, 60)));
        UiFactory.Label(popupBox, "PopupText", "The run is over.", new LabelStyle(24), new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 118), new Vector2(500, 32)));
        var popupStats = UiFactory.Label(popupBox, "PopupRunStats", "", new LabelStyle(20), new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 160), new Vector2(520, 28)));
        var popupBest = UiFactory.Label(popupBox, "PopupNewBest", NewBestText, new LabelStyle(24) { Color = UiFactory.AccentColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 194), new Vector2(300, 30)));
        var popupNextGood = UiFactory.Label(popupBox, "PopupNextGood", "", new LabelStyle(20) { Color = UiFactory.AccentColor }, new UiRect(new Vector2(0.5f, 0.5f), new Vector2(0, 78), new Vector2(520, 28)));
        var next = popupNextButton = UiFactory.Button(popupBox, nameof(DeathMenu.ShowDeathMenu), "NEXT", new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(240, 60), deathMenuController.ShowDeathMenu, 32);
        // Esc / B closes the popup as it closes every topmost page: on to the death menu.
        next.isBack = true;
        popup.AddComponent<Ui.MenuFocus>().first = next;
        popup.SetActive(false);

        var deathMenu = menuCanvas.CreateChild("DeathMenu");
        UiFactory.Veil(deathMenu);
        // The economy part adds its shop buttons in a row between the leaderboard button and the hint.
        deathBox = UiFactory.Panel(deathMenu, "DeathBox", daily ? DeathBoxSize + new Vector2(0, 100) : DeathBoxSize, new Vector2(DeathBoxOffsetX, 0));
        UiFactory.Label(deathBox, "DeathTitle", "GAME OVER", new LabelStyle(52) { Color = UiFactory.AccentColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 44), new Vector2(580, 60)));
        UiFactory.Label(deathBox, "FinalScoreLabel", "SCORE", new LabelStyle(22) { Color = UiFactory.DimColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(-120, 116), new Vector2(220, 28)));
        var finalScore = UiFactory.Label(deathBox, "FinalScoreText", "0", new LabelStyle(48), new UiRect(new Vector2(0.5f, 0f), new Vector2(-120, 146), new Vector2(220, 52)));
        UiFactory.Label(deathBox, "BestScoreLabel", "BEST", new LabelStyle(22) { Color = UiFactory.DimColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(120, 116), new Vector2(220, 28)));
        var bestScore = UiFactory.Label(deathBox, "BestScoreText", "0", new LabelStyle(48) { Color = UiFactory.AccentColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(120, 146), new Vector2(220, 52)));
        var deathBest = UiFactory.Label(deathBox, "DeathNewBest", NewBestText, new LabelStyle(24) { Color = UiFactory.AccentColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 197), new Vector2(300, 26)));
        var deathStats = UiFactory.Label(deathBox, "DeathRunStats", "", new LabelStyle(20), new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 226), new Vector2(580, 28)));
        var deathNextGood = UiFactory.Label(deathBox, "DeathNextGood", "", new LabelStyle(20) { Color = UiFactory.AccentColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 258), new Vector2(580, 28)));
        // PLAY AGAIN and WATCH (the replay of the run that just ended), then two rows of two: these, and
        // the shops that the economy part adds. The run is over, so the way back to the title asks nothing.
        var playAgain = UiFactory.Button(deathBox, nameof(DeathMenu.Continue), "PLAY AGAIN", new Vector2(0.5f, 0f), new Vector2(-DeathButtonX, 312), DeathButtonSize, deathMenuController.Continue, DeathButtonFont);
        deathMenuController.watchButton = UiFactory.Button(deathBox, nameof(DeathMenu.WatchReplay), "WATCH", new Vector2(0.5f, 0f), new Vector2(DeathButtonX, 312), DeathButtonSize, deathMenuController.WatchReplay, DeathButtonFont);
        var leaderboardButton = UiFactory.Button(deathBox, nameof(GamesServiceController.ShowLeaderboardUI), "LEADERBOARD", new Vector2(0.5f, 0f), new Vector2(-DeathButtonX, 386), DeathButtonSize, games.ShowLeaderboardUI, DeathButtonFont);
        var backButton = UiFactory.Button(deathBox, nameof(DeathMenu.BackToMenu), "BACK TO TITLE", new Vector2(0.5f, 0f), new Vector2(DeathButtonX, 386), DeathButtonSize, deathMenuController.BackToMenu, DeathButtonFont);
        MenuParts.Prompt(UiFactory.Label(deathBox, "DeathHint", "", new LabelStyle(18) { Color = UiFactory.DimColor }, new UiRect(new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(560, 26))),
            (b, d) => $"{Ui.Prompts.Moves(b, d)} to choose, {Ui.Prompts.Key(b, InputAction.Confirm, d)} to press");
        deathBox.AddComponent<Leaderboards>().highscore1 = bestScore;
        if (daily)
        {
            DailyResultRow(popupBox, 345, 400);
            DailyResultRow(deathBox, DeathShopRowY + 64, DeathShopRowY + 110);
        }
        deathMenu.AddComponent<Ui.MenuFocus>().first = playAgain;
        foreach (var b in new[] { playAgain, deathMenuController.watchButton, leaderboardButton, backButton }) b.SameTextSizeAs(UiFactory.DeathMenuButtons);
        deathMenu.SetActive(false);

        // Built after the death menu so that it is drawn over it.
        var leaderboardPanel = BuildLeaderboardPanel();
        leaderboardPanel.returnTo = deathMenu;
        games.leaderboardPanel = leaderboardPanel;

        scoreManager.yourFinalScore = finalScore;

        var stats = scoreObject.AddComponent<RunStats>();
        stats.player = player;
        stats.runStartTime = engine.Time.time;
        stats.scoreManager = scoreManager;
        stats.popupLine = popupStats;
        stats.deathMenuLine = deathStats;
        runStats = stats;
        BuildClockAndCallouts(stats, deathMenu);
        games.notices = hudCallout;
        games.noticeColor = UiFactory.AccentColor;
        stats.newBestBadges.Add(popupBest.gameObject);
        stats.newBestBadges.Add(deathBest.gameObject);
        stats.nextGoodLines.Add(popupNextGood);
        stats.nextGoodLines.Add(deathNextGood);
        deathMenuController.deathCanvas = deathMenu;
        deathMenuController.scoreCanvas = hudCanvas.GetComponent<Canvas>();

        player.popupMenu = popup;
        player.deathMenu = deathMenu;
        player.shield = shield;
        player.shieldBreakEffect = breakEffect;
        player.playerDeathEffect = deathEffect;
        player.expBar = barObject;
        player.LvlUpParticle = levelUpPs;
    }

    /// <summary>The run's clock under the score, and the call-out lines in the upper middle of the HUD.</summary>
    private void BuildClockAndCallouts(RunStats stats, GameObject deathMenu)
    {
        var hud = hudCanvas;
        var line = UiFactory.Label(hud, "CalloutText", "", new LabelStyle(44) { Color = UiFactory.AccentColor }, new UiRect(new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(700, 56)));
        hudCallout = line.gameObject.AddComponent<Callout>();
        hudCallout.label = line;

        // The goals show what lies outside the run (their own file): under the tracker, which the run's snapshot leaves out.
        var goals = hud.CreateChild("Goals");
        goalTracker = goals.AddComponent<GoalTracker>();
        goalTracker.stats = stats;
        goalTracker.calloutColor = GoalReachedColor;
        var goalLine = UiFactory.Label(goals, "GoalCalloutText", "", new LabelStyle(26) { Color = GoalReachedColor }, new UiRect(new Vector2(0.5f, 0.2f), new Vector2(20, -54), new Vector2(600, 34)));
        var badge = UiFactory.Picture(goals, "GoalBadge", art.GoalBadge, new Vector2(0.5f, 0.2f), new Vector2(-300, -54), new Vector2(34, 34));
        var goalCalloutObject = goals.CreateChild("GoalCallout");
        goalCallout = goalCalloutObject.AddComponent<Callout>();
        goalCallout.label = goalLine;
        goalCallout.badge = badge;
        goalTracker.callout = goalCallout;
        goalTracker.panel = BuildGoalsPanel(deathMenu);

        var clockText = UiFactory.Label(hud, "RunClockText", "0:00", new LabelStyle(30) { Align = TextAlign.Left }, new UiRect(new Vector2(0f, 0f), new Vector2(28, 92), new Vector2(160, 34)));
        var clock = clockText.gameObject.AddComponent<RunClock>();
        clock.stats = stats;
        clock.label = clockText;
        clock.callout = hudCallout;
        clock.milestones = ClockMilestones;
        clock.calloutColor = UiFactory.TextColor;
    }

    /// <summary>GAME OVER's goals: to the right of its box, a row per goal with its badge and progress.</summary>
    private GoalsPanel BuildGoalsPanel(GameObject deathMenu)
    {
        float x = DeathBoxOffsetX + DeathBoxSize.X / 2 + 8 + GoalsPanelSize.X / 2;
        var box = UiFactory.Panel(deathMenu, "GoalsBox", GoalsPanelSize, new Vector2(x, 0));
        var panel = box.AddComponent<GoalsPanel>();
        panel.title = UiFactory.Label(box, "GoalsTitle", "GOALS", new LabelStyle(32) { Color = UiFactory.AccentColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(360, 40)));
        panel.reachedBadge = art.GoalBadge;
        panel.openBadge = art.GoalBadgeDark;
        panel.textColor = UiFactory.TextColor;
        panel.dimColor = UiFactory.DimColor;
        panel.reachedColor = GoalReachedColor;
        panel.newColor = UiFactory.AccentColor;
        var topLeft = new Vector2(0f, 0f);
        // Rows from the top-left corner (the anchor is the pivot): the badge, the goal, its progress.
        for (int i = 0; i < Goal.All.Length; i++)
        {
            float y = 92 + i * GoalRowStep;
            panel.badges.Add(UiFactory.Picture(box, "GoalBadge" + i, art.GoalBadgeDark, topLeft, new Vector2(26, y), new Vector2(28, 28)));
            panel.titles.Add(UiFactory.Label(box, "GoalTitle" + i, "", new LabelStyle(16) { Align = TextAlign.Left }, new UiRect(topLeft, new Vector2(64, y + 4), new Vector2(250, 22))));
            panel.progress.Add(UiFactory.Label(box, "GoalProgress" + i, "", new LabelStyle(16) { Align = TextAlign.Right, Color = UiFactory.DimColor }, new UiRect(topLeft, new Vector2(314, y + 4), new Vector2(104, 22))));
        }
        return panel;
    }

    private GameObject BuildCameraTarget(CameraController follow)
    {
        var target = engine.CreateObject("CameraTarget");
        var keep = target.AddComponent<OrthoSmoothFollow>();
        keep.player = playerObject;
        keep.quantiseFactor = CameraPixelToUnits;
        keep.bounds = true;
        var reach = CameraTravel(camera.ViewWidth, camera.ViewHeight);
        keep.minCameraPos = new Vector3(-reach.X, -reach.Y, CameraDepth);
        keep.maxCameraPos = new Vector3(reach.X, reach.Y, CameraDepth);
        target.transform.position = new Vector3(0, 0, CameraDepth);
        return target;
    }

    /// <summary>
    /// How far the view's centre may go from the arena's centre on each axis so that the view, shaken by
    /// up to <see cref="CameraWallMargin"/>, shows only floor and walls (0 where the view is wider than that).
    /// </summary>
    public static Vector2 CameraTravel(float viewWidth, float viewHeight)
    {
        float x = ArenaWidth / 2 + WallThickness - CameraWallMargin - viewWidth / 2;
        float y = ArenaHeight / 2 + WallThickness - CameraWallMargin - viewHeight / 2;
        return new Vector2(MathF.Max(0, x), MathF.Max(0, y));
    }

    private LeaderboardPanel BuildLeaderboardPanel()
    {
        var root = menuCanvas.CreateChild("LeaderboardPanel");
        var panel = root.AddComponent<LeaderboardPanel>();
        UiFactory.Veil(root, alpha: 0.7f);
        // Wide enough that each row's WATCH stays inside the frame, at any text size.
        var box = UiFactory.Panel(root, "LeaderboardBox", new Vector2(820, 620));
        panel.title = UiFactory.Label(box, "LeaderboardTitle", "LEADERBOARD", new LabelStyle(44) { Color = UiFactory.AccentColor }, new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(700, 52)));
        panel.rowColor = UiFactory.TextColor;
        panel.bestColor = UiFactory.AccentColor;
        panel.dateColor = UiFactory.DimColor;
        const float top = 122, step = 36, headerY = 88;
        // Column headers over the rows, in the rows' own columns.
        UiFactory.Label(box, "LeaderboardRankHeader", "#", new LabelStyle(18) { Align = TextAlign.Right, Color = UiFactory.DimColor }, new UiRect(new Vector2(0f, 0f), new Vector2(48, headerY), new Vector2(60, 26)));
        UiFactory.Label(box, "LeaderboardPlayerHeader", "PLAYER", new LabelStyle(18) { Align = TextAlign.Left, Color = UiFactory.DimColor }, new UiRect(new Vector2(0f, 0f), new Vector2(130, headerY), new Vector2(300, 26)));
        UiFactory.Label(box, "LeaderboardScoreHeader", "SCORE", new LabelStyle(18) { Align = TextAlign.Right, Color = UiFactory.DimColor }, new UiRect(new Vector2(0f, 0f), new Vector2(380, headerY), new Vector2(120, 26)));
        UiFactory.Label(box, "LeaderboardDateHeader", "DATE", new LabelStyle(18) { Align = TextAlign.Right, Color = UiFactory.DimColor }, new UiRect(new Vector2(0f, 0f), new Vector2(520, headerY), new Vector2(150, 26)));
        for (int i = 0; i < LeaderboardRows; i++)
        {
            float y = top + i * step;
            panel.ranks.Add(UiFactory.Label(box, "Rank" + i, "", new LabelStyle(24) { Align = TextAlign.Right }, new UiRect(new Vector2(0f, 0f), new Vector2(48, y), new Vector2(60, 32))));
            panel.players.Add(UiFactory.Label(box, "Player" + i, "", new LabelStyle(24) { Align = TextAlign.Left }, new UiRect(new Vector2(0f, 0f), new Vector2(130, y), new Vector2(300, 32))));
            panel.scores.Add(UiFactory.Label(box, "Score" + i, "", new LabelStyle(24) { Align = TextAlign.Right }, new UiRect(new Vector2(0f, 0f), new Vector2(380, y), new Vector2(120, 32))));
            panel.dates.Add(UiFactory.Label(box, "Date" + i, "", new LabelStyle(20) { Align = TextAlign.Right, Color = UiFactory.DimColor }, new UiRect(new Vector2(0f, 0f), new Vector2(520, y + 2), new Vector2(150, 30))));
            int row = i;
            panel.watchButtons.Add(UiFactory.Button(box, LeaderboardPanel.WatchButtonPrefix + i, "WATCH", new Vector2(0f, 0f), new Vector2(682, y), new Vector2(96, 32),
                () => panel.WatchRow(row), 16));
        }
        // Left of CLOSE: the rows fill the box down to the button.
        panel.rankText = UiFactory.Label(box, "LeaderboardRank", "", new LabelStyle(20) { Align = TextAlign.Left, Color = UiFactory.AccentColor }, new UiRect(new Vector2(0f, 1f), new Vector2(40, -72), new Vector2(210, 28)));
        panel.emptyText = UiFactory.Label(box, "LeaderboardEmpty", "No scores yet.", new LabelStyle(26) { Color = UiFactory.DimColor }, new UiRect(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 36)));
        // The button and its hint both stay inside the frame's border.
        panel.closeButton = UiFactory.Button(box, nameof(LeaderboardPanel.CloseLeaderboard), "CLOSE", new Vector2(0.5f, 1f), new Vector2(0, -66), new Vector2(240, 56), panel.CloseLeaderboard);
        panel.closeButton.isBack = true;
        MenuParts.Prompt(UiFactory.Label(box, "LeaderboardHint", "", new LabelStyle(16) { Color = UiFactory.DimColor }, new UiRect(new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(400, 22))),
            (b, d) => Ui.Prompts.Key(b, InputAction.Back, d) + " to close");
        root.SetActive(false);
        return panel;
    }

    /// <summary>A daily run's result line and its COPY button, at the heights given (reference pixels from the box's top).</summary>
    private static void DailyResultRow(GameObject box, float lineY, float buttonY)
    {
        var result = box.CreateChild("DailyResult").AddComponent<Ui.DailyResult>();
        result.line = UiFactory.Label(box, "DailyResultLine", "", new LabelStyle(18) { Color = UiFactory.AccentColor },
            new UiRect(new Vector2(0.5f, 0f), new Vector2(0, lineY), new Vector2(540, 26)));
        result.copy = UiFactory.Button(box, nameof(Ui.DailyResult.CopyResult), "COPY", new Vector2(0.5f, 0f), new Vector2(0, buttonY),
            new Vector2(200, 44), result.CopyResult, 20);
    }

}
