namespace Whirlblade.Server;

/// <summary>A submission worth an operator's look: refused, or slow to verify.</summary>
public sealed record SuspectRow(long Submission, DateTime Date, string Player, string Board, int? Status, string? Outcome, string? Message,
    long? VerifyMs, long? Score);

/// <summary>What retention removed in one pass.</summary>
public sealed record Pruned(int Tickets, int Runs, int Submissions);

/// <summary>The operator's side: removing a cheater's runs, listing what looks wrong, and retention.</summary>
public abstract partial class Store
{
    /// <summary>Removes a player, every run and submission of theirs and their tickets; null when there is no such player.</summary>
    public async Task<(string name, int runs, string[] boards)?> RemovePlayerAsync(string name, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        long id;
        string stored;
        await using (var r = await Reader(c, tx, "SELECT id, name FROM players WHERE name_key = @k", ct, ("@k", Names.Key(name))))
        {
            if (!await r.ReadAsync(ct)) return null;
            (id, stored) = (r.GetInt64(0), r.GetString(1));
        }
        var boards = new List<string>();
        await using (var r = await Reader(c, tx, "SELECT DISTINCT board FROM scores WHERE player_id = @p ORDER BY board", ct, ("@p", id)))
            while (await r.ReadAsync(ct)) boards.Add(r.GetString(0));
        await Exec(c, tx, "DELETE FROM replays WHERE score_id IN (SELECT id FROM scores WHERE player_id = @p)", ct, ("@p", id));
        int runs = await Exec(c, tx, "DELETE FROM scores WHERE player_id = @p", ct, ("@p", id));
        await Exec(c, tx, "DELETE FROM submissions WHERE player_id = @p", ct, ("@p", id));
        await Exec(c, tx, "DELETE FROM tickets WHERE player_id = @p", ct, ("@p", id));
        await Exec(c, tx, "DELETE FROM daily_tickets WHERE player_id = @p", ct, ("@p", id));
        await Exec(c, tx, "DELETE FROM players WHERE id = @p", ct, ("@p", id));
        await tx.CommitAsync(ct);
        return (stored, runs, boards.ToArray());
    }

    /// <summary>Removes one run (its score and replay); its board and player, or null when there is no such run.</summary>
    public async Task<(string board, string player)?> RemoveRunAsync(long scoreId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        string board, player;
        await using (var r = await Reader(c, tx,
            "SELECT s.board, p.name FROM scores s JOIN players p ON p.id = s.player_id WHERE s.id = @i", ct, ("@i", scoreId)))
        {
            if (!await r.ReadAsync(ct)) return null;
            (board, player) = (r.GetString(0), r.GetString(1));
        }
        await Exec(c, tx, "DELETE FROM replays WHERE score_id = @i", ct, ("@i", scoreId));
        await Exec(c, tx, "DELETE FROM scores WHERE id = @i", ct, ("@i", scoreId));
        await Exec(c, tx, "UPDATE submissions SET outcome = 'removed', score_id = NULL WHERE score_id = @i", ct, ("@i", scoreId));
        await tx.CommitAsync(ct);
        return (board, player);
    }

    /// <summary>Refused submissions and those that took longer than <paramref name="slowMs"/> to verify, newest first.</summary>
    public async Task<List<SuspectRow>> SuspectAsync(long slowMs, int limit, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var r = await Reader(c,
            "SELECT s.id, s.created_ms, p.name, s.board, s.status, s.outcome, s.message, s.verify_ms, s.score FROM submissions s " +
            "JOIN players p ON p.id = s.player_id WHERE s.state = @d AND (s.status <> 201 OR s.verify_ms > @slow) ORDER BY s.id DESC LIMIT @n", ct,
            ("@d", DoneState), ("@slow", slowMs), ("@n", limit));
        var rows = new List<SuspectRow>();
        while (await r.ReadAsync(ct))
            rows.Add(new SuspectRow(r.GetInt64(0), FromMs(r.GetInt64(1)), r.GetString(2), r.GetString(3), r.IsDBNull(4) ? null : r.GetInt32(4),
                r.IsDBNull(5) ? null : r.GetString(5), r.IsDBNull(6) ? null : r.GetString(6), r.IsDBNull(7) ? null : r.GetInt64(7),
                r.IsDBNull(8) ? null : r.GetInt64(8)));
        return rows;
    }

    /// <summary>
    /// Retention: tickets past their life, and unranked runs, finished submissions and their replays
    /// older than <paramref name="keep"/>; ranked runs stay. Safe to run in several instances at once.
    /// </summary>
    public async Task<Pruned> PruneAsync(TimeSpan ticketLife, TimeSpan keep, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        long now = NowMs(), cut = now - (long)keep.TotalMilliseconds;
        int tickets = await Exec(c, null, "DELETE FROM tickets WHERE issued_ms < @t", ct, ("@t", now - (long)ticketLife.TotalMilliseconds));
        await Exec(c, null, "DELETE FROM daily_tickets WHERE day < @d", ct,
            ("@d", DailyRule.Date(DateOnly.FromDateTime(DateTimeOffset.FromUnixTimeMilliseconds(now).UtcDateTime).AddDays(-2))));
        int runs;
        await using (var tx = await c.BeginTransactionAsync(ct))
        {
            await Exec(c, tx, "DELETE FROM replays WHERE score_id IN (SELECT id FROM scores WHERE ranked = 0 AND created_ms < @t)", ct, ("@t", cut));
            runs = await Exec(c, tx, "DELETE FROM scores WHERE ranked = 0 AND created_ms < @t", ct, ("@t", cut));
            await tx.CommitAsync(ct);
        }
        int submissions = await Exec(c, null, "DELETE FROM submissions WHERE created_ms < @t", ct, ("@t", cut));
        await Exec(c, null, "DELETE FROM rate_counts WHERE window_ms < @t", ct, ("@t", now - 2 * 3600_000L));
        await Exec(c, null, "DELETE FROM verifiers WHERE seen_ms < @t", ct, ("@t", now - 24 * 3600_000L));
        return new Pruned(tickets, runs, submissions);
    }

    /// <summary>For tests of retention: moves a row's time back, as if it were made <paramref name="age"/> ago.</summary>
    internal async Task AgeAsync(string table, long id, TimeSpan age, CancellationToken ct)
    {
        string column = table switch { "scores" or "submissions" => "created_ms", _ => throw new ArgumentException(table) };
        await using var c = await OpenAsync(ct);
        await Exec(c, null, $"UPDATE {table} SET {column} = {column} - @a WHERE id = @i", ct, ("@a", (long)age.TotalMilliseconds), ("@i", id));
    }

    internal async Task AgeTicketsAsync(TimeSpan age, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await Exec(c, null, "UPDATE tickets SET issued_ms = issued_ms - @a", ct, ("@a", (long)age.TotalMilliseconds));
    }
}
