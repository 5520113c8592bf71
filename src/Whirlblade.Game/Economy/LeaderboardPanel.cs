using System.Globalization;
using Whirlblade.Engine;

namespace Whirlblade.Game;

/// <summary>
/// The leaderboard screen of the local games service: the top ten of a board with the player's best
/// marked. Its CLOSE is the page's back button (Esc / B); the focus goes back to what opened it.
/// </summary>
public sealed class LeaderboardPanel : Component, ILeaderboardScreen
{
    public Text? title;
    /// <summary>One line per place: rank, player, score, date.</summary>
    public List<Text> ranks = new(), players = new(), scores = new(), dates = new();
    public Text? emptyText;
    public Color rowColor = Color.White;
    public Color bestColor = Color.White;
    public Color dateColor = Color.White;
    /// <summary>The screen the panel is opened from: hidden while the panel shows, so its buttons cannot be pressed behind it.</summary>
    public GameObject? returnTo;
    public Button? closeButton;
    /// <summary>One WATCH per place, shown when the entry's replay is kept in the data folder.</summary>
    public List<Button> watchButtons = new();
    public const string WatchButtonPrefix = "WatchEntry";

    private readonly List<string?> replayPaths = new();

    private bool hidReturnTo;
    private UiElement? focusBefore;

    public LeaderboardPanel() => RegisterOperation(nameof(CloseLeaderboard), CloseLeaderboard);

    public void Show(string leaderboardId, IReadOnlyList<LeaderboardEntry> top, int playerBest)
    {
        if (title != null) title.text = "LEADERBOARD";
        int rows = Math.Min(Math.Min(ranks.Count, players.Count), Math.Min(scores.Count, dates.Count));
        for (int i = 0; i < rows; i++)
        {
            bool has = i < top.Count;
            bool best = i == playerBest;
            var color = best ? bestColor : rowColor;
            Set(ranks[i], has ? (i + 1).ToString(CultureInfo.InvariantCulture) + "." : "", color);
            Set(players[i], has ? (best ? top[i].player + "  (best)" : top[i].player) : "", color);
            Set(scores[i], has ? top[i].score.ToString(CultureInfo.InvariantCulture) : "", color);
            Set(dates[i], has ? top[i].date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "", best ? bestColor : dateColor);
        }
        replayPaths.Clear();
        var library = Replays.RunRecorder.Current?.Library;
        for (int i = 0; i < watchButtons.Count; i++)
        {
            string? path = i < top.Count ? library?.Find(leaderboardId, top[i].score, top[i].date)?.Path : null;
            replayPaths.Add(path);
            watchButtons[i].gameObject.SetActive(path is not null);
        }
        if (emptyText != null) emptyText.gameObject.SetActive(top.Count == 0);
        if (!gameObject.activeSelf)
        {
            focusBefore = Engine.Ui.Opener;
            hidReturnTo = returnTo != null && returnTo.activeSelf;
            if (hidReturnTo) returnTo!.SetActive(false);
        }
        gameObject.SetActive(true);
        if (closeButton != null) Engine.Ui.FocusWhenShown(closeButton);
    }

    /// <summary>Watches the replay of the entry in place <paramref name="row"/> (0 first).</summary>
    public void WatchRow(int row)
    {
        if (row < 0 || row >= replayPaths.Count || replayPaths[row] is not { } path) return;
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadRegular(path); // a link or a file over the limit put in the folder is not followed
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"replay: cannot read {path}: {e.Message}");
            return;
        }
        Replays.RunRecorder.Current?.RequestWatch(bytes);
    }

    private static void Set(Text t, string s, Color c)
    {
        t.text = s;
        t.color = c;
    }

    public void CloseLeaderboard()
    {
        if (!gameObject.activeSelf) return;
        gameObject.SetActive(false);
        if (hidReturnTo && returnTo != null) returnTo.SetActive(true);
        hidReturnTo = false;
        Engine.Ui.ReturnFocusWhenShown(focusBefore);
        focusBefore = null;
    }
}
