using System.Globalization;
using Whirlblade.Engine;

namespace Whirlblade.Game.Economy;

/// <summary>
/// The leaderboard screen of the local games service: the top ten of a board with the player's best
/// marked. Its CLOSE is the page's back button (Esc / B); the focus goes back to what opened it.
/// </summary>
public sealed class LeaderboardPanel : Component, IOnlineLeaderboardScreen
{
    [Required] public Text? title;
    /// <summary>One line per place: rank, player, score, date.</summary>
    [Required] public List<Text> ranks = new(), players = new(), scores = new(), dates = new();
    [Required] public Text? emptyText;
    /// <summary>The player's own rank on a leaderboard server (empty for this machine's board).</summary>
    public Text? rankText;
    public Color rowColor = Color.White;
    public Color bestColor = Color.White;
    public Color dateColor = Color.White;
    /// <summary>The screen the panel is opened from: hidden while the panel shows, so its buttons cannot be pressed behind it.</summary>
    [Required] public GameObject? returnTo;
    [Required] public Button? closeButton;
    /// <summary>One WATCH per place, shown when the entry's replay is kept in the data folder.</summary>
    public List<Button> watchButtons = new();
    public const string WatchButtonPrefix = "WatchEntry";

    private readonly List<string?> replayPaths = new();
    /// <summary>Per place, the replay's id on the leaderboard server (downloaded when WATCH is pressed).</summary>
    private readonly List<string?> serverReplays = new();

    private bool hidReturnTo;
    private UiElement? focusBefore;

    public LeaderboardPanel() => RegisterOperation(nameof(CloseLeaderboard), CloseLeaderboard);

    public void Show(string leaderboardId, IReadOnlyList<LeaderboardEntry> top, int playerBest)
    {
        title!.text = "LEADERBOARD";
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
        serverReplays.Clear();
        var library = Replays.RunRecorder.Current?.Library;
        for (int i = 0; i < watchButtons.Count; i++)
        {
            string? server = i < top.Count ? top[i].replay : null;
            string? path = i < top.Count && server is null ? library?.Find(leaderboardId, top[i].score, top[i].date)?.Path : null;
            replayPaths.Add(path);
            serverReplays.Add(server);
            watchButtons[i].gameObject.SetActive(path is not null || server is not null);
        }
        emptyText!.gameObject.SetActive(top.Count == 0);
        if (rankText != null) rankText.text = "";
        if (!gameObject.activeSelf)
        {
            focusBefore = Engine.Ui.Opener;
            hidReturnTo = returnTo != null && returnTo.activeSelf;
            if (hidReturnTo) returnTo!.SetActive(false);
        }
        gameObject.SetActive(true);
        if (closeButton != null) Engine.Ui.FocusWhenShown(closeButton);
    }

    public void ShowRank(string? player, long? rank)
    {
        if (rankText == null) return;
        rankText.text = player is null ? "NOT SIGNED IN"
            : rank is null ? "NOT RANKED YET"
            : "YOUR RANK: " + rank.Value.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowNotice(string notice)
    {
        if (rankText != null) rankText.text = notice;
    }

    /// <summary>Watches the replay of the entry in place <paramref name="row"/> (0 first).</summary>
    public void WatchRow(int row)
    {
        // Back from the replay, the row's WATCH is lit again.
        if (row >= 0 && row < watchButtons.Count) Engine.Ui.SetFocus(watchButtons[row]);
        if (row >= 0 && row < serverReplays.Count && serverReplays[row] is { } id && GamesServiceController.online is { } online)
        {
            // Downloaded first; it arrives in a later frame and is then watched like a local replay.
            online.DownloadReplay(id, bytes =>
            {
                if (bytes is null) Log.Write($"replay: replay {id} of the server could not be downloaded");
                else Replays.RunRecorder.Current?.RequestWatch(bytes);
            });
            return;
        }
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
