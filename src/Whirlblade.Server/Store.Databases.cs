/*
 * Supplies the two databases behind the Store class: each subclass opens connections, provides its
 * SQL dialect and says how concurrent writers are kept apart. Store's shared queries call
 * OpenAsync for each operation, then splice in the dialect strings and call the lock hooks inside
 * their transactions. SQLite leaves the locks empty and relies on its single writer, while
 * PostgreSQL takes explicit locks and overrides notification and listening too.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Whirlblade.Server;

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
        // WAL mode is recorded in the database file, so setting it once here covers later
        // connections; a path that cannot be opened fails here rather than at the first query.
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
        // Unlike the journal mode, these two settings belong to a connection, so they are applied
        // at each open.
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
        // Pooled connections keep the file open after their callers dispose them. This empties the
        // SQLite pools of the whole process, not just this store's.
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
        // Held until the transaction ends, so a second instance waits here. The number matters
        // only in being the same for all instances.
        cmd.CommandText = "SELECT pg_advisory_xact_lock(74171)";
        await cmd.ExecuteNonQueryAsync(ct);
    }

    protected override async Task LockPlayerAsync(DbConnection c, DbTransaction tx, long playerId, CancellationToken ct)
    {
        await using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        // Makes counting open tickets and inserting one a single step per player: with a limit of
        // 3 and 2 open, two racing requests would otherwise both count 2 and leave 4.
        cmd.CommandText = "SELECT id FROM players WHERE id = @p FOR UPDATE";
        var p = cmd.CreateParameter();
        p.ParameterName = "@p";
        p.Value = playerId;
        cmd.Parameters.Add(p);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// PostgreSQL aborts the transaction on such an error, so a caller inside one must roll back,
    /// as StoreScoreAsync's does.
    /// </summary>
    public override bool IsUniqueViolation(Exception e) => e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public override bool Shared => true;
    /// <summary>
    /// Appended directly after LIMIT 1 in the claim query, hence the leading space.
    /// </summary>
    protected override string SkipLocked => " FOR UPDATE SKIP LOCKED";
    /// <summary>
    /// An integer type keeps CountUseAsync's division whole: 125000 / 60000 * 60000 gives the
    /// window 120000.
    /// </summary>
    protected override string ClockMs => "CAST(EXTRACT(EPOCH FROM clock_timestamp()) * 1000 AS BIGINT)";

    protected override async Task NotifyAsync(DbConnection c, DbTransaction? tx, string channel, string payload, CancellationToken ct)
    {
        await using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        // The function accepts parameters, which a NOTIFY statement does not. Without a
        // transaction it is sent at once.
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
                // LISTEN lasts only as long as its session, so one connection is kept for the loop
                // and each new one subscribes again.
                await using var c = await source.OpenConnectionAsync(ct);
                c.Notification += (_, e) => heard(e.Channel, e.Payload);
                await using (var cmd = new NpgsqlCommand($"LISTEN {WorkChannel}; LISTEN {DoneChannel}", c))
                    await cmd.ExecuteNonQueryAsync(ct);
                // Comes after LISTEN, so nothing falls between the caller's catching up and the
                // subscription; the first connection triggers it too.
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
                // Waits a second before reconnecting, so an unreachable database is not retried in
                // a tight loop.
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
