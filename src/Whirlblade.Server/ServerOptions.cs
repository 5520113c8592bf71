using System.Globalization;
using Whirlblade.Game.Replays;

namespace Whirlblade.Server;

/// <summary>
/// What the server is started with, read from its configuration: each is a command-line flag
/// (<c>--data-dir DIR</c>, <c>--workers 8</c>) or a test's setting.
/// </summary>
public sealed record ServerOptions
{
    public const string DefaultUrl = "http://127.0.0.1:5080";
    /// <summary>The largest replay a submission may carry.</summary>
    public const int MaxReplayBytes = 2 * 1024 * 1024;

    /// <summary>Where the SQLite database lives (ignored with <see cref="Database"/>).</summary>
    public required string DataDir { get; init; }
    /// <summary>A PostgreSQL connection string; empty: SQLite in <see cref="DataDir"/>.</summary>
    public string? Database { get; init; }
    /// <summary>Verification worker processes (about one per core).</summary>
    public int Workers { get; init; } = Math.Max(1, Environment.ProcessorCount);
    /// <summary>Submissions that may wait for a free worker before more are refused with 503.</summary>
    public int QueueLength { get; init; }
    /// <summary>Wall-clock seconds one replay may take to verify; a worker past it is killed and replaced.</summary>
    public double VerifyTimeoutSeconds { get; init; } = 10;
    /// <summary>
    /// Wall-clock seconds added to <see cref="VerifyTimeoutSeconds"/> per minute of play a run may have
    /// lasted (a minute of play verifies in about 0.2 s).
    /// </summary>
    public double VerifySecondsPerMinute { get; init; } = 1;
    /// <summary>Requests per client address per minute (all endpoints); submissions have their own, lower limit.</summary>
    public int RequestsPerMinute { get; init; } = 1200;
    /// <summary>Score submissions per player per minute.</summary>
    public int SubmissionsPerMinute { get; init; } = 30;
    /// <summary>Player sign-ups per client address per hour.</summary>
    public int SignUpsPerHour { get; init; } = 30;
    /// <summary>What this process does: serve and verify, only serve, or only verify (no HTTP).</summary>
    public ServerRole Role { get; init; } = ServerRole.All;
    /// <summary>How long a submission's answer waits for its verification before it is 202 with a status URL.</summary>
    public double WaitSeconds { get; init; } = 5;
    /// <summary>How long claimed work stays a verifier's without a renewal; then another verifier takes it.</summary>
    public double LeaseSeconds { get; init; } = 10;
    /// <summary>Days unranked runs, refused submissions and their replays are kept.</summary>
    public double RetentionDays { get; init; } = 30;
    /// <summary>Log entries as JSON lines instead of text lines.</summary>
    public bool JsonLogs { get; init; }

    /// <summary>The largest sign-up body (a name of 24 characters fits many times over).</summary>
    public const int MaxSignUpBytes = 4096;
    /// <summary>The request headers an answer is given for (431 with an error body beyond); Kestrel itself closes past twice that.</summary>
    public const int MaxHeaderBytes = 32 * 1024;
    /// <summary>The boards this server keeps (added to its table of boards at start); a run names one of them.</summary>
    public IReadOnlyList<string> Boards { get; init; } = [DefaultBoard];
    /// <summary>The secret the days' seeds are made from (every API instance the same); empty: the data folder's own.</summary>
    public string? DailySecret { get; init; }
    /// <summary>How long a ticket may be used after it was issued.</summary>
    public TimeSpan TicketLifetime { get; init; } = TimeSpan.FromHours(1);
    /// <summary>Unused tickets (not expired) a player may hold at once.</summary>
    public int OpenTickets { get; init; } = 10;
    /// <summary>Verifications of one player per hour that may end refused or timed out; past that, 429.</summary>
    public int RefusalsPerHour { get; init; } = 10;
    /// <summary>Seconds a run may last beyond its ticket's age (clocks, the upload).</summary>
    public double TimeSlackSeconds { get; init; } = 5;
    /// <summary>Real seconds a run may stand still (paused, the tutorial) and still count.</summary>
    public double MaxPausedSeconds { get; init; } = VerifyLimits.DefaultMaxPausedSeconds;
    /// <summary>
    /// Lifts the real-time bound (a run lasting no longer than its ticket's age): headless runs, as fast
    /// as the machine, are ranked. For tests and CI only.
    /// </summary>
    public bool AllowFastRuns { get; init; }

    public const string DefaultBoard = "whirlblade-main";
    public const string AllowFastRunsFlag = "--allow-fast-runs";

    /// <summary>
    /// The bounds of one run's verification: its frames may add up to the ticket's age (capped at the
    /// ticket's life) plus the slack, or without a ticket (or with <see cref="AllowFastRuns"/>) the life plus the slack.
    /// </summary>
    public VerifyLimits LimitsFor(TimeSpan? ticketAge)
    {
        var age = ticketAge is { } a && !AllowFastRuns ? (a < TicketLifetime ? a : TicketLifetime) : TicketLifetime;
        return new VerifyLimits(Math.Max(0, age.TotalSeconds) + TimeSlackSeconds, MaxPausedSeconds);
    }

