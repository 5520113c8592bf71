using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Whirlblade.Server;

/// <summary>
/// The daily run: one board per UTC day (<c>daily-2026-12-30</c>), which exists because this rule
/// makes it, and one seed per day for everyone, HMAC-SHA256 of the date under the server's daily secret
/// (so nobody can know a day's seed before its first ticket). The secret is the <c>--daily-secret</c>
/// setting (<c>WHIRLBLADE_DAILY_SECRET</c>), else a file in the data folder made on first start,
/// readable by the server's user only; it is never answered, logged or kept in the database. The
/// day's seed is kept in the database at the day's first ticket, so instances agree on it.
/// </summary>
public sealed class DailyRule
{
    public const string BoardPrefix = "daily-";
    public const string SecretFileName = "daily-secret";
    /// <summary>The loadout every daily run starts with: the free Knight and the sword, no upgrades.</summary>
    public const string Loadout = "knight-sword";
    private const int SecretBytes = 32;

    private readonly byte[] secret;
    private readonly TimeProvider clock;

    public DailyRule(byte[] secret, TimeProvider clock)
    {
        if (secret.Length < 16) throw new ArgumentException("the daily secret needs at least 16 bytes");
        this.secret = secret;
        this.clock = clock;
    }

    public static DailyRule From(ServerOptions options, TimeProvider clock, ILogger log) =>
        new(options.DailySecret is { Length: > 0 } s ? Encoding.UTF8.GetBytes(s) : SecretFromFolder(options.DataDir, log), clock);

    /// <summary>The data folder's secret, made (random, readable by this user only) when there is none.</summary>
    internal static byte[] SecretFromFolder(string dataDir, ILogger log)
    {
        Directory.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, SecretFileName);
        if (!File.Exists(path))
        {
            var fresh = Convert.ToHexString(RandomNumberGenerator.GetBytes(SecretBytes));
            var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            try
            {
                using var w = new StreamWriter(path, Encoding.ASCII, create);
                w.Write(fresh);
                log.LogInformation("daily runs: a new daily secret was made in the data folder ({File})", SecretFileName);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another instance made it at the same moment: theirs is read below.
            }
        }
        var info = new FileInfo(path);
        if (info.LinkTarget is not null || info.Length is < 32 or > 1024)
            throw new InvalidOperationException(
                $"{path} is not the daily secret this server writes (a file of 64 hex digits); move it away or set --daily-secret");
        return Encoding.ASCII.GetBytes(File.ReadAllText(path).Trim());
    }

    public DateTime UtcNow => clock.GetUtcNow().UtcDateTime;

    private DateOnly ensured;

    /// <summary>Today's board, made in the table of boards the first time it is asked for (by any instance: each adds it if missing).</summary>
    public async Task<string> TodayBoardAsync(Store store, CancellationToken ct)
    {
        var today = Today;
        string board = Board(today);
        if (ensured != today)
        {
            await store.AddBoardsAsync([board], ct);
            ensured = today;
        }
        return board;
    }

    /// <summary>Today in UTC.</summary>
    public DateOnly Today => DateOnly.FromDateTime(UtcNow);

    public static string Board(DateOnly day) => BoardPrefix + Date(day);

    public static string Date(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The day of a daily board's id, or null for any other board.</summary>
    public static DateOnly? DayOf(string board) =>
        board.StartsWith(BoardPrefix, StringComparison.Ordinal) && board.Length == BoardPrefix.Length + 10
        && DateOnly.TryParseExact(board.AsSpan(BoardPrefix.Length), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d : null;

    public static bool IsDaily(string board) => board.StartsWith(BoardPrefix, StringComparison.Ordinal);

    public static DateTime StartsAt(DateOnly day) => day.ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc);

    /// <summary>The day's seed: below 2^53 like every seed the server issues, so that JSON readers get it exactly.</summary>
    public ulong Seed(DateOnly day)
    {
        var mac = HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes("whirlblade-daily:" + Date(day)));
        return System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(mac) & ((1UL << 53) - 1);
    }
}
