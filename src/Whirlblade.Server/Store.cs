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
            $"CREATE TABLE players (id {IdColumn}, name TEXT NOT NULL, name_key TEXT NOT NULL UNIQUE, token_hash TEXT NOT NULL UNIQUE, created_ms BIGINT NOT NULL)",
            $"CREATE TABLE tickets (id TEXT PRIMARY KEY, player_id BIGINT NOT NULL REFERENCES players(id), seed BIGINT NOT NULL, issued_ms BIGINT NOT NULL, used_ms BIGINT NULL)",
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

    /// <summary>Adds the boards that are not in the table yet.</summary>
    public async Task AddBoardsAsync(IEnumerable<string> boards, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        foreach (var b in boards)
            await Exec(c, null, "INSERT INTO boards (id, created_ms) VALUES (@b, @t) ON CONFLICT (id) DO NOTHING", ct, ("@b", b), ("@t", NowMs()));
    }

    public async Task<bool> BoardExistsAsync(string board, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return await Scalar(c, null, "SELECT id FROM boards WHERE id = @b", ct, ("@b", board)) is not (null or DBNull);
    }

    /// <summary>
    /// Issues a ticket for <paramref name="board"/> unless the player already holds <paramref name="maxOpen"/>
    /// unused tickets issued after <paramref name="openSince"/>; then null and the time the oldest of them was issued.
    /// </summary>
    public async Task<(bool issued, DateTime oldestOpen)> IssueTicketAsync(string ticket, long playerId, string board, ulong seed, int maxOpen, DateTime openSince, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await LockPlayerAsync(c, tx, playerId, ct);
        long since = ToMs(openSince);
        await using (var r = await Reader(c, tx, "SELECT COUNT(*), MIN(issued_ms) FROM tickets WHERE player_id = @p AND used_ms IS NULL AND issued_ms >= @s", ct,
            ("@p", playerId), ("@s", since)))
        {
            await r.ReadAsync(ct);
            if (r.GetInt64(0) >= maxOpen) return (false, FromMs(r.GetInt64(1)));
        }
        await Exec(c, tx, "INSERT INTO tickets (id, player_id, board, seed, issued_ms) VALUES (@i, @p, @b, @s, @t)", ct,
            ("@i", ticket), ("@p", playerId), ("@b", board), ("@s", (long)seed), ("@t", NowMs()));
        await tx.CommitAsync(ct);
        return (true, default);
    }

    public async Task<TicketRow?> TicketAsync(string ticket, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var r = await Reader(c, "SELECT id, player_id, board, seed, issued_ms, used_ms FROM tickets WHERE id = @i", ct, ("@i", ticket));
        return await r.ReadAsync(ct)
            ? new TicketRow(r.GetString(0), r.GetInt64(1), r.IsDBNull(2) ? null : r.GetString(2), (ulong)r.GetInt64(3), FromMs(r.GetInt64(4)), !r.IsDBNull(5))
            : null;
    }

    public async Task<bool> ReplayKnownAsync(string replayHash, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return await Scalar(c, null, "SELECT id FROM scores WHERE replay_hash = @h", ct, ("@h", replayHash)) is not (null or DBNull);
    }

    /// <summary>
    /// Keeps a verified run and uses up its ticket, in one transaction: of two submissions racing on one
    /// ticket or one replay, exactly one is stored. The rank is null for a run without a ticket (unranked).
    /// </summary>
    public async Task<(StoreOutcome outcome, long id, long? rank)> StoreScoreAsync(NewScore s, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        var stored = await StoreScoreAsync(c, tx, s, ct);
        if (stored.outcome == StoreOutcome.Stored) await tx.CommitAsync(ct);
        else await tx.RollbackAsync(ct);
        return stored;
    }

    /// <summary>The same inside the caller's transaction, which commits it (or rolls it back when the outcome is not Stored).</summary>
    private async Task<(StoreOutcome outcome, long id, long? rank)> StoreScoreAsync(DbConnection c, DbTransaction tx, NewScore s, CancellationToken ct)
    {
        long now = NowMs();
        if (s.Ticket is not null)
        {
            int claimed = await Exec(c, tx,
                "UPDATE tickets SET used_ms = @t WHERE id = @i AND player_id = @p AND seed = @s AND board = @b AND issued_ms >= @since AND used_ms IS NULL", ct,
                ("@t", now), ("@i", s.Ticket), ("@p", s.PlayerId), ("@s", (long)s.Seed), ("@b", s.Board), ("@since", ToMs(s.TicketIssuedAfter)));
            if (claimed != 1) return (StoreOutcome.TicketRefused, 0, null);
        }
        // A ticket ranks its run, unless it is a daily practice ticket (the player's later runs of a day).
        bool ranked = s.Ticket is not null && !await PracticeTicketAsync(c, tx, s.Ticket, ct);
        long id;
        try
        {
            id = Convert.ToInt64(await Scalar(c, tx,
                "INSERT INTO scores (board, player_id, score, frames, survived_s, kills, state_hash, game_version, ranked, ticket, seed, replay_hash, created_ms, loadout) " +
                "VALUES (@b, @p, @sc, @f, @sv, @k, @sh, @gv, @r, @ti, @sd, @rh, @t, @l) RETURNING id", ct,
                ("@b", s.Board), ("@p", s.PlayerId), ("@sc", s.Score), ("@f", s.Frames), ("@sv", s.SurvivedSeconds), ("@k", s.Kills),
                ("@sh", s.StateHash), ("@gv", s.GameVersion), ("@r", ranked ? 1 : 0), ("@ti", (object?)s.Ticket ?? DBNull.Value),
                ("@sd", (long)s.Seed), ("@rh", s.ReplayHash), ("@t", now), ("@l", s.Loadout)));
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            return (StoreOutcome.Duplicate, 0, null);
        }
        await Exec(c, tx, "INSERT INTO replays (score_id, data) VALUES (@i, @d)", ct, ("@i", id), ("@d", s.Replay));
        long? rank = ranked ? await RankAsync(c, tx, s.Board, s.Score, id, ct) : null;
        return (StoreOutcome.Stored, id, rank);
    }

    /// <summary>
    /// Ranked runs of a board, best first; equal scores in the order they were stored. With
    /// <paramref name="loadout"/>, only the runs of that loadout, ranked among themselves.
    /// </summary>
    public async Task<List<TopRow>> TopAsync(string board, int limit, CancellationToken ct, string? loadout = null)
    {
        await using var c = await OpenAsync(ct);
        await using var r = await Reader(c,
            "SELECT s.id, p.name, s.score, s.created_ms, s.loadout FROM scores s JOIN players p ON p.id = s.player_id " +
            "WHERE s.board = @b AND s.ranked = 1" + (loadout is null ? "" : " AND s.loadout = @l") + " ORDER BY s.score DESC, s.id LIMIT @n", ct,
            [("@b", board), ("@n", limit), .. loadout is null ? Array.Empty<(string, object)>() : [("@l", loadout)]]);
        var rows = new List<TopRow>();
        while (await r.ReadAsync(ct))
            rows.Add(new TopRow(rows.Count + 1, r.GetString(1), r.GetInt64(2), r.GetString(4), FromMs(r.GetInt64(3)), r.GetInt64(0)));
        return rows;
    }

    /// <summary>A player's best ranked run on a board and its rank; null when the player has none there.</summary>
    public async Task<BestRow?> BestAsync(string board, string player, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        long id, score, ms;
        string name, loadout;
        await using (var r = await Reader(c,
            "SELECT s.id, p.name, s.score, s.created_ms, s.loadout FROM scores s JOIN players p ON p.id = s.player_id " +
            "WHERE p.name_key = @k AND s.board = @b AND s.ranked = 1 ORDER BY s.score DESC, s.id LIMIT 1", ct,
            ("@k", Names.Key(player)), ("@b", board)))
        {
            if (!await r.ReadAsync(ct)) return null;
            (id, name, score, ms, loadout) = (r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetString(4));
        }
        return new BestRow(name, score, loadout, await RankAsync(c, null, board, score, id, ct), FromMs(ms), id);
    }

    public async Task<bool> PlayerExistsAsync(string name, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return await Scalar(c, null, "SELECT id FROM players WHERE name_key = @k", ct, ("@k", Names.Key(name))) is not (null or DBNull);
    }

    public async Task<byte[]?> ReplayAsync(long scoreId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return await Scalar(c, null, "SELECT data FROM replays WHERE score_id = @i", ct, ("@i", scoreId)) as byte[];
    }

    private static async Task<long> RankAsync(DbConnection c, DbTransaction? tx, string board, long score, long id, CancellationToken ct) =>
        1 + Convert.ToInt64(await Scalar(c, tx,
            "SELECT COUNT(*) FROM scores WHERE board = @b AND ranked = 1 AND (score > @s OR (score = @s AND id < @i))", ct,
            ("@b", board), ("@s", score), ("@i", id)));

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

