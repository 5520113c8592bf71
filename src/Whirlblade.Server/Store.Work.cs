using System.Data.Common;
using Whirlblade.Game.Replays;

namespace Whirlblade.Server;

/// <summary>
/// An upload that passed the checks a header allows, to be verified within <see cref="Limits"/>; its
/// ticket must have been issued at or after <see cref="TicketIssuedAfter"/> (it was good when it came).
/// </summary>
public sealed record NewSubmission(long PlayerId, string Board, string? Ticket, ulong Seed, string ReplayHash, byte[] Replay, VerifyLimits Limits,
    DateTime TicketIssuedAfter);

/// <summary>A submission claimed by one verifier under <see cref="Claim"/> until its lease runs out.</summary>
public sealed record Work(long Id, string Claim, long PlayerId, string Board, string? Ticket, ulong Seed, string ReplayHash, byte[] Replay, int Attempts,
    VerifyLimits Limits, DateTime TicketIssuedAfter);

/// <summary>A submission as its status URL shows it: pending, working, or done with the answer it got.</summary>
public sealed record SubmissionRow(long Id, long PlayerId, string Board, string State, int? Status, string? Outcome, string? Message,
    long? Score, long? Rank, long? ScoreId, long? VerifyMs, string? Loadout)
{
    public bool Done => State == Store.DoneState;
}

/// <summary>
/// Submissions as shared work: every upload is a row, claimed by one verifier at a time under a lease
/// (PostgreSQL: <c>FOR UPDATE SKIP LOCKED</c>, so claimers never wait for each other), and finished in
/// the transaction that stores its score, conditioned on the claim still being held. A verifier that
/// died loses its claim when the lease runs out; the work is claimed again, and a run is ranked once.
/// </summary>
public abstract partial class Store
{
    public const string PendingState = "pending", WorkingState = "working", DoneState = "done";
    /// <summary>Claims of one submission before it is given up as failing every verifier.</summary>
    public const int MaxAttempts = 3;
    public const string WorkChannel = "whirlblade_work", DoneChannel = "whirlblade_done";

    /// <summary>True when several processes may share this database (the work queue and the limits live in it).</summary>
    public virtual bool Shared => false;
    /// <summary>The claim query's row lock: PostgreSQL skips rows another claimer holds; SQLite writes one at a time anyway.</summary>
    protected virtual string SkipLocked => "";
    /// <summary>
    /// The database's own clock in Unix milliseconds, for leases: verifier hosts whose clocks differ
    /// still agree on when a lease ran out.
    /// </summary>
    protected virtual string ClockMs => "CAST((julianday('now') - 2440587.5) * 86400000 AS INTEGER)";

    /// <summary>Sends a notification when the transaction commits (PostgreSQL); nothing on SQLite.</summary>
    protected virtual Task NotifyAsync(DbConnection c, DbTransaction? tx, string channel, string payload, CancellationToken ct) => Task.CompletedTask;

    /// <summary>
    /// Listens to <see cref="WorkChannel"/> and <see cref="DoneChannel"/> until cancelled, calling
    /// <paramref name="heard"/> with each channel and payload (and with an empty channel after each
    /// reconnection, when notifications may have been missed). SQLite has none: it only waits.
    /// </summary>
    public virtual Task ListenAsync(Action<string, string> heard, CancellationToken ct) =>
        Task.Delay(Timeout.Infinite, ct).ContinueWith(_ => { }, TaskScheduler.Default);

