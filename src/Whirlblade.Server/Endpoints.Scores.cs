using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Whirlblade.Server;

// Submissions: the replay in, the verified score (or its refusal) out.
public static partial class Endpoints
{
    private static async Task<Results<Created<ScoreAccepted>, Accepted<SubmissionPending>, JsonHttpResult<ErrorBody>>> Submit(string board, HttpContext h,
        Store store, IReplayRules rules, Submissions submissions, TopCache tops, ServerOptions options, ServerMetrics metrics, ILogger<Submissions> log,
        CancellationToken ct)
    {
        var me = await Authenticate(h, store, ct);
        if (me is null) return Unauthorized(h);
        JsonHttpResult<ErrorBody> Refused(ApiError e)
        {
            metrics.Submission(e.Code);
            log.LogInformation("submission refused: {Player} on {Board}: {Status} {Outcome}: {Message}", me.Name, board, e.Status, e.Code, e.Message);
            return Refuse(e);
        }
        if (!Names.IsBoardId(board)) return BadBoard();
        if (h.Request.ContentType is not { } type || !type.StartsWith("application/octet-stream", StringComparison.OrdinalIgnoreCase))
            return Refused(new ApiError(415, "content_type", "send the replay file as application/octet-stream"));
        if (h.Request.ContentLength > ServerOptions.MaxReplayBytes) return Refused(TooLarge);
        if (!await store.BoardExistsAsync(board, ct)) return Refused(new ApiError(404, "no_board", $"this server keeps no board '{board}'"));
        string tokenKey = Secrets.Hash(BearerToken(h)!);
        if (await SharedLimit(h, store, metrics, log, ServerApp.SubmitPolicy, "t:" + tokenKey, options.SubmissionsPerMinute, TimeSpan.FromMinutes(1), ct)
            is { } byPlayer)
            return byPlayer;
        if (await SharedLimit(h, store, metrics, log, ServerApp.SubmitPolicy, "p:" + Peer(h), options.SubmissionsPerMinute * SubmissionsPerAddressFactor,
                TimeSpan.FromMinutes(1), ct) is { } byAddress)
            return byAddress;
        var replay = await ReadBounded(h.Request.Body, ServerOptions.MaxReplayBytes, ct);
        if (replay is null) return Refused(TooLarge);

        string hash = Secrets.HashBytes(replay);
        if (await store.ReplayKnownAsync(hash, ct) || await store.SubmissionInFlightAsync(hash, ct)) return Refused(ApiError.Duplicate);
        var header = rules.ReadHeader(replay);
        if (Submissions.Refusal(header) is { } refused) return Refused(refused);
        var claim = header.Claimed!;
        if (claim.Board != board)
            return Refused(new ApiError(400, "wrong_board", $"the replay is of board '{claim.Board}', not '{board}'"));
        string? ticket = claim.Ticket.Length == 0 ? null : claim.Ticket;
        if (ticket is null && DailyRule.IsDaily(board))
            return Refused(new ApiError(403, "ticket", "a daily run is played on a ticket of its day's board"));
        var now = DateTime.UtcNow;
        TimeSpan? age = null;
        if (ticket is not null)
        {
            var t = await store.TicketAsync(ticket, ct);
            if (t is null || t.PlayerId != me.Id) return Refused(new ApiError(403, "ticket", "the replay's ticket was not issued to this player"));
            if (t.Used) return Refused(ApiError.TicketUsed);
            if (t.Seed != claim.Seed) return Refused(new ApiError(403, "ticket", "the replay was not played on its ticket's seed"));
            if (t.Board != board)
            {
                string issuedFor = t.Board is null ? "no board" : $"board '{t.Board}'";
                return Refused(new ApiError(403, "ticket_board", $"the replay's ticket was issued for {issuedFor}, not '{board}'"));
            }
            age = now - t.Issued;
            if (age > options.TicketLifetime)
                return Refused(new ApiError(403, "ticket_expired",
                    $"the replay's ticket expired {options.TicketLifetime.TotalMinutes:0} minutes after it was issued"));
        }
        // The cheapest bound first: every frame takes at least a millisecond.
        var limits = options.LimitsFor(age);
        if (claim.Frames * (double)Engine.Time.MinRealFrameSeconds > limits.MaxSeconds)
            return Refused(new ApiError(422, "too_long", string.Create(CultureInfo.InvariantCulture,
                $"{claim.Frames} frames take at least {claim.Frames * (double)Engine.Time.MinRealFrameSeconds:0.#} s; "
                + $"the run may have lasted {limits.MaxSeconds:0.#} s")));
        if (await store.RefusalsAsync(me.Id, TimeSpan.FromHours(1), ct) is { count: var refusals, oldest: var first } && refusals >= options.RefusalsPerHour)
        {
            RetryAfter(h, first + TimeSpan.FromHours(1) - now);
            return Refused(new ApiError(429, "too_many_refusals",
                $"{refusals} of your runs were refused or timed out in the last hour; wait before sending more"));
        }

        var row = await submissions.SubmitAsync(new NewSubmission(me.Id, board, ticket, claim.Seed, hash, replay, limits, now - options.TicketLifetime), ct);
        if (row is null)
        {
            h.Response.Headers.RetryAfter = "1";
            return Refused(new ApiError(429, "verifying", "another run of yours is being verified; send the next when it is done"));
        }
        if (row.Done && row.VerifyMs is { } ms) metrics.Verified(ms / 1000.0);
        metrics.Submission(row.Done ? row.Outcome ?? "internal" : "pending");
        log.LogInformation("submission {Submission}: {Player} on {Board}: {Outcome} {Status}, score {Score}, rank {Rank}, verified in {VerifyMs} ms",
            row.Id, me.Name, board, row.Done ? row.Outcome : "pending", row.Done ? row.Status : 202, row.Score, row.Rank, row.VerifyMs);
        return Answer(row, tops);
    }

