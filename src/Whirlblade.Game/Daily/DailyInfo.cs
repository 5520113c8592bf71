using System.Globalization;
using System.Text.Json;
using Whirlblade.Game.Economy;
using Whirlblade.Wire;

namespace Whirlblade.Game.Daily;

/// <summary>The best ranked run of the day so far: whose, its score and time, and its replay on the server.</summary>
public sealed record DailyBest(string Player, long Score, double SurvivedSeconds, string Replay);

/// <summary>
/// Today's run as the server answers <c>GET /v1/daily</c>: the UTC day, its board, when it starts and
/// ends, its loadout, and for a signed-in player whether the next attempt is ranked and the rank they
/// hold; the count of ranked players and the day's best run.
/// </summary>
public sealed record DailyInfo(string Date, string Board, DateTime StartsAt, DateTime EndsAt, string Loadout)
{
    /// <summary>"ranked" or "practice" for a signed-in player; null when the server did not say.</summary>
    public string? Attempt { get; init; }
    public long? Rank { get; init; }
    public long Players { get; init; }
    public DailyBest? Best { get; init; }

    /// <summary>The next daily run of this player counts on the board.</summary>
    public bool NextIsRanked => Attempt != "practice";

    public const string BoardPrefix = "daily-";

    /// <summary>Reads the server's answer; a field missing or of the wrong kind is a <see cref="FormatException"/>.</summary>
    public static DailyInfo Parse(string json)
    {
        DailyAnswer? answer;
        try
        {
            answer = JsonSerializer.Deserialize(json, WireJson.Default.DailyAnswer);
        }
        catch (JsonException e)
        {
            throw Unreadable(e.Message, e);
        }
        return From(answer ?? throw Unreadable("it is null"));
    }

    /// <summary>The server's answer as the game keeps it; a <see cref="FormatException"/> when it is not one day's run.</summary>
    public static DailyInfo From(DailyAnswer a)
    {
        string date = a.Date ?? throw Unreadable("no date"), board = a.Board ?? throw Unreadable("no board");
        if (!DateTime.TryParseExact(date, WireFormat.DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _) || board != BoardPrefix + date)
            throw new FormatException($"the daily run of '{date}' on '{board}' is not one day's");
        DateTime starts, ends;
        try
        {
            (starts, ends) = (WireFormat.ParseDate(a.StartsAt), WireFormat.ParseDate(a.EndsAt));
        }
        catch (FormatException e)
        {
            throw Unreadable(e.Message, e);
        }
        return new DailyInfo(date, board, starts, ends, a.Loadout ?? "")
        {
            Attempt = a.Attempt,
            Rank = a.Rank,
            Players = a.Players,
            Best = a.Best is { } b ? new DailyBest(b.Player ?? "", b.Score, b.SurvivedSeconds, b.Replay ?? "") : null,
        };
    }

    private static FormatException Unreadable(string why, Exception? inner = null) => new("the daily answer cannot be read: " + why, inner);

    /// <summary>
    /// The one line a daily run leaves to share: "Whirlblade daily 2026-12-30 — 2:31, 61 kills, rank 12 of 340";
    /// "practice" in place of the rank for a practice run, nothing when the rank is not known.
    /// </summary>
    public static string ResultLine(string date, double survivedSeconds, int kills, bool ranked, long? rank, long players)
    {
        int s = (int)Math.Floor(Math.Max(0, survivedSeconds));
        var line = string.Create(CultureInfo.InvariantCulture,
            $"Whirlblade daily {date} \u2014 {s / 60}:{s % 60:00}, {kills} {(kills == 1 ? "kill" : "kills")}");
        if (!ranked) return line + ", practice";
        return rank is { } r ? line + ", " + OnlineGamesService.RankOf(r, players) : line;
    }
}
