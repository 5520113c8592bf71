using System.Globalization;

namespace Whirlblade.Server;

/// <summary>
/// What the server is started with, read from its configuration: each is a command-line flag
/// (<c>--data-dir DIR</c>, <c>--workers 8</c>) or a test's setting.
/// </summary>
public sealed class ServerOptions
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
    /// <summary>Requests per client address per minute (all endpoints); submissions have their own, lower limit.</summary>
    public int RequestsPerMinute { get; init; } = 1200;
    /// <summary>Score submissions per player per minute.</summary>
    public int SubmissionsPerMinute { get; init; } = 30;
    /// <summary>Player sign-ups per client address per hour.</summary>
    public int SignUpsPerHour { get; init; } = 30;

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
        double seconds = 10;
        var t = config["verify-timeout"];
        if (!string.IsNullOrEmpty(t) && (!double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || !(seconds > 0)))
            throw new ArgumentException($"--verify-timeout needs a number of seconds above 0, not '{t}'");
        int workers = Int("workers", Math.Max(1, Environment.ProcessorCount), 1);
        return new ServerOptions
        {
            DataDir = ResolveDataDir(config["data-dir"]),
            Database = string.IsNullOrWhiteSpace(config["database"]) ? null : config["database"],
            Workers = workers,
            QueueLength = Int("queue", workers * 8, 0),
            VerifyTimeoutSeconds = seconds,
            RequestsPerMinute = Int("requests-per-minute", 1200, 1),
            SubmissionsPerMinute = Int("submissions-per-minute", 30, 1),
            SignUpsPerHour = Int("signups-per-hour", 30, 1),
        };
    }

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