    /// <summary>Submissions per address per minute, as a multiple of the per-player limit (players behind one address share it).</summary>
    public const int SubmissionsPerAddressFactor = 10;

    private static readonly ApiError TooLarge = new(413, "too_large", $"a replay is at most {ServerOptions.MaxReplayBytes} bytes");

    /// <summary>A submission's answer: 201 with the score once it is kept, 202 with its status URL while it waits, or its refusal.</summary>
    private static Results<Created<ScoreAccepted>, Accepted<SubmissionPending>, JsonHttpResult<ErrorBody>> Answer(SubmissionRow row, TopCache tops)
    {
        string id = row.Id.ToString(CultureInfo.InvariantCulture);
        if (!row.Done)
        {
            string url = "/v1/submissions/" + id;
            return TypedResults.Accepted(url, new SubmissionPending(id, row.State, url));
        }
        if (row.Status != 201) return Refuse(row.Status ?? 500, row.Outcome ?? "internal", row.Message ?? "");
        if (row.Rank is not null) tops.Forget(row.Board);
        string replay = row.ScoreId?.ToString(CultureInfo.InvariantCulture) ?? "";
        var accepted = new ScoreAccepted(row.Score ?? 0, row.Rank, true, row.Rank is not null, row.Loadout ?? "", replay);
        return TypedResults.Created("/v1/replays/" + replay, accepted);
    }

    private static async Task<Results<Created<ScoreAccepted>, Accepted<SubmissionPending>, JsonHttpResult<ErrorBody>>> SubmissionStatus(string id,
        HttpContext h, Store store, TopCache tops, CancellationToken ct)
    {
        var me = await Authenticate(h, store, ct);
        if (me is null) return Unauthorized(h);
        if (!long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n < 1
            || await store.SubmissionAsync(n, ct) is not { } row || row.PlayerId != me.Id)
            return Refuse(404, "not_found", "no such submission of this player");
        return Answer(row, tops);
    }

    /// <summary>The body, or null when it is longer than <paramref name="max"/> bytes (nothing past that is read).</summary>
    internal static async Task<byte[]?> ReadBounded(Stream body, int max, CancellationToken ct)
    {
        using var ms = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = await body.ReadAsync(buffer, ct)) > 0)
        {
            if (ms.Length + n > max) return null;
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }
}
