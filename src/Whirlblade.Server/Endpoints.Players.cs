/*
 * Signs players up and issues the tickets that runs are played on. CreatePlayer goes from cheap
 * checks to the shared rate limit and then the store, which receives the token's hash while the
 * answer carries the token itself. IssueTicket authenticates first, then hands daily boards to
 * IssueDailyTicket and issues a ticket with a new seed for other boards. Both report refusals as
 * an ErrorBody.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Whirlblade.Server;

// Signing up and tickets.
public static partial class Endpoints
{
    private static async Task<Results<Created<PlayerCreated>, JsonHttpResult<ErrorBody>>> CreatePlayer(HttpContext h, Store store, ServerOptions options,
        ServerMetrics metrics, ILogger<Submissions> log, CancellationToken ct)
    {
        // A request without a declared length compares as false here and passes, which is why the
        // read below is bounded too.
        if (h.Request.ContentLength > ServerOptions.MaxSignUpBytes) return SignUpTooLarge();
        var body = await ReadBounded(h.Request.Body, ServerOptions.MaxSignUpBytes, ct);
        if (body is null) return SignUpTooLarge();
        var signUp = WireFormat.Read(body, WireJson.Default.SignUp, out bool wellFormed);
        if (!wellFormed) return Refuse(400, "bad_request", "the body must be JSON: {\"name\": \"...\"}");
        string? name = signUp?.Name;
        // The name! further down relies on this check refusing null, which is what a body without
        // a name yields.
        if (!Names.IsPlayerName(name))
            return Refuse(400, "name", "a name is 1 to 24 letters, digits, spaces, '-' or '_'");
        // Placed after the body checks, so malformed requests are turned away before the limit is
        // consulted; a sign-up for a taken name has already passed through it.
        if (await SharedLimit(h, store, metrics, log, ServerApp.SignUpPolicy, Peer(h), options.SignUpsPerHour, TimeSpan.FromHours(1), ct) is { } limited)
            return limited;
        var token = Secrets.NewToken();
        var player = await store.CreatePlayerAsync(name!, Secrets.Hash(token), ct);
        // The store decides whether the name is free as part of creating the player, so there is
        // no separate lookup beforehand.
        if (player is null) return Refuse(409, "name_taken", "that name is taken");
        log.LogInformation("sign-up: {Player} from {Peer}", player.Name, Peer(h));
        return TypedResults.Created((string?)null, new PlayerCreated(player.Name, token));
    }

    private static JsonHttpResult<ErrorBody> SignUpTooLarge() => Refuse(413, "too_large", $"a sign-up body is at most {ServerOptions.MaxSignUpBytes} bytes");

    private static JsonHttpResult<ErrorBody> NoBoard(string board) => Refuse(404, "no_board", $"this server keeps no board '{board}'");

    private static async Task<Results<Created<TicketIssued>, JsonHttpResult<ErrorBody>>> IssueTicket(string board, HttpContext h, Store store,
        ServerOptions options, DailyRule daily, CancellationToken ct)
    {
        var me = await Authenticate(h, store, ct);
        if (me is null) return Unauthorized(h);
        if (!Names.IsBoardId(board)) return BadBoard();
        // Must come before the existence check: today's daily board may not be in the store yet,
        // and IssueDailyTicket makes it.
        if (DailyRule.IsDaily(board)) return await IssueDailyTicket(board, me, h, store, options, daily, ct);
        if (!await store.BoardExistsAsync(board, ct)) return NoBoard(board);
        var ticket = Secrets.NewTicket();
        var seed = Secrets.NewSeed();
        // One reading serves the cutoff for old tickets, the retry delay and the expiry, so the
        // three agree.
        var now = DateTime.UtcNow;
        var (issued, oldest) = await store.IssueTicketAsync(ticket, me.Id, board, seed, options.OpenTickets, now - options.TicketLifetime, ct);
        if (!issued)
        {
            // The wait lasts until the oldest open ticket expires: with a lifetime of 60 minutes
            // and a ticket from 11:20, a request at 12:00 is told 20 minutes.
            RetryAfter(h, oldest + options.TicketLifetime - now);
            return Refuse(429, "too_many_tickets", $"you hold {options.OpenTickets} unused tickets; play one, or wait for the oldest to expire");
        }
        return TypedResults.Created((string?)null, new TicketIssued(ticket, seed, board, Date(now + options.TicketLifetime)));
    }

}
