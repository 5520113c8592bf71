using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Whirlblade.Server;

public sealed record PlayerRow(long Id, string Name);
/// <summary>A ticket: whose, for which board (null for a ticket issued before tickets named one), its seed, when issued, whether used.</summary>
public sealed record TicketRow(string Id, long PlayerId, string? Board, ulong Seed, DateTime Issued, bool Used);
public sealed record TopRow(long Rank, string Player, long Score, string Loadout, DateTime Date, long Replay);
public sealed record BestRow(string Player, long Score, string Loadout, long Rank, DateTime Date, long Replay);

/// <summary>
/// A verified run to keep: what the server computed (the score is the score gained in the run), its
/// loadout, and the replay it computed it from. A ticket must still be unused, of this board and issued
/// at or after <see cref="TicketIssuedAfter"/>.
/// </summary>
public sealed record NewScore(string Board, long PlayerId, long Score, long Frames, double SurvivedSeconds, long Kills,
    string StateHash, string GameVersion, string? Ticket, ulong Seed, string ReplayHash, byte[] Replay, string Loadout, DateTime TicketIssuedAfter);

public enum StoreOutcome { Stored, Duplicate, TicketRefused }

/// <summary>
/// The leaderboard's database: SQLite in the data folder, or PostgreSQL shared by several server
/// instances. Every statement is parameterised; the two databases differ only in a few type names and
/// in how the schema migration is locked. The server keeps nothing between requests but this.
/// </summary>
public abstract partial class Store : IAsyncDisposable
{
    public const string SqliteFileName = "leaderboard.db";

    public abstract string Kind { get; }
    protected abstract string IdColumn { get; }
    protected abstract string BlobType { get; }
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);
    /// <summary>Holds other instances off while this one migrates the schema (inside its transaction).</summary>
    protected abstract Task LockForMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct);
    /// <summary>Holds other requests of one player off until the transaction ends (a count, then an insert).</summary>
    protected abstract Task LockPlayerAsync(DbConnection c, DbTransaction tx, long playerId, CancellationToken ct);
    public abstract bool IsUniqueViolation(Exception e);
    public abstract ValueTask DisposeAsync();

    public static Store Open(ServerOptions options)
    {
        if (options.Database is not null) return new PostgresStore(options.Database);
        Directory.CreateDirectory(options.DataDir);
        return new SqliteStore(Path.Combine(options.DataDir, SqliteFileName));
    }

    /// <summary>The schema, one step per version; a database at version N gets the steps after N, once.</summary>
    private string[][] Migrations() =>
    [
        [
            $"CREATE TABLE players (id {IdColumn}, name TEXT NOT NULL, name_key TEXT NOT NULL UNIQUE, token_hash TEXT NOT NULL UNIQUE, " +
                "created_ms BIGINT NOT NULL)",
            "CREATE TABLE tickets (id TEXT PRIMARY KEY, player_id BIGINT NOT NULL REFERENCES players(id), seed BIGINT NOT NULL, " +
                "issued_ms BIGINT NOT NULL, used_ms BIGINT NULL)",
            "CREATE INDEX tickets_player ON tickets (player_id)",
            $"CREATE TABLE scores (id {IdColumn}, board TEXT NOT NULL, player_id BIGINT NOT NULL REFERENCES players(id), score BIGINT NOT NULL, " +
                "frames BIGINT NOT NULL, survived_s DOUBLE PRECISION NOT NULL, kills BIGINT NOT NULL, state_hash TEXT NOT NULL, " +
                "game_version TEXT NOT NULL, ranked INTEGER NOT NULL, ticket TEXT NULL UNIQUE, seed BIGINT NOT NULL, " +
                "replay_hash TEXT NOT NULL UNIQUE, created_ms BIGINT NOT NULL)",
            "CREATE INDEX scores_top ON scores (board, ranked, score DESC, id)",
            "CREATE INDEX scores_player ON scores (player_id, board, ranked, score DESC, id)",
            $"CREATE TABLE replays (score_id BIGINT PRIMARY KEY REFERENCES scores(id), data {BlobType} NOT NULL)",
        ],
        [
            // Boards exist because the server was configured with them; a ticket is good on its own board;
            // a run keeps the loadout it was played with.
            "CREATE TABLE boards (id TEXT PRIMARY KEY, created_ms BIGINT NOT NULL)",
            "ALTER TABLE tickets ADD COLUMN board TEXT NULL",
            "CREATE INDEX tickets_open ON tickets (player_id, used_ms, issued_ms)",
            "ALTER TABLE scores ADD COLUMN loadout TEXT NOT NULL DEFAULT ''",
            "CREATE INDEX scores_loadout ON scores (board, loadout, ranked, score DESC, id)",
        ],
        WorkMigration(),
        DailyMigration(),
    ];

    public int SchemaVersion => Migrations().Length;

    /// <summary>Creates the schema or brings it up to date; safe when several instances start at once.</summary>
    public async Task MigrateAsync(CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await LockForMigrationAsync(c, tx, ct);
        await Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
        var current = await Scalar(c, tx, "SELECT MAX(version) FROM schema_version", ct);
        int have = current is null or DBNull ? 0 : Convert.ToInt32(current);
        var steps = Migrations();
        if (have > steps.Length)
            throw new InvalidOperationException($"the database has schema version {have}, newer than this server's {steps.Length}; start a newer server");
        for (int v = have; v < steps.Length; v++)
        {
            foreach (var sql in steps[v]) await Exec(c, tx, sql, ct);
            await Exec(c, tx, "INSERT INTO schema_version (version) VALUES (@v)", ct, ("@v", v + 1));
        }
        await tx.CommitAsync(ct);
    }

    public async Task<bool> PingAsync(CancellationToken ct)
    {
        try
        {
            await using var c = await OpenAsync(ct);
            return Convert.ToInt32(await Scalar(c, null, "SELECT 1", ct)) == 1;
        }
        catch (DbException)
        {
            return false;
        }
    }

    /// <summary>A new player, or null when the name (in any case) is taken.</summary>
    public async Task<PlayerRow?> CreatePlayerAsync(string name, string tokenHash, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        try
        {
            var id = await Scalar(c, null, "INSERT INTO players (name, name_key, token_hash, created_ms) VALUES (@n, @k, @h, @t) RETURNING id", ct,
                ("@n", name), ("@k", Names.Key(name)), ("@h", tokenHash), ("@t", NowMs()));
            return new PlayerRow(Convert.ToInt64(id), name);
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            return null;
        }
    }

    public async Task<PlayerRow?> PlayerByTokenHashAsync(string tokenHash, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var r = await Reader(c, "SELECT id, name FROM players WHERE token_hash = @h", ct, ("@h", tokenHash));
        return await r.ReadAsync(ct) ? new PlayerRow(r.GetInt64(0), r.GetString(1)) : null;
    }


    private static long NowMs() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    private static long ToMs(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
    private static DateTime FromMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime;

    private static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, (string name, object value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            if (value is byte[]) p.DbType = DbType.Binary;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    private static async Task<int> Exec(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    private static async Task<object?> Scalar(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteScalarAsync(ct);
    }

    private static Task<DbDataReader> Reader(DbConnection c, string sql, CancellationToken ct, params (string, object)[] args) =>
        Reader(c, null, sql, ct, args);

    private static async Task<DbDataReader> Reader(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] args)
    {
        var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteReaderAsync(CommandBehavior.Default, ct);
    }
}