/// <summary>SQLite in one file, written ahead in a log so that readers never wait for a writer.</summary>
public sealed class SqliteStore : Store
{
    private readonly string connectionString;

    public SqliteStore(string path)
    {
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30, // seconds a statement waits for a busy database
        }.ToString();
        using var c = new SqliteConnection(connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode=WAL";
        cmd.ExecuteNonQuery();
    }

    public override string Kind => "sqlite";
    protected override string IdColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";
    protected override string BlobType => "BLOB";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync(ct);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA foreign_keys=ON; PRAGMA synchronous=NORMAL";
        await cmd.ExecuteNonQueryAsync(ct);
        return c;
    }

    protected override Task LockForMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct) => Task.CompletedTask;

    // A SQLite transaction holds the database's write lock from its start (BEGIN IMMEDIATE).
    protected override Task LockPlayerAsync(DbConnection c, DbTransaction tx, long playerId, CancellationToken ct) => Task.CompletedTask;

    public override bool IsUniqueViolation(Exception e) => e is SqliteException { SqliteErrorCode: 19 };

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}

/// <summary>PostgreSQL, which several server instances can share.</summary>
public sealed class PostgresStore(string connectionString) : Store
{
    private readonly NpgsqlDataSource source = NpgsqlDataSource.Create(connectionString);

