using System.Globalization;
using System.Text.Json;
using Whirlblade.Game.Economy;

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
        try
        {
            using var doc = JsonDocument.Parse(json);
            var r = doc.RootElement;
            string date = r.GetProperty("date").GetString() ?? throw new FormatException("no date");
            string board = r.GetProperty("board").GetString() ?? throw new FormatException("no board");
            if (!DateTime.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _) || board != BoardPrefix + date)
                throw new FormatException($"the daily run of '{date}' on '{board}' is not one day's");
            DailyBest? best = null;
            if (r.TryGetProperty("best", out var b) && b.ValueKind == JsonValueKind.Object)
                best = new DailyBest(b.GetProperty("player").GetString() ?? "", b.GetProperty("score").GetInt64(),
                    b.GetProperty("survivedSeconds").GetDouble(), b.GetProperty("replay").GetString() ?? "");
            return new DailyInfo(date, board, Time(r, "startsAt"), Time(r, "endsAt"), r.GetProperty("loadout").GetString() ?? "")
            {
                Attempt = r.TryGetProperty("attempt", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : null,
                Rank = r.TryGetProperty("rank", out var k) && k.ValueKind == JsonValueKind.Number ? k.GetInt64() : null,
                Players = r.TryGetProperty("players", out var n) && n.ValueKind == JsonValueKind.Number ? n.GetInt64() : 0,
                Best = best,
            };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new FormatException("the daily answer cannot be read: " + e.Message, e);
        }
    }

    private static DateTime Time(JsonElement r, string name) =>
        DateTime.ParseExact(r.GetProperty(name).GetString() ?? "", "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    /// <summary>
    /// The one line a daily run leaves to share: "Whirlblade daily 2026-12-30 — 2:31, 61 kills, rank 12 of 340";
    /// "practice" in place of the rank for a practice run, nothing when the rank is not known.
    /// </summary>
    public static string ResultLine(string date, double survivedSeconds, int kills, bool ranked, long? rank, long players)
    {
        int s = (int)Math.Floor(Math.Max(0, survivedSeconds));
        var line = string.Create(CultureInfo.InvariantCulture, $"Whirlblade daily {date} \u2014 {s / 60}:{s % 60:00}, {kills} {(kills == 1 ? "kill" : "kills")}");
        if (!ranked) return line + ", practice";
        return rank is { } r ? line + ", " + OnlineGamesService.RankOf(r, players) : line;
    }
}
