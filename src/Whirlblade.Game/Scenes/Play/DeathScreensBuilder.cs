using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Scenes;

/// <summary>The death popup ("YOU DIED") and GAME OVER, with the lines the run's figures fill in.</summary>
internal sealed record DeathScreens(
    DeathMenu Controller, GameObject Popup, GameObject PopupBox, Button NextButton, Text PopupStats, Text PopupBest,
    Text PopupNextGood, GameObject DeathMenu, GameObject DeathBox, Text FinalScore, Text DeathStats, Text DeathBest,
    Text DeathNextGood);

/// <summary>
/// The death popup and the death menu GAME OVER, and on a daily run their result lines. The death
/// route (<see cref="DeathRouteBuilder"/>) adds the run's gold and the shop buttons to them later.
/// </summary>
public static class DeathScreensBuilder
{
    /// <summary>The death popup's box, reference pixels (a daily run's is taller: its result and COPY go under the rest).</summary>
    public static readonly Vector2 PopupBoxSize = new(560, 440), DailyPopupBoxSize = new(560, 600);
    /// <summary>GAME OVER's box, reference pixels: room for the run's figures between the scores and the buttons.</summary>
    public static readonly Vector2 DeathBoxSize = new(640, 600);
    /// <summary>What a daily run's result line and COPY add to GAME OVER's height, reference pixels.</summary>
    public const float DailyExtraHeight = 100;
    /// <summary>
    /// A daily run's result (two lines: the day and the time, then the figures), its height, and where it
    /// and its COPY sit from the box's top: on the popup under the next good, on GAME OVER under the shops.
    /// </summary>
    public const float DailyResultHeight = 44, DailyResultWidth = 520;
    public const float PopupDailyResultY = 400, PopupDailyCopyY = 452;
    public const float DeathDailyResultY = DeathShopRowY + 70, DeathDailyCopyY = DeathShopRowY + 122;
    /// <summary>Top of the death menu's row of shop buttons in its box, reference pixels.</summary>
    public const float DeathShopRowY = 460;
    /// <summary>GAME OVER's six buttons, two by two: their size, the distance of each column from the middle and their font (all one size).</summary>
    public static readonly Vector2 DeathButtonSize = new(284, 60);
    public const float DeathButtonX = 148, DeathButtonFont = 28;
    public const string NewBestText = "NEW BEST!";
    /// <summary>GAME OVER's box sits this far left of the middle, so that it and the goals beside it fit side by side.</summary>
    public const float DeathBoxOffsetX = -224;

    private static readonly Vector2 Top = new(0.5f, 0f);

