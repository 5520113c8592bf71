using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Scenes;

/// <summary>The leaderboard screen the death menu opens: a row per score with its WATCH, the player's rank and CLOSE.</summary>
public static class LeaderboardPanelBuilder
{
    public const int LeaderboardRows = LocalGamesService.ScreenRows;
    /// <summary>Wide enough that each row's WATCH stays inside the frame, at any text size (reference pixels).</summary>
    public static readonly Vector2 LeaderboardBoxSize = new(820, 620);
    /// <summary>Top of the first row, the step between rows and the column headers' height, reference pixels.</summary>
    public const float FirstRowY = 122, RowStep = 36, HeaderY = 88;

    private static readonly Vector2 TopLeft = new(0f, 0f);

    internal static LeaderboardPanel Build(GameObject menuCanvas)
    {
        var root = menuCanvas.CreateChild("LeaderboardPanel");
        var panel = root.AddComponent<LeaderboardPanel>();
        UiFactory.Veil(root, alpha: 0.7f);
        var box = UiFactory.Panel(root, "LeaderboardBox", LeaderboardBoxSize);
        panel.title = UiFactory.Label(box, "LeaderboardTitle", "LEADERBOARD", new LabelStyle(44) { Color = UiFactory.AccentColor },
            new UiRect(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(700, 52)));
        panel.rowColor = UiFactory.TextColor;
        panel.bestColor = UiFactory.AccentColor;
        panel.dateColor = UiFactory.DimColor;
        // Column headers over the rows, in the rows' own columns.
        var header = new LabelStyle(18) { Align = TextAlign.Right, Color = UiFactory.DimColor };
        UiFactory.Label(box, "LeaderboardRankHeader", "#", header, new UiRect(TopLeft, new Vector2(48, HeaderY), new Vector2(60, 26)));
        UiFactory.Label(box, "LeaderboardPlayerHeader", "PLAYER", header with { Align = TextAlign.Left },
            new UiRect(TopLeft, new Vector2(130, HeaderY), new Vector2(300, 26)));
        UiFactory.Label(box, "LeaderboardScoreHeader", "SCORE", header, new UiRect(TopLeft, new Vector2(380, HeaderY), new Vector2(120, 26)));
        UiFactory.Label(box, "LeaderboardDateHeader", "DATE", header, new UiRect(TopLeft, new Vector2(520, HeaderY), new Vector2(150, 26)));
        for (int i = 0; i < LeaderboardRows; i++)
        {
            float y = FirstRowY + i * RowStep;
            panel.ranks.Add(UiFactory.Label(box, "Rank" + i, "", new LabelStyle(24) { Align = TextAlign.Right },
                new UiRect(TopLeft, new Vector2(48, y), new Vector2(60, 32))));
            panel.players.Add(UiFactory.Label(box, "Player" + i, "", new LabelStyle(24) { Align = TextAlign.Left },
                new UiRect(TopLeft, new Vector2(130, y), new Vector2(300, 32))));
            panel.scores.Add(UiFactory.Label(box, "Score" + i, "", new LabelStyle(24) { Align = TextAlign.Right },
                new UiRect(TopLeft, new Vector2(380, y), new Vector2(120, 32))));
            panel.dates.Add(UiFactory.Label(box, "Date" + i, "", new LabelStyle(20) { Align = TextAlign.Right, Color = UiFactory.DimColor },
                new UiRect(TopLeft, new Vector2(520, y + 2), new Vector2(150, 30))));
            int row = i;
            panel.watchButtons.Add(UiFactory.Button(box, LeaderboardPanel.WatchButtonPrefix + i, "WATCH", TopLeft, new Vector2(682, y),
                new Vector2(96, 32), () => panel.WatchRow(row), 16));
        }
        // Left of CLOSE: the rows fill the box down to the button.
        panel.rankText = UiFactory.Label(box, "LeaderboardRank", "", new LabelStyle(20) { Align = TextAlign.Left, Color = UiFactory.AccentColor },
            new UiRect(new Vector2(0f, 1f), new Vector2(40, -72), new Vector2(210, 28)));
        panel.emptyText = UiFactory.Label(box, "LeaderboardEmpty", "No scores yet.", new LabelStyle(26) { Color = UiFactory.DimColor },
            new UiRect(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 36)));
        // The button and its hint both stay inside the frame's border.
        panel.closeButton = UiFactory.Button(box, nameof(LeaderboardPanel.CloseLeaderboard), "CLOSE", new Vector2(0.5f, 1f), new Vector2(0, -66),
            new Vector2(240, 56), panel.CloseLeaderboard);
        panel.closeButton.isBack = true;
        MenuParts.Prompt(UiFactory.Label(box, "LeaderboardHint", "", new LabelStyle(16) { Color = UiFactory.DimColor },
                new UiRect(new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(400, 22))),
            (b, d) => Ui.Prompts.Key(b, InputAction.Back, d) + " to close");
        root.SetActive(false);
        return panel;
    }
}