    private string[] WorkMigration() =>
    [
        $"CREATE TABLE submissions (id {IdColumn}, player_id BIGINT NOT NULL REFERENCES players(id), board TEXT NOT NULL, ticket TEXT NULL, " +
            $"seed BIGINT NOT NULL, replay_hash TEXT NOT NULL, replay {BlobType} NULL, state TEXT NOT NULL, claim TEXT NULL, lease_until_ms BIGINT NULL, " +
            "attempts INTEGER NOT NULL, status INTEGER NULL, outcome TEXT NULL, message TEXT NULL, score_id BIGINT NULL, score BIGINT NULL, " +
            "rank BIGINT NULL, verify_ms BIGINT NULL, created_ms BIGINT NOT NULL, done_ms BIGINT NULL, max_s DOUBLE PRECISION NOT NULL, " +
            "max_paused_s DOUBLE PRECISION NOT NULL, ticket_after_ms BIGINT NOT NULL, loadout TEXT NULL)",
        // One verification at a time per player, across every instance: a second open submission is refused by the database.
        $"CREATE UNIQUE INDEX submissions_one_open ON submissions (player_id) WHERE state <> '{DoneState}'",
        "CREATE INDEX submissions_refused ON submissions (player_id, done_ms)",
        "CREATE INDEX submissions_work ON submissions (state, id)",
        "CREATE INDEX submissions_hash ON submissions (replay_hash)",
        "CREATE INDEX submissions_player ON submissions (player_id)",
        "CREATE TABLE rate_counts (key TEXT NOT NULL, window_ms BIGINT NOT NULL, count INTEGER NOT NULL, PRIMARY KEY (key, window_ms))",
        "CREATE TABLE verifiers (id TEXT PRIMARY KEY, host TEXT NOT NULL, workers INTEGER NOT NULL, seen_ms BIGINT NOT NULL)",
    ];

    /// <summary>
    /// Keeps an upload as work. Claimed at once by <paramref name="claim"/> when given (the in-process
    /// path verifies it right away), else pending for any verifier, who is told. Null when the player
    /// has a submission open already (one verification at a time).
    /// </summary>
    public async Task<long?> AddSubmissionAsync(NewSubmission s, string? claim, TimeSpan lease, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        long now = NowMs();
        long id;
        try
        {
            id = Convert.ToInt64(await Scalar(c, null,
                "INSERT INTO submissions (player_id, board, ticket, seed, replay_hash, replay, state, claim, lease_until_ms, attempts, created_ms, " +
                "max_s, max_paused_s, ticket_after_ms) " +
                $"VALUES (@p, @b, @t, @s, @h, @r, @st, @c, {ClockMs} + @l, @a, @now, @mx, @mp, @ta) RETURNING id", ct,
                ("@p", s.PlayerId), ("@b", s.Board), ("@t", (object?)s.Ticket ?? DBNull.Value), ("@s", (long)s.Seed), ("@h", s.ReplayHash),
                ("@r", s.Replay), ("@st", claim is null ? PendingState : WorkingState), ("@c", (object?)claim ?? DBNull.Value),
                ("@l", claim is null ? DBNull.Value : (long)lease.TotalMilliseconds), ("@a", claim is null ? 0 : 1), ("@now", now),
                ("@mx", s.Limits.MaxSeconds), ("@mp", s.Limits.MaxPausedSeconds), ("@ta", ToMs(s.TicketIssuedAfter))));
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            return null;
        }
        if (claim is null) await NotifyAsync(c, null, WorkChannel, "", ct);
        return id;
    }

    /// <summary>
    /// The player's verifications that ended refused (or timed out) within <paramref name="window"/>,
    /// and when the oldest of them ended; a full queue is none of the player's doing and is not counted.
    /// </summary>
    public async Task<(long count, DateTime oldest)> RefusalsAsync(long playerId, TimeSpan window, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var r = await Reader(c,
            "SELECT COUNT(*), MIN(done_ms) FROM submissions WHERE player_id = @p AND state = @d AND done_ms >= @t AND status <> 201 AND outcome <> 'busy'", ct,
            ("@p", playerId), ("@d", DoneState), ("@t", NowMs() - (long)window.TotalMilliseconds));
        await r.ReadAsync(ct);
        long n = r.GetInt64(0);
        return (n, n == 0 ? default : FromMs(r.GetInt64(1)));
    }

