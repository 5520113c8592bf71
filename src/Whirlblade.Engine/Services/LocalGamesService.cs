using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Whirlblade.Engine;

/// <summary>
/// A games service on this machine: it signs in as the local user and keeps every reported score with
/// its date in <c>leaderboard.json</c> of the data folder (written atomically, see <see cref="AtomicFile"/>):
/// <c>{"version": 1, "boards": {"id": [{"score": 42, "player": "name", "date": "2026-01-01T12:00:00Z"}]}}</c>.
/// Without a data folder the boards live in memory only. A file that cannot be read (and whose backup
/// cannot either) is left as it is: sign-in then reports an internal error and reports fail, so a
/// damaged file is never overwritten with a board that has lost its scores.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    public const string FileName = "leaderboard.json";
    public const int FileVersion = 1;
    /// <summary>Entries the leaderboard screen lists.</summary>
    public const int ScreenRows = 10;

    private readonly SortedDictionary<string, List<LeaderboardEntry>> boards = new(StringComparer.Ordinal);
    private readonly Action<string> log;
    private readonly WriteFailures failures;
    private readonly Func<DateTime> utcNow;
    private bool usable = true;
    private bool signedIn;

    public string? FilePath { get; }
    public string PlayerName { get; }
    public bool DebugLogEnabled { get; set; }
    /// <summary>The leaderboard the screen shows.</summary>
    public string ScreenLeaderboardId { get; set; } = "whirlblade-main";
    public ILeaderboardScreen? Screen { get; set; }
    public bool IsSignedIn => signedIn;
    /// <summary>False when the file could not be read: nothing is kept or written.</summary>
    public bool IsUsable => usable;

    /// <param name="failures">Where a write that fails is reported (once, until one succeeds again); by default the log.</param>
    public LocalGamesService(string? dataDirectory, string playerName, Action<string> log, Func<DateTime>? utcNow = null, WriteFailures? failures = null)
    {
        FilePath = dataDirectory is null ? null : Path.Combine(dataDirectory, FileName);
        PlayerName = string.IsNullOrWhiteSpace(playerName) ? "Player" : playerName;
        this.log = log;
        this.failures = failures ?? new WriteFailures(log);
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        Load();
    }

    private void Write(string line)
    {
        if (DebugLogEnabled) log("games service: " + line);
    }

    private void Load()
    {
        if (FilePath is null) return;
        bool damaged = false;
        var read = AtomicFile.Read(FilePath, text => Parse(text, log), line => { damaged = true; log(line); });
        if (read is not null)
        {
            foreach (var (id, entries) in read) boards[id] = entries;
            ClampFutureDates();
            return;
        }
        if (damaged)
        {
            usable = false;
            log("leaderboard: no readable leaderboard file; scores are not kept until it is repaired or removed");
        }
    }

    /// <summary>How far past now an entry's date may lie and still be taken as written.</summary>
    public static readonly TimeSpan FutureSlack = TimeSpan.FromDays(1);

    /// <summary>Dates later than tomorrow (a clock that was wrong, a hand-edited file) read as now, in one log line.</summary>
    private void ClampFutureDates()
    {
        var now = TruncateToSeconds(utcNow());
        int count = 0;
        DateTime latest = default;
        foreach (var list in boards.Values)
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].date <= now + FutureSlack) continue;
                count++;
                if (list[i].date > latest) latest = list[i].date;
                list[i] = list[i] with { date = now };
            }
        if (count > 0)
            log(string.Create(CultureInfo.InvariantCulture,
                $"leaderboard: {count} entries are dated later than tomorrow (up to {FormatDate(latest)}); they read as {FormatDate(now)}"));
    }

    public void Authenticate(Action<SignInStatus> onResult)
    {
        signedIn = usable;
        Write(usable ? "signed in as " + PlayerName : "sign-in failed: the leaderboard file cannot be used");
        onResult(usable ? SignInStatus.Success : SignInStatus.InternalError);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> onResult)
    {
        if (!usable || string.IsNullOrEmpty(leaderboardId))
        {
            onResult(false);
            return;
        }
        if (!boards.TryGetValue(leaderboardId, out var list)) boards[leaderboardId] = list = new List<LeaderboardEntry>();
        var entry = new LeaderboardEntry(score, PlayerName, TruncateToSeconds(utcNow()));
        list.Add(entry);
        bool kept = Save();
        if (!kept) list.RemoveAt(list.Count - 1);
        Write($"score {score} to {leaderboardId}: {(kept ? "kept" : "not kept")}");
        onResult(kept);
    }

    public void ShowLeaderboardUI()
    {
        Write("leaderboard screen for " + ScreenLeaderboardId);
        if (Screen is null) return;
        var top = Top(ScreenLeaderboardId, ScreenRows);
        Screen.Show(ScreenLeaderboardId, top, PlayerBestIndex(top));
    }

    /// <summary>The best <paramref name="count"/> entries, highest score first; equal scores in the order they were reported.</summary>
    public IReadOnlyList<LeaderboardEntry> Top(string leaderboardId, int count)
    {
        if (!boards.TryGetValue(leaderboardId, out var list)) return Array.Empty<LeaderboardEntry>();
        // OrderByDescending is stable, so ties keep report order.
        return list.OrderByDescending(e => e.score).Take(count).ToList();
    }

    public IReadOnlyList<LeaderboardEntry> Entries(string leaderboardId) =>
        boards.TryGetValue(leaderboardId, out var list) ? list : Array.Empty<LeaderboardEntry>();

    /// <summary>Index of this player's best in <paramref name="top"/> (its first entry of the player's name), or -1.</summary>
    public int PlayerBestIndex(IReadOnlyList<LeaderboardEntry> top)
    {
        for (int i = 0; i < top.Count; i++)
            if (top[i].player == PlayerName) return i;
        return -1;
    }

    private bool Save()
    {
        if (FilePath is null) return true;
        try
        {
            AtomicFile.WriteAllText(FilePath, Serialize(boards), log);
            failures.Succeeded(FilePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failures.Failed(FilePath, "leaderboard: could not write " + FileName + ": " + e.Message + "; the last good file stays");
            return false;
        }
    }

    private static DateTime TruncateToSeconds(DateTime t)
    {
        var u = t.Kind == DateTimeKind.Utc ? t : t.ToUniversalTime();
        return new DateTime(u.Ticks - u.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
    }

    public static string FormatDate(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    public static string Serialize(IReadOnlyDictionary<string, List<LeaderboardEntry>> boards)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FileVersion);
            w.WriteStartObject("boards");
            foreach (var (id, entries) in boards.OrderBy(b => b.Key, StringComparer.Ordinal))
            {
                w.WriteStartArray(id);
                foreach (var e in entries)
                {
                    w.WriteStartObject();
                    w.WriteNumber("score", e.score);
                    w.WriteString("player", e.player);
                    w.WriteString("date", FormatDate(e.date));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    /// <summary>
    /// Reads a leaderboard file; anything not in the expected shape is a <see cref="FormatException"/>.
    /// A board named twice (a hand-edited file) keeps the entries of both, with a line to <paramref name="log"/>.
    /// </summary>
    public static Dictionary<string, List<LeaderboardEntry>> Parse(string text, Action<string>? log = null)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the leaderboard file is not an object");
        JsonFields.CheckVersion(root, FileVersion, "the leaderboard file");
        if (log is not null) JsonFields.Unique(root, "leaderboard", log); // a repeated "boards": the last one is read
        if (!root.TryGetProperty("boards", out var boardsEl) || boardsEl.ValueKind != JsonValueKind.Object)
            throw new FormatException("the leaderboard file has no boards");
        var result = new Dictionary<string, List<LeaderboardEntry>>(StringComparer.Ordinal);
        foreach (var board in boardsEl.EnumerateObject())
        {
            if (board.Value.ValueKind != JsonValueKind.Array) throw new FormatException($"board {board.Name} is not a list");
            var list = new List<LeaderboardEntry>();
            foreach (var e in board.Value.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object
                    || !e.TryGetProperty("score", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out long score)
                    || !e.TryGetProperty("player", out var p) || p.ValueKind != JsonValueKind.String
                    || !e.TryGetProperty("date", out var d) || d.ValueKind != JsonValueKind.String
                    || !DateTime.TryParseExact(d.GetString(), "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture,
                        DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
                    throw new FormatException($"an entry of board {board.Name} is not a score, a player and a date");
                list.Add(new LeaderboardEntry(score, p.GetString()!, DateTime.SpecifyKind(date, DateTimeKind.Utc)));
            }
            if (result.TryGetValue(board.Name, out var earlier))
            {
                log?.Invoke($"leaderboard: the board {board.Name} appears more than once; the entries of both are kept");
                earlier.AddRange(list);
            }
            else result[board.Name] = list;
        }
        return result;
    }
}
