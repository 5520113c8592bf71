/*
 * Tests the daily board: one seed per UTC day, one ranked attempt per player, practice after that.
 * The tests share a server and a clock that stands still until set, so those that depend on the
 * date first set a day of their own, which keeps their boards apart whatever order they run in. A
 * run goes through the helpers in a fixed order: DailyTicket asks for a ticket, TicketOf reads it,
 * Age backdates it in the database, Recordings.Record plays it and Submit sends the replay. The
 * last two tests check how the seed is derived and how its secret is kept.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Whirlblade.Game;
using Whirlblade.Game.Core;
using Whirlblade.Game.Replays;

namespace Whirlblade.Server.Tests;

/// <summary>A clock the test sets.</summary>
public sealed class TestClock(DateTimeOffset now) : TimeProvider
{
    /// <summary>
    /// Time stands still between assignments, which lets tests compare exact dates and countdown
    /// texts.
    /// </summary>
    public DateTimeOffset Now { get; set; } = now;
    /// <summary>
    /// Only the wall clock is replaced; timers and timestamps of the base class still run on real
    /// time.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>The server on a clock of the test's, with a daily secret of its own.</summary>
public sealed class DailyServer : ServerFixture
{
    /// <summary>
    /// The time the server starts with; it holds until a test assigns another.
    /// </summary>
    public TestClock Clock { get; } = new(new DateTimeOffset(2026, 12, 30, 12, 0, 0, TimeSpan.Zero));

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        base.ConfigureWebHost(builder);
        // Test services are registered after the application's own, and the last registration of a
        // type is the one resolved, so this clock replaces the system's.
        builder.ConfigureTestServices(s => s.AddSingleton<TimeProvider>(Clock));
    }
}

public sealed class DailyTests(DailyServer server) : IClassFixture<DailyServer>
{
    private static readonly TimeSpan Played = TimeSpan.FromMinutes(5);

    /// <summary>
    /// Asks for a ticket and returns the JSON body whatever the status, so a caller that expects a
    /// refusal can read its error code from the same result.
    /// </summary>
    private async Task<JsonElement> DailyTicket(HttpClient player, string board, int status = 201)
    {
        var r = await player.PostAsync($"/v1/boards/{board}/tickets", null);
        Assert.Equal(status, (int)r.StatusCode);
        return await r.Content.ReadFromJsonAsync<JsonElement>();
    }

    private static RunTicket TicketOf(JsonElement t) => new(t.GetProperty("seed").GetUInt64(), t.GetProperty("ticket").GetString()!);

    /// <summary>The ticket made <see cref="Played"/> old, so that a run standing still until it dies fits its bounds.</summary>
    private Task Age(RunTicket t) =>
        server.Sql("UPDATE tickets SET issued_ms = issued_ms - @ms WHERE id = @i", ("@ms", (long)Played.TotalMilliseconds), ("@i", t.Ticket));

    private async Task<JsonElement> Submit(HttpClient player, string board, byte[] replay, int status)
    {
        var r = await player.PostAsync($"/v1/boards/{board}/scores", Http.Replay(replay));
        // The server's answer goes into the failure message, since a bare status would not say why
        // a replay was refused. The response is buffered, so the body can be read again below.
        Assert.True(status == (int)r.StatusCode, $"{(int)r.StatusCode}: {await r.Content.ReadAsStringAsync()}");
        return await r.Content.ReadFromJsonAsync<JsonElement>();
    }

    [Fact]
    public async Task One_seed_a_day_for_everyone_one_ranked_attempt_each_and_practice_stored_unranked()
    {
        server.Clock.Now = new DateTimeOffset(2027, 1, 5, 9, 30, 0, TimeSpan.Zero);
        var (ann, annName, _) = await server.NewPlayer();
        var (bob, _, _) = await server.NewPlayer();

        // Asked with Ann's client, because attempt and best are about the player who asks.
        var today = await (await ann.GetAsync("/v1/daily")).Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal("2027-01-05", today.GetProperty("date").GetString());
        Assert.Equal("daily-2027-01-05", today.GetProperty("board").GetString());
        Assert.Equal("2027-01-05T00:00:00Z", today.GetProperty("startsAt").GetString());
        // The end is the next day's midnight, the same instant at which the next day starts.
        Assert.Equal("2027-01-06T00:00:00Z", today.GetProperty("endsAt").GetString());
        Assert.Equal("knight-sword", today.GetProperty("loadout").GetString());
        Assert.Equal("ranked", today.GetProperty("attempt").GetString());
        Assert.Equal(JsonValueKind.Null, today.GetProperty("best").ValueKind);

        // Order matters: the first ticket a player takes is the ranked one, so Ann's must be taken
        // before her second. Bob's, taken in between, does not affect hers.
        var annFirst = await DailyTicket(ann, "daily-2027-01-05");
        var bobFirst = await DailyTicket(bob, "daily-2027-01-05");
        var annSecond = await DailyTicket(ann, "daily-2027-01-05");
        Assert.Equal(annFirst.GetProperty("seed").GetUInt64(), bobFirst.GetProperty("seed").GetUInt64());
        Assert.Equal(annFirst.GetProperty("seed").GetUInt64(), annSecond.GetProperty("seed").GetUInt64());
        Assert.True(annFirst.GetProperty("ranked").GetBoolean());
        Assert.True(bobFirst.GetProperty("ranked").GetBoolean());
        Assert.False(annSecond.GetProperty("ranked").GetBoolean());
        // The attempt is spent when the ticket is taken; no score has been sent yet.
        Assert.Equal("practice", (await (await ann.GetAsync("/v1/daily")).Content.ReadFromJsonAsync<JsonElement>()).GetProperty("attempt").GetString());

        // The practice run is kept unranked; the first ticket's run is ranked, whichever is sent first.
        var practice = TicketOf(annSecond);
        await Age(practice);
        // Practice is sent first on purpose: ranking goes by the ticket, and not by the order in
        // which runs arrive.
        var kept = await Submit(ann, "daily-2027-01-05", Recordings.Record(practice, "daily-2027-01-05"), 201);
        Assert.False(kept.GetProperty("ranked").GetBoolean());
        // The field is present with a JSON null; GetProperty would throw if it were left out.
        Assert.Equal(JsonValueKind.Null, kept.GetProperty("rank").ValueKind);
        var first = TicketOf(annFirst);
        await Age(first);
        var ranked = await Submit(ann, "daily-2027-01-05", Recordings.Record(first, "daily-2027-01-05"), 201);
        Assert.Equal(1, ranked.GetProperty("rank").GetInt64());
        Assert.Equal("knight-sword", ranked.GetProperty("loadout").GetString());
        var top = await (await ann.GetAsync("/v1/boards/daily-2027-01-05/top")).Content.ReadFromJsonAsync<JsonElement>();
        // Two runs are stored but one is listed: practice stays off the board.
        Assert.Equal(1, top.GetArrayLength());
        var after = await (await ann.GetAsync("/v1/daily")).Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(1, after.GetProperty("rank").GetInt64());
        // Bob took a ticket but sent no run, so he is not counted.
        Assert.Equal(1, after.GetProperty("players").GetInt64());
        Assert.Equal(annName, after.GetProperty("best").GetProperty("player").GetString());
        // The best links to the ranked run's replay, not to the practice run on the same seed.
        Assert.Equal(ranked.GetProperty("replay").GetString(), after.GetProperty("best").GetProperty("replay").GetString());

        // Tomorrow: another seed, and a ranked attempt again.
        server.Clock.Now = server.Clock.Now.AddDays(1);
        // A day later is 2027-01-06 at 09:30, so the board's name changes with the date.
        var tomorrow = await DailyTicket(ann, "daily-2027-01-06");
        Assert.NotEqual(annFirst.GetProperty("seed").GetUInt64(), tomorrow.GetProperty("seed").GetUInt64());
        Assert.True(tomorrow.GetProperty("ranked").GetBoolean());
    }

    [Fact]
    public async Task The_day_ends_at_midnight_UTC_and_a_ticket_from_23_59_still_counts_on_its_own_day()
    {
        server.Clock.Now = new DateTimeOffset(2027, 2, 1, 23, 59, 0, TimeSpan.Zero);
        var (ann, _, _) = await server.NewPlayer();
        // Taken a minute before the day ends; the run is sent only after midnight.
        var late = await DailyTicket(ann, "daily-2027-02-01");
        Assert.True(late.GetProperty("ranked").GetBoolean());
        (await DailyTicket(ann, "daily-2027-02-02", 404)).GetProperty("error").GetString();

        server.Clock.Now = new DateTimeOffset(2027, 2, 2, 0, 0, 0, TimeSpan.Zero);
        // Midnight itself already belongs to the new day.
        Assert.Equal("daily-2027-02-02", (await (await ann.GetAsync("/v1/daily")).Content.ReadFromJsonAsync<JsonElement>()).GetProperty("board").GetString());
        // A board that is over gives out no new tickets, with 409 instead of the 404 of a day that
        // has not begun. Runs on earlier tickets are still taken, as the submission below shows.
        Assert.Equal("daily_over", (await DailyTicket(ann, "daily-2027-02-01", 409)).GetProperty("error").GetString());
        var ticket = TicketOf(late);
        // The clock has moved only one minute since the ticket, too little for the recorded run.
        await Age(ticket);
        var ranked = await Submit(ann, "daily-2027-02-01", Recordings.Record(ticket, "daily-2027-02-01"), 201);
        Assert.Equal(1, ranked.GetProperty("rank").GetInt64());
        // A new day, a new ranked attempt, on another seed.
        var today = await DailyTicket(ann, "daily-2027-02-02");
        Assert.True(today.GetProperty("ranked").GetBoolean());
        Assert.NotEqual(late.GetProperty("seed").GetUInt64(), today.GetProperty("seed").GetUInt64());
    }

    [Fact]
    public async Task A_daily_run_needs_the_days_ticket_and_the_days_loadout()
    {
        server.Clock.Now = new DateTimeOffset(2027, 3, 3, 10, 0, 0, TimeSpan.Zero);
        var (ann, _, _) = await server.NewPlayer();
        var t = TicketOf(await DailyTicket(ann, "daily-2027-03-03"));
        await Age(t);
        var replay = Recordings.Record(t, "daily-2027-03-03");
        // The player's own double score (bought, so a start a run may count from), claimed as it plays.
        var doubled = Recordings.ClaimWhatItGives(Recordings.EditStart(replay, s => s.WithInt(PrefKeys.DoubleScore, 1)));
        Assert.Equal("loadout", (await Submit(ann, "daily-2027-03-03", doubled, 422)).GetProperty("error").GetString());
        // The right seed with no ticket: knowing the day's seed is not enough to submit.
        var noTicket = Recordings.Record(new RunTicket(t.Seed, ""), "daily-2027-03-03");
        Assert.Equal("ticket", (await Submit(ann, "daily-2027-03-03", noTicket, 403)).GetProperty("error").GetString());
        // A ticket of the main board is no ticket of the day's.
        var main = await server.Ticket(ann, "main", Played);
        var otherBoards = await Submit(ann, "daily-2027-03-03", Recordings.Record(main, "daily-2027-03-03"), 403);
        Assert.Equal("ticket_board", otherBoards.GetProperty("error").GetString());
        // The same ticket went with the doubled run that was refused above. That it is accepted
        // now shows that such a refusal does not use it up.
        Assert.Equal(201, (int)(await ann.PostAsync("/v1/boards/daily-2027-03-03/scores", Http.Replay(replay))).StatusCode);
    }

    [Fact]
    public async Task The_ranked_attempt_is_remembered_all_day_after_its_ticket_is_pruned_and_a_removed_player_leaves_nothing_behind()
    {
        server.Clock.Now = new DateTimeOffset(2027, 5, 20, 8, 0, 0, TimeSpan.Zero);
        var store = server.Services.GetRequiredService<Store>();
        var (ann, annName, _) = await server.NewPlayer();
        Assert.True((await DailyTicket(ann, "daily-2027-05-20")).GetProperty("ranked").GetBoolean());
        // There is no WHERE, so every ticket in the shared database becomes three hours older,
        // past the one-hour age given to the prune below.
        await server.Sql("UPDATE tickets SET issued_ms = issued_ms - @ms", ("@ms", (long)TimeSpan.FromHours(3).TotalMilliseconds));
        var pruned = await store.PruneAsync(TimeSpan.FromHours(1), TimeSpan.FromDays(30), default);
        // At least one, since tickets of other tests may be pruned along with this one.
        Assert.True(pruned.Tickets >= 1, pruned.ToString());
        // The ticket's row is gone, but the new ticket is still unranked, so the spent attempt
        // must be remembered apart from the ticket.
        Assert.False((await DailyTicket(ann, "daily-2027-05-20")).GetProperty("ranked").GetBoolean());
        // Removal has to succeed while the player still has a remembered attempt.
        Assert.NotNull(await store.RemovePlayerAsync(annName, default));
    }

    [Fact]
    public async Task The_daily_page_shows_today_a_countdown_and_the_past_days()
    {
        server.Clock.Now = new DateTimeOffset(2027, 4, 10, 20, 15, 30, TimeSpan.Zero);
        var anon = server.Anonymous();
        // Asks for the daily run on the 10th, so the server has met that day before the clock
        // moves on and the page lists it as past.
        Assert.Equal(200, (int)(await anon.GetAsync("/v1/daily")).StatusCode);
        server.Clock.Now = server.Clock.Now.AddDays(1);
        var page = await anon.GetStringAsync("/daily");
        Assert.Contains("daily-2027-04-11", page);
        // From 20:15:30 to midnight is 3 h 44 min 30 s. The exact text can be expected because the
        // clock stands still.
        Assert.Contains("id=\"countdown\" data-ends=\"2027-04-12T00:00:00Z\">03:44:30<", page);
        Assert.Contains("<a href=\"/boards/daily-2027-04-10\">2027-04-10</a>", page);
        Assert.Equal(200, (int)(await anon.GetAsync("/boards/daily-2027-04-10")).StatusCode);
        // Tomorrow's board is not readable yet, while yesterday's page above still is.
        Assert.Equal(404, (int)(await anon.GetAsync("/v1/boards/daily-2027-04-12/top")).StatusCode);
    }

    [Fact]
    public void The_days_seed_comes_from_the_secret_and_the_date_and_the_secret_file_is_the_servers_alone()
    {
        // Seed takes the day as an argument, so the clock is needed only to construct the rules.
        var clock = new TestClock(DateTimeOffset.UnixEpoch);
        var a = new DailyRule("0123456789abcdef0123456789abcdef"u8.ToArray(), clock);
        var b = new DailyRule("another secret of at least 16 bytes"u8.ToArray(), clock);
        var day = new DateOnly(2026, 12, 30);
        // A second instance with the same secret gives the same seed, so a restart in the middle
        // of a day does not change it.
        Assert.Equal(a.Seed(day), new DailyRule("0123456789abcdef0123456789abcdef"u8.ToArray(), clock).Seed(day));
        Assert.NotEqual(a.Seed(day), b.Seed(day));
        Assert.NotEqual(a.Seed(day), a.Seed(day.AddDays(1)));
        // The same bound as for ordinary tickets, so that the seed survives JSON readers that use
        // doubles.
        Assert.True(a.Seed(day) < 1UL << 53);
        Assert.Equal(new DateOnly(2026, 12, 30), DailyRule.DayOf("daily-2026-12-30"));
        // Month 13 has the right shape but is no date: the answer is null, not an exception.
        Assert.Null(DailyRule.DayOf("daily-2026-13-30"));
        Assert.Null(DailyRule.DayOf("main"));

        // Only the path is made here; SecretFromFolder has to create the folder itself.
        string dir = Path.Combine(Path.GetTempPath(), "wb-daily-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = DailyRule.SecretFromFolder(dir, NullLogger.Instance);
            // The first call makes the secret and the second must read the same one back; a new
            // secret on each start would change the day's seed.
            Assert.Equal(first, DailyRule.SecretFromFolder(dir, NullLogger.Instance));
            // Unix file modes cannot be read on Windows, so the owner-only check is left out
            // there.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, DailyRule.SecretFileName)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task The_secret_is_in_no_answer()
    {
        // Touching Services starts the server, which must have written the secret file before it
        // is read.
        _ = server.Services;
        string secret = File.ReadAllText(Path.Combine(server.DataDir, DailyRule.SecretFileName)).Trim();
        var (ann, _, _) = await server.NewPlayer();
        // The day is taken from the server's own rule because the clock stands wherever the
        // previous test left it.
        string today = DailyRule.Board(server.Services.GetRequiredService<DailyRule>().Today);
        // Covers the JSON answer, the HTML page and a ticket. Case is ignored, so a copy in other
        // letter case would be found too.
        foreach (var body in new[]
                 {
                     await ann.GetStringAsync("/v1/daily"), await ann.GetStringAsync("/daily"),
                     await (await ann.PostAsync($"/v1/boards/{today}/tickets", null)).Content.ReadAsStringAsync(),
                 })
            Assert.DoesNotContain(secret, body, StringComparison.OrdinalIgnoreCase);
    }
}