    public override string Kind => "postgresql";
    protected override string IdColumn => "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY";
    protected override string BlobType => "BYTEA";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) => await source.OpenConnectionAsync(ct);

    protected override async Task LockForMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct)
    {
        await using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT pg_advisory_xact_lock(74171)";
        await cmd.ExecuteNonQueryAsync(ct);
    }

    protected override async Task LockPlayerAsync(DbConnection c, DbTransaction tx, long playerId, CancellationToken ct)
    {
        await using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT id FROM players WHERE id = @p FOR UPDATE";
        var p = cmd.CreateParameter();
        p.ParameterName = "@p";
        p.Value = playerId;
        cmd.Parameters.Add(p);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public override bool IsUniqueViolation(Exception e) => e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public override bool Shared => true;
    protected override string SkipLocked => " FOR UPDATE SKIP LOCKED";
    protected override string ClockMs => "CAST(EXTRACT(EPOCH FROM clock_timestamp()) * 1000 AS BIGINT)";

    protected override async Task NotifyAsync(DbConnection c, DbTransaction? tx, string channel, string payload, CancellationToken ct)
    {
        await using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT pg_notify(@c, @p)";
        cmd.Parameters.Add(new NpgsqlParameter("@c", channel));
        cmd.Parameters.Add(new NpgsqlParameter("@p", payload));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public override async Task ListenAsync(Action<string, string> heard, CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await using var c = await source.OpenConnectionAsync(ct);
                c.Notification += (_, e) => heard(e.Channel, e.Payload);
                await using (var cmd = new NpgsqlCommand($"LISTEN {WorkChannel}; LISTEN {DoneChannel}", c))
                    await cmd.ExecuteNonQueryAsync(ct);
                heard("", "");
                while (!ct.IsCancellationRequested)
                {
                    // A quiet connection is asked something now and then, so that a dead one is noticed.
                    if (!await c.WaitAsync(TimeSpan.FromSeconds(5), ct))
                        await using (var ping = new NpgsqlCommand("SELECT 1", c)) await ping.ExecuteScalarAsync(ct);
                }
            }
            catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException or InvalidOperationException && !ct.IsCancellationRequested)
            {
                try { await Task.Delay(1000, ct); } catch (OperationCanceledException) { return; }
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}
