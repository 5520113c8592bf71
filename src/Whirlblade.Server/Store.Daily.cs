using System.Data.Common;

namespace Whirlblade.Server;

/// <summary>A daily ticket as issued: the ticket, the day's seed and whether it is the player's ranked attempt of the day.</summary>
public sealed record DailyTicket(bool Issued, DateTime OldestOpen, ulong Seed, bool Ranked);

/// <summary>A day's best ranked run: whose, its score and time, and its replay.</summary>
public sealed record DailyBestRow(string Player, long Score, double SurvivedSeconds, long Replay);

// The daily runs: each day's seed (the day's first ticket keeps it, so every instance hands out the
// same), and which of a player's daily tickets is the day's ranked one.
public abstract partial class Store
{
    private static string[] DailyMigration() =>
    [
        "CREATE TABLE daily_days (day TEXT PRIMARY KEY, seed BIGINT NOT NULL, created_ms BIGINT NOT NULL)",
        // Kept after the tickets themselves expire and are pruned (a day outlasts a ticket's hour): the
        // player's ranked attempt of the day is remembered all day. Pruned two days after the day.
        "CREATE TABLE daily_tickets (ticket TEXT PRIMARY KEY, player_id BIGINT NOT NULL, day TEXT NOT NULL, ranked INTEGER NOT NULL)",
        // One ranked attempt per player and day, whatever races.
        "CREATE UNIQUE INDEX daily_ranked ON daily_tickets (player_id, day) WHERE ranked = 1",
    ];

    /// <summary>
    /// Issues a ticket of the day's board on the day's seed (<paramref name="seed"/> if the day has none
    /// yet): the player's first of the day is ranked, every later one practice. Refused like any ticket
    /// when the player holds <paramref name="maxOpen"/> unused ones.
    /// </summary>
    public async Task<DailyTicket> IssueDailyTicketAsync(string ticket, long playerId, string board, string day, ulong seed, int maxOpen,
        DateTime openSince, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await LockPlayerAsync(c, tx, playerId, ct);
        var (open, oldest) = await OpenTicketsAsync(c, tx, playerId, openSince, ct);
        if (open >= maxOpen) return new DailyTicket(false, oldest, 0, false);
        await Exec(c, tx, "INSERT INTO daily_days (day, seed, created_ms) VALUES (@d, @s, @t) ON CONFLICT (day) DO NOTHING", ct,
            ("@d", day), ("@s", (long)seed), ("@t", NowMs()));
        ulong daySeed = (ulong)Convert.ToInt64(await Scalar(c, tx, "SELECT seed FROM daily_days WHERE day = @d", ct, ("@d", day)));
        bool ranked = await Scalar(c, tx, "SELECT ticket FROM daily_tickets WHERE player_id = @p AND day = @d AND ranked = 1", ct,
            ("@p", playerId), ("@d", day)) is null or DBNull;
        await InsertTicketAsync(c, tx, ticket, playerId, board, daySeed, ct);
        await Exec(c, tx, "INSERT INTO daily_tickets (ticket, player_id, day, ranked) VALUES (@i, @p, @d, @r)", ct,
            ("@i", ticket), ("@p", playerId), ("@d", day), ("@r", ranked ? 1 : 0));
        await tx.CommitAsync(ct);
        return new DailyTicket(true, default, daySeed, ranked);
    }

    /// <summary>True for a daily ticket that is not the player's ranked one of its day.</summary>
    private static async Task<bool> PracticeTicketAsync(DbConnection c, DbTransaction tx, string ticket, CancellationToken ct) =>
        await Scalar(c, tx, "SELECT ranked FROM daily_tickets WHERE ticket = @i", ct, ("@i", ticket)) is { } v and not DBNull && Convert.ToInt32(v) == 0;

    /// <summary>Whether the player has taken the day's ranked ticket (played, or started and left, the day's ranked run).</summary>
    public async Task<bool> HasRankedAttemptAsync(long playerId, string day, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return await Scalar(c, null, "SELECT ticket FROM daily_tickets WHERE player_id = @p AND day = @d AND ranked = 1", ct,
            ("@p", playerId), ("@d", day)) is not (null or DBNull);
    }

    /// <summary>The day's board's ranked runs (one per player at most) and the best of them.</summary>
    public async Task<(long players, DailyBestRow? best)> DailyStandingAsync(string board, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        long players = Convert.ToInt64(await Scalar(c, null, "SELECT COUNT(*) FROM scores WHERE board = @b AND ranked = 1", ct, ("@b", board)));
        await using var r = await Reader(c,
            "SELECT p.name, s.score, s.survived_s, s.id FROM scores s JOIN players p ON p.id = s.player_id " +
            "WHERE s.board = @b AND s.ranked = 1 ORDER BY s.score DESC, s.id LIMIT 1", ct, ("@b", board));
        return (players, await r.ReadAsync(ct) ? new DailyBestRow(r.GetString(0), r.GetInt64(1), r.GetDouble(2), r.GetInt64(3)) : null);
    }

    /// <summary>The daily boards there are, newest first (at most <paramref name="limit"/>).</summary>
    public async Task<List<string>> DailyBoardsAsync(int limit, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var r = await Reader(c, "SELECT id FROM boards WHERE id LIKE 'daily-%' ORDER BY id DESC LIMIT @n", ct, ("@n", limit));
        var list = new List<string>();
        while (await r.ReadAsync(ct)) list.Add(r.GetString(0));
        return list;
    }
}