    internal static DeathScreens Build(PlayKit kit, GameObject menuCanvas, GamesServiceController games)
    {
        var engine = kit.Engine;
        var deathMenuController = menuCanvas.CreateChild("DeathMenuController").AddComponent<DeathMenu>();

        // The death route adds the run's gold between the text and the button.
        var popup = menuCanvas.CreateChild("PopupMenu");
        UiFactory.Veil(popup);
        // A daily run's screens are taller: its result line and COPY go beneath the rest. Told by the run's
        // board, which its replay keeps: the run played again has the same scene.
        bool daily = Replays.RunRecorder.Of(engine)?.Board.StartsWith(Daily.DailyInfo.BoardPrefix, StringComparison.Ordinal) == true;
        var popupBox = UiFactory.Panel(popup, "PopupBox", daily ? DailyPopupBoxSize : PopupBoxSize);
        UiFactory.Label(popupBox, "PopupTitle", "YOU DIED", new LabelStyle(52) { Color = UiFactory.AccentColor },
            new UiRect(Top, new Vector2(0, 56), new Vector2(500, 60)));
        UiFactory.Label(popupBox, "PopupText", "The run is over.", new LabelStyle(24), new UiRect(Top, new Vector2(0, 118), new Vector2(500, 32)));
        var popupStats = UiFactory.Label(popupBox, "PopupRunStats", "", new LabelStyle(20), new UiRect(Top, new Vector2(0, 160), new Vector2(520, 28)));
        var popupBest = UiFactory.Label(popupBox, "PopupNewBest", NewBestText, new LabelStyle(24) { Color = UiFactory.AccentColor },
            new UiRect(Top, new Vector2(0, 194), new Vector2(300, 30)));
        var popupNextGood = UiFactory.Label(popupBox, "PopupNextGood", "", new LabelStyle(20) { Color = UiFactory.AccentColor },
            new UiRect(new Vector2(0.5f, 0.5f), new Vector2(0, 78), new Vector2(520, 28)));
        var next = UiFactory.Button(popupBox, nameof(DeathMenu.ShowDeathMenu), "NEXT", new Vector2(0.5f, 1f), new Vector2(0, -30),
            new Vector2(240, 60), deathMenuController.ShowDeathMenu, 32);
        // Esc / B closes the popup as it closes every topmost page: on to the death menu.
        next.isBack = true;
        popup.AddComponent<MenuFocus>().first = next;
        popup.SetActive(false);

        var deathMenu = menuCanvas.CreateChild("DeathMenu");
        UiFactory.Veil(deathMenu);
        // The death route adds its shop buttons in a row between the leaderboard button and the hint.
        var deathBox = UiFactory.Panel(deathMenu, "DeathBox", daily ? DeathBoxSize + new Vector2(0, DailyExtraHeight) : DeathBoxSize,
            new Vector2(DeathBoxOffsetX, 0));
        UiFactory.Label(deathBox, "DeathTitle", "GAME OVER", new LabelStyle(52) { Color = UiFactory.AccentColor },
            new UiRect(Top, new Vector2(0, 44), new Vector2(580, 60)));
        UiFactory.Label(deathBox, "FinalScoreLabel", "SCORE", new LabelStyle(22) { Color = UiFactory.DimColor },
            new UiRect(Top, new Vector2(-120, 116), new Vector2(220, 28)));
        var finalScore = UiFactory.Label(deathBox, "FinalScoreText", "0", new LabelStyle(48), new UiRect(Top, new Vector2(-120, 146), new Vector2(220, 52)));
        UiFactory.Label(deathBox, "BestScoreLabel", "BEST", new LabelStyle(22) { Color = UiFactory.DimColor },
            new UiRect(Top, new Vector2(120, 116), new Vector2(220, 28)));
        var bestScore = UiFactory.Label(deathBox, "BestScoreText", "0", new LabelStyle(48) { Color = UiFactory.AccentColor },
            new UiRect(Top, new Vector2(120, 146), new Vector2(220, 52)));
        var deathBest = UiFactory.Label(deathBox, "DeathNewBest", NewBestText, new LabelStyle(24) { Color = UiFactory.AccentColor },
            new UiRect(Top, new Vector2(0, 197), new Vector2(300, 26)));
        var deathStats = UiFactory.Label(deathBox, "DeathRunStats", "", new LabelStyle(20), new UiRect(Top, new Vector2(0, 226), new Vector2(580, 28)));
        var deathNextGood = UiFactory.Label(deathBox, "DeathNextGood", "", new LabelStyle(20) { Color = UiFactory.AccentColor },
            new UiRect(Top, new Vector2(0, 258), new Vector2(580, 28)));
        // PLAY AGAIN and WATCH (the replay of the run that just ended), then two rows of two: these, and
        // the shops that the death route adds. The run is over, so the way back to the title asks nothing.
        var playAgain = UiFactory.Button(deathBox, nameof(DeathMenu.Continue), "PLAY AGAIN", Top, new Vector2(-DeathButtonX, 312),
            DeathButtonSize, deathMenuController.Continue, DeathButtonFont);
        deathMenuController.watchButton = UiFactory.Button(deathBox, nameof(DeathMenu.WatchReplay), "WATCH", Top, new Vector2(DeathButtonX, 312),
            DeathButtonSize, deathMenuController.WatchReplay, DeathButtonFont);
        var leaderboardButton = UiFactory.Button(deathBox, nameof(GamesServiceController.ShowLeaderboardUI), "LEADERBOARD", Top,
            new Vector2(-DeathButtonX, 386), DeathButtonSize, games.ShowLeaderboardUI, DeathButtonFont);
        var backButton = UiFactory.Button(deathBox, nameof(DeathMenu.BackToMenu), "BACK TO TITLE", Top, new Vector2(DeathButtonX, 386),
            DeathButtonSize, deathMenuController.BackToMenu, DeathButtonFont);
        MenuParts.Prompt(UiFactory.Label(deathBox, "DeathHint", "", new LabelStyle(18) { Color = UiFactory.DimColor },
                new UiRect(new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(560, 26))),
            (b, d) => $"{Ui.Prompts.Moves(b, d)} to choose, {Ui.Prompts.Key(b, InputAction.Confirm, d)} to press");
        deathBox.AddComponent<Leaderboards>().highscore1 = bestScore;
        if (daily)
        {
            DailyResultRow(popupBox, PopupDailyResultY, PopupDailyCopyY);
            DailyResultRow(deathBox, DeathDailyResultY, DeathDailyCopyY);
        }
        deathMenu.AddComponent<MenuFocus>().first = playAgain;
        foreach (var b in new[] { playAgain, deathMenuController.watchButton, leaderboardButton, backButton })
            b.SameTextSizeAs(UiFactory.DeathMenuButtons);
        deathMenu.SetActive(false);
        return new DeathScreens(deathMenuController, popup, popupBox, next, popupStats, popupBest, popupNextGood,
            deathMenu, deathBox, finalScore, deathStats, deathBest, deathNextGood);
    }

    /// <summary>A daily run's result line and its COPY button, at the heights given (reference pixels from the box's top).</summary>
    private static void DailyResultRow(GameObject box, float lineY, float buttonY)
    {
        var result = box.CreateChild("DailyResult").AddComponent<DailyResult>();
        result.line = UiFactory.Label(box, "DailyResultLine", "", new LabelStyle(18) { Color = UiFactory.AccentColor },
            new UiRect(Top, new Vector2(0, lineY), new Vector2(DailyResultWidth, DailyResultHeight)));
        result.copy = UiFactory.Button(box, nameof(DailyResult.CopyResult), "COPY", Top, new Vector2(0, buttonY),
            new Vector2(200, 44), result.CopyResult, 20);
    }
}
