using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Whirlblade.Server;

// The daily run's endpoints.
public static partial class Endpoints
{
    private static async Task<Ok<DailyAnswer>> Daily(HttpContext h, Store store, DailyRule daily, CancellationToken ct)
    {
        var day = daily.Today;
        string board = await daily.TodayBoardAsync(store, ct);
        var (players, best) = await store.DailyStandingAsync(board, ct);
        var bestAnswer = best is null ? null
            : new DailyBestAnswer(best.Player, best.Score, best.SurvivedSeconds, best.Replay.ToString(CultureInfo.InvariantCulture));
        var answer = new DailyAnswer(DailyRule.Date(day), board, Date(DailyRule.StartsAt(day)), Date(DailyRule.StartsAt(day.AddDays(1))), DailyRule.Loadout,
            players, bestAnswer);
        if (await Authenticate(h, store, ct) is { } me)
        {
            bool played = await store.HasRankedAttemptAsync(me.Id, DailyRule.Date(day), ct);
            answer = answer with
            {
                Attempt = played ? "practice" : "ranked",
                Rank = played ? (await store.BestAsync(board, me.Name, ct))?.Rank : null,
            };
        }
        return TypedResults.Ok(answer);
    }

    /// <summary>
    /// A ticket of today's daily board on the day's seed. The player's first of the day is ranked (even
    /// if its run is never sent); every later one is for practice and its run is stored unranked. Only
    /// today's board issues tickets: a past day is over, a later one has not begun.
    /// </summary>
    private static async Task<Results<Created<TicketIssued>, JsonHttpResult<ErrorBody>>> IssueDailyTicket(string board, PlayerRow me, HttpContext h,
        Store store, ServerOptions options, DailyRule daily, CancellationToken ct)
    {
        var now = daily.UtcNow;
        var today = DateOnly.FromDateTime(now);
        if (DailyRule.DayOf(board) is not { } day || day > today) return NoBoard(board);
        if (day < today)
            return Refuse(409, "daily_over", $"the daily run of {DailyRule.Date(day)} is over; today's is {DailyRule.Board(today)}");
        await daily.TodayBoardAsync(store, ct);
        var ticket = Secrets.NewTicket();
        var issued = await store.IssueDailyTicketAsync(ticket, me.Id, board, DailyRule.Date(day), daily.Seed(day), options.OpenTickets,
            now - options.TicketLifetime, ct);
        if (!issued.Issued)
        {
            RetryAfter(h, issued.OldestOpen + options.TicketLifetime - now);
            return Refuse(429, "too_many_tickets", $"you hold {options.OpenTickets} unused tickets; play one, or wait for the oldest to expire");
        }
        return TypedResults.Created((string?)null, new TicketIssued(ticket, issued.Seed, board, Date(now + options.TicketLifetime), issued.Ranked));
    }
}