    public static ServerOptions From(IConfiguration config)
    {
        int Int(string key, int fallback, int min)
        {
            var v = config[key];
            if (string.IsNullOrEmpty(v)) return fallback;
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min)
                throw new ArgumentException($"--{key} needs a whole number {min} or more, not '{v}'");
            return n;
        }
        double Seconds(string key, double fallback, bool zeroAllowed = false)
        {
            var v = config[key];
            if (string.IsNullOrEmpty(v)) return fallback;
            if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s < 0 || (s == 0 && !zeroAllowed))
                throw new ArgumentException($"--{key} needs a number of seconds {(zeroAllowed ? "0 or more" : "above 0")}, not '{v}'");
            return s;
        }
        double Days(string key, double fallback)
        {
            var v = config[key];
            if (string.IsNullOrEmpty(v)) return fallback;
            if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || !double.IsFinite(d) || !(d > 0))
                throw new ArgumentException($"--{key} needs a number of days above 0, not '{v}'");
            return d;
        }
        string? database = string.IsNullOrWhiteSpace(config["database"]) ? null : config["database"];
        var role = config["role"] switch
        {
            null or "" or "all" => ServerRole.All,
            "api" => ServerRole.Api,
            "verifier" => ServerRole.Verifier,
            var other => throw new ArgumentException($"--role is all, api or verifier, not '{other}'"),
        };
        if (role != ServerRole.All && database is null)
            throw new ArgumentException($"--role {config["role"]} needs --database (PostgreSQL): with SQLite the server verifies in its own workers");
        bool json = config["log-format"] switch
        {
            null or "" or "text" => false,
            "json" => true,
            var other => throw new ArgumentException($"--log-format is text or json, not '{other}'"),
        };
        foreach (var proxy in (config["forwarded-from"] ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (!System.Net.IPAddress.TryParse(proxy, out _))
                throw new ArgumentException($"--forwarded-from takes IP addresses separated by commas, not '{proxy}'");
        double seconds = Seconds("verify-timeout", 10);
        var boards = (config["boards"] ?? DefaultBoard).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var b in boards)
        {
            if (!Names.IsBoardId(b)) throw new ArgumentException($"--boards: '{b}' is not a board id (1 to 64 letters, digits, '-', '_' or '.')");
            if (DailyRule.IsDaily(b))
                throw new ArgumentException($"--boards: '{b}': the boards '{DailyRule.BoardPrefix}...' are the daily runs', made by the server itself");
        }
        var fast = config["allow-fast-runs"];
        if (!string.IsNullOrEmpty(fast) && !bool.TryParse(fast, out _)) throw new ArgumentException($"--allow-fast-runs takes no value, not '{fast}'");
        int workers = Int("workers", Math.Max(1, Environment.ProcessorCount), 1);
        return new ServerOptions
        {
            DataDir = ResolveDataDir(config["data-dir"]),
            Database = database,
            Workers = workers,
            QueueLength = Int("queue", workers * 8, 0),
            VerifyTimeoutSeconds = seconds,
            VerifySecondsPerMinute = Seconds("verify-seconds-per-minute", 1, zeroAllowed: true),
            WaitSeconds = Seconds("wait", 5, zeroAllowed: true),
            LeaseSeconds = Seconds("lease", 10),
            RetentionDays = Days("retention-days", 30),
            Role = role,
            JsonLogs = json,
            RequestsPerMinute = Int("requests-per-minute", 1200, 1),
            SubmissionsPerMinute = Int("submissions-per-minute", 30, 1),
            SignUpsPerHour = Int("signups-per-hour", 30, 1),
            Boards = boards.Distinct(StringComparer.Ordinal).ToArray(),
            DailySecret = string.IsNullOrEmpty(config["daily-secret"]) ? null
                : config["daily-secret"]!.Length >= 16 ? config["daily-secret"]
                : throw new ArgumentException("--daily-secret needs at least 16 characters"),
            TicketLifetime = TimeSpan.FromMinutes(Int("ticket-minutes", 60, 1)),
            OpenTickets = Int("open-tickets", 10, 1),
            RefusalsPerHour = Int("refusals-per-hour", 10, 1),
            TimeSlackSeconds = Seconds("time-slack", 5, zeroAllowed: true),
            MaxPausedSeconds = Seconds("max-paused", VerifyLimits.DefaultMaxPausedSeconds),
            AllowFastRuns = bool.TryParse(fast, out bool f) && f,
        };
    }

    /// <summary>The log format alone, read before the host is built (the loggers come first).</summary>
    public static bool JsonLogsFrom(IConfiguration config) => config["log-format"] == "json";

    /// <summary>--data-dir, else $XDG_DATA_HOME/whirlblade-server, else ~/.local/share/whirlblade-server.</summary>
    public static string ResolveDataDir(string? dataDir)
    {
        if (!string.IsNullOrEmpty(dataDir)) return Path.GetFullPath(dataDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "whirlblade-server");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "whirlblade-server");
    }
}

public enum ServerRole { All, Api, Verifier }