    /// <summary>
    /// At the start of a server that verifies in process (SQLite): submissions a stopped server left
    /// open are closed, so that their players may send them again; nothing else would ever finish them.
    /// </summary>
    public async Task<int> CloseInterruptedAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return await Exec(c, null,
            "UPDATE submissions SET state = @d, status = 503, outcome = 'busy', message = 'the server stopped while verifying it; send it again', " +
            "done_ms = @t, lease_until_ms = NULL WHERE state <> @d", ct, ("@d", DoneState), ("@t", NowMs()));
    }

    /// <summary>True when a replay with this hash is waiting, being verified, or was kept: another copy is a duplicate.</summary>
    public async Task<bool> SubmissionInFlightAsync(string replayHash, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return await Scalar(c, null, "SELECT id FROM submissions WHERE replay_hash = @h AND state <> @d LIMIT 1", ct,
            ("@h", replayHash), ("@d", DoneState)) is not (null or DBNull);
    }

    /// <summary>The oldest work nobody holds (pending, or its lease ran out), claimed for <paramref name="lease"/>; null when there is none.</summary>
    public async Task<Work?> ClaimWorkAsync(string claim, TimeSpan lease, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var r = await Reader(c,
            $"UPDATE submissions SET state = @w, claim = @c, lease_until_ms = {ClockMs} + @l, attempts = attempts + 1 WHERE id = (" +
            $"SELECT id FROM submissions WHERE state = @p OR (state = @w AND lease_until_ms < {ClockMs}) ORDER BY id LIMIT 1" + SkipLocked + ") " +
            "RETURNING id, player_id, board, ticket, seed, replay_hash, replay, attempts, max_s, max_paused_s, ticket_after_ms", ct,
            ("@w", WorkingState), ("@c", claim), ("@l", (long)lease.TotalMilliseconds), ("@p", PendingState));
        if (!await r.ReadAsync(ct)) return null;
        return new Work(r.GetInt64(0), claim, r.GetInt64(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3), (ulong)r.GetInt64(4),
            r.GetString(5), r.IsDBNull(6) ? [] : (byte[])r.GetValue(6), r.GetInt32(7), new VerifyLimits(r.GetDouble(8), r.GetDouble(9)),
            FromMs(r.GetInt64(10)));
    }

    /// <summary>Gives claimed work back at once (this verifier stops, or its worker died), so that another claims it without waiting for the lease.</summary>
    public async Task ReleaseAsync(Work w, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        if (await Exec(c, null, "UPDATE submissions SET state = @p, claim = NULL, lease_until_ms = NULL WHERE id = @i AND claim = @c AND state = @w", ct,
                ("@p", PendingState), ("@i", w.Id), ("@c", w.Claim), ("@w", WorkingState)) == 1)
            await NotifyAsync(c, null, WorkChannel, "", ct);
    }

    /// <summary>Extends a claim still held; false when it was lost (the lease ran out and another verifier took the work).</summary>
    public async Task<bool> RenewLeaseAsync(Work w, TimeSpan lease, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return await Exec(c, null, $"UPDATE submissions SET lease_until_ms = {ClockMs} + @l WHERE id = @i AND claim = @c AND state = @w", ct,
            ("@l", (long)lease.TotalMilliseconds), ("@i", w.Id), ("@c", w.Claim), ("@w", WorkingState)) == 1;
    }

    /// <summary>
    /// Finishes claimed work: a verified run is stored (its ticket used, ranked or not) in the same
    /// transaction that marks the work done; a refusal is recorded with its answer. Null when the claim
    /// was lost meanwhile: then nothing is written, and the verifier that holds it now finishes it.
    /// </summary>
    public async Task<SubmissionRow?> FinishAsync(Work w, NewScore? verified, ApiError? refusal, long verifyMs, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        if (verified is not null)
        {
            await using var tx = await c.BeginTransactionAsync(ct);
            if (!await HoldAsync(c, tx, w, ct))
            {
                await tx.RollbackAsync(ct);
                return null;
            }
            var (outcome, id, rank) = await StoreScoreAsync(c, tx, verified, ct);
            if (outcome == StoreOutcome.Stored)
            {
                await MarkDoneAsync(c, tx, w, 201, rank is null ? "stored" : "ranked", "", verified.Score, rank, id, verifyMs, ct, verified.Loadout);
                await tx.CommitAsync(ct);
                return await SubmissionAsync(w.Id, ct);
            }
            await tx.RollbackAsync(ct);
            refusal = outcome == StoreOutcome.Duplicate ? ApiError.Duplicate : ApiError.TicketUsed;
        }
        await using (var tx = await c.BeginTransactionAsync(ct))
        {
            if (!await HoldAsync(c, tx, w, ct))
            {
                await tx.RollbackAsync(ct);
                return null;
            }
            var r = refusal ?? ApiError.Internal;
            await MarkDoneAsync(c, tx, w, r.Status, r.Code, r.Message, null, null, null, verifyMs, ct);
            await tx.CommitAsync(ct);
        }
        return await SubmissionAsync(w.Id, ct);
    }

    /// <summary>Locks the work's row while it is still this claim's.</summary>
    private async Task<bool> HoldAsync(DbConnection c, DbTransaction tx, Work w, CancellationToken ct) =>
        await Exec(c, tx, "UPDATE submissions SET lease_until_ms = lease_until_ms WHERE id = @i AND claim = @c AND state = @w", ct,
            ("@i", w.Id), ("@c", w.Claim), ("@w", WorkingState)) == 1;

    private async Task MarkDoneAsync(DbConnection c, DbTransaction tx, Work w, int status, string outcome, string message, long? score, long? rank,
        long? scoreId, long verifyMs, CancellationToken ct, string? loadout = null)
    {
        // A kept run's replay lives with its score; a refused one stays here for the operator until retention removes it.
        await Exec(c, tx,
            "UPDATE submissions SET state = @d, status = @st, outcome = @o, message = @m, score = @s, rank = @r, score_id = @si, verify_ms = @v, " +
            "done_ms = @now, lease_until_ms = NULL, loadout = @lo" + (status == 201 ? ", replay = NULL" : "") + " WHERE id = @i", ct,
            ("@d", DoneState), ("@st", status), ("@o", outcome), ("@m", message), ("@s", (object?)score ?? DBNull.Value),
            ("@r", (object?)rank ?? DBNull.Value), ("@si", (object?)scoreId ?? DBNull.Value), ("@v", verifyMs), ("@now", NowMs()), ("@i", w.Id),
            ("@lo", (object?)loadout ?? DBNull.Value));
        await NotifyAsync(c, tx, DoneChannel, w.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), ct);
    }

    public async Task<SubmissionRow?> SubmissionAsync(long id, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var r = await Reader(c,
            "SELECT id, player_id, board, state, status, outcome, message, score, rank, score_id, verify_ms, loadout FROM submissions WHERE id = @i", ct,
            ("@i", id));
        if (!await r.ReadAsync(ct)) return null;
        long? L(int i) => r.IsDBNull(i) ? null : r.GetInt64(i);
        return new SubmissionRow(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.IsDBNull(4) ? null : r.GetInt32(4),
            r.IsDBNull(5) ? null : r.GetString(5), r.IsDBNull(6) ? null : r.GetString(6), L(7), L(8), L(9), L(10), r.IsDBNull(11) ? null : r.GetString(11));
    }

    /// <summary>Work waiting for a verifier (pending, or held under a lease that ran out).</summary>
    public async Task<long> QueueDepthAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return Convert.ToInt64(await Scalar(c, null, $"SELECT COUNT(*) FROM submissions WHERE state = @p OR (state = @w AND lease_until_ms < {ClockMs})", ct,
            ("@p", PendingState), ("@w", WorkingState)));
    }

    /// <summary>A verifier process says it is alive, with its number of workers.</summary>
    public async Task HeartbeatAsync(string verifier, string host, int workers, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await Exec(c, null, $"INSERT INTO verifiers (id, host, workers, seen_ms) VALUES (@i, @h, @w, {ClockMs}) " +
            $"ON CONFLICT (id) DO UPDATE SET workers = @w, seen_ms = {ClockMs}", ct, ("@i", verifier), ("@h", host), ("@w", workers));
    }

    /// <summary>Workers of the verifier processes heard from within <paramref name="within"/>.</summary>
    public async Task<long> WorkersAliveAsync(TimeSpan within, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        var n = await Scalar(c, null, $"SELECT SUM(workers) FROM verifiers WHERE seen_ms >= {ClockMs} - @t", ct, ("@t", (long)within.TotalMilliseconds));
        return n is null or DBNull ? 0 : Convert.ToInt64(n);
    }

    public async Task ForgetVerifierAsync(string verifier, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await Exec(c, null, "DELETE FROM verifiers WHERE id = @i", ct, ("@i", verifier));
    }

    /// <summary>Counts one more use of <paramref name="key"/> in the current window of <paramref name="window"/> and gives the count so far.</summary>
    public async Task<long> CountUseAsync(string key, TimeSpan window, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // The window from the database's clock, so that every instance counts in the same one.
        return Convert.ToInt64(await Scalar(c, null,
            $"INSERT INTO rate_counts (key, window_ms, count) VALUES (@k, ({ClockMs} / @w) * @w, 1) " +
            "ON CONFLICT (key, window_ms) DO UPDATE SET count = rate_counts.count + 1 RETURNING count",
            ct, ("@k", key), ("@w", (long)window.TotalMilliseconds)));
    }
}
