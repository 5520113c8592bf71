using System.Data.Common;

namespace Whirlblade.Server;

// Boards, tickets and the runs kept on them.
public abstract partial class Store
{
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
    public async Task<(bool issued, DateTime oldestOpen)> IssueTicketAsync(string ticket, long playerId, string board, ulong seed, int maxOpen,
        DateTime openSince, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await LockPlayerAsync(c, tx, playerId, ct);
        var (open, oldest) = await OpenTicketsAsync(c, tx, playerId, openSince, ct);
        if (open >= maxOpen) return (false, oldest);
        await InsertTicketAsync(c, tx, ticket, playerId, board, seed, ct);
        await tx.CommitAsync(ct);
        return (true, default);
    }

    /// <summary>How many unused tickets issued after <paramref name="openSince"/> the player holds, and when the oldest of them was issued.</summary>
    private static async Task<(long count, DateTime oldest)> OpenTicketsAsync(DbConnection c, DbTransaction tx, long playerId, DateTime openSince,
        CancellationToken ct)
    {
        await using var r = await Reader(c, tx,
            "SELECT COUNT(*), MIN(issued_ms) FROM tickets WHERE player_id = @p AND used_ms IS NULL AND issued_ms >= @s", ct,
            ("@p", playerId), ("@s", ToMs(openSince)));
        await r.ReadAsync(ct);
        long count = r.GetInt64(0);
        return (count, count > 0 ? FromMs(r.GetInt64(1)) : default);
    }

    private static Task<int> InsertTicketAsync(DbConnection c, DbTransaction tx, string ticket, long playerId, string board, ulong seed,
        CancellationToken ct) =>
        Exec(c, tx, "INSERT INTO tickets (id, player_id, board, seed, issued_ms) VALUES (@i, @p, @b, @s, @t)", ct,
            ("@i", ticket), ("@p", playerId), ("@b", board), ("@s", (long)seed), ("@t", NowMs()));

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
                "INSERT INTO scores (board, player_id, score, frames, survived_s, kills, state_hash, game_version, ranked, ticket, seed, " +
                "replay_hash, created_ms, loadout) " +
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
}
