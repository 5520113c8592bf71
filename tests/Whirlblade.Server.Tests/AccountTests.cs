/*
 * Drives a running server over HTTP and compares each answer's status and error code, which
 * Http.Refusal reads together, with what the API promises. A typical test signs up a fresh player
 * through the fixture, sends a request with that player's client or an anonymous one, and checks
 * the reply. Tests of one class share one fixture, so rows and counters left by one test are there
 * for the next, and names are mostly random. The classes with low limits have server fixtures of
 * their own, since limits are settings given to a server. Where HTTP can't show a state, tests
 * read the database or call Store directly.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Whirlblade.Server.Tests;

/// <summary>Players, tokens, tickets, the read endpoints and the refusals that need no replay.</summary>
public sealed class AccountTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task A_new_player_gets_a_long_token_that_only_its_hash_is_stored_of()
    {
        var (_, name, token) = await server.NewPlayer();
        Assert.True(token.Length >= 40, token);
        // Read from the table itself, past the API, so a plain token in any selected column would
        // be found.
        var stored = await PlayerRowText(name);
        Assert.DoesNotContain(token, stored);
        // The stored form is the upper-case hex of SHA-256 over the token's UTF-8 bytes, 64
        // characters. The comparison minds case, so storing lower-case hex would fail here.
        Assert.Contains(Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token))), stored);
    }

    [Theory]
    [InlineData("")]
    [InlineData("abcdefghijklmnopqrstuvwxy")] // 25
    [InlineData(" lead")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("<b>bold</b>")]
    [InlineData("Robert'); DROP TABLE players;--")]
    [InlineData("n\u00e4me")]
    [InlineData("tab\tname")]
    public async Task Names_outside_the_rule_are_refused(string name)
    {
        // Serializing escapes the tab and the umlaut, so the body is valid JSON for each row and
        // the refusal is about the name, not the syntax.
        var r = await server.Anonymous().PostAsJsonAsync("/v1/players", new { name });
        Assert.Equal((400, "name"), await Http.Refusal(r));
    }

    [Fact]
    public async Task A_name_is_unique_in_any_case_and_the_longest_allowed_name_is_taken()
    {
        // "Zed_" and 20 hex digits make 24, one less than the refused 25-character row above, so
        // the two tests pin the limit from both sides. The random part keeps the name free in the
        // shared database.
        string name = "Zed_" + Guid.NewGuid().ToString("N")[..20]; // 24 characters
        await server.NewPlayer(name);
        // The hex digits are lower case already, so only the Z changes: the two names differ by
        // case alone.
        var again = await server.Anonymous().PostAsJsonAsync("/v1/players", new { name = name.ToLowerInvariant() });
        Assert.Equal((409, "name_taken"), await Http.Refusal(again));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[\"name\"]")]
    [InlineData("{\"name\": 5}")]
    public async Task A_sign_up_body_that_is_not_a_name_is_a_bad_request(string body)
    {
        // Sent as raw text, because a JSON helper could not produce the malformed row.
        var r = await server.Anonymous().PostAsync("/v1/players", new StringContent(body, Encoding.UTF8, "application/json"));
        // Only the status is pinned; the error code may differ between a syntax error and a wrong
        // shape.
        Assert.Equal(400, (await Http.Refusal(r)).status);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Bearer not-a-token")]
    [InlineData("Basic dXNlcjpwYXNz")]
    public async Task Tickets_and_submissions_need_a_valid_token(string? authorization)
    {
        var client = server.Anonymous();
        // Added without validation so that the header goes out exactly as the row has it. The null
        // row sends no header.
        if (authorization is not null) client.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", authorization);
        Assert.Equal((401, "unauthorized"), await Http.Refusal(await client.PostAsync("/v1/boards/main/tickets", null)));
        // Three bytes are no replay, yet the answer is 401: the token is judged before the
        // content.
        Assert.Equal((401, "unauthorized"), await Http.Refusal(await client.PostAsync("/v1/boards/main/scores", Http.Replay([1, 2, 3]))));
    }

    [Fact]
    public async Task Each_ticket_is_new_names_its_board_and_expiry_and_its_seed_is_a_number_every_json_reader_keeps_exactly()
    {
        var (client, _, _) = await server.NewPlayer();
        var seen = new HashSet<string>();
        for (int i = 0; i < 5; i++)
        {
            var r = await client.PostAsync("/v1/boards/main/tickets", null);
            Assert.Equal(201, (int)r.StatusCode);
            var t = await r.Content.ReadFromJsonAsync<JsonElement>();
            // Add returns false for a ticket seen before, so a repeat in the five rounds fails.
            Assert.True(seen.Add(t.GetProperty("ticket").GetString()!));
            // A double holds each whole number up to 2^53 exactly. A larger seed could be rounded
            // by a JSON reader that keeps numbers as doubles, and the run would then play on
            // another seed than the ticket's.
            Assert.True(t.GetProperty("seed").GetUInt64() < 1UL << 53);
            Assert.Equal("main", t.GetProperty("board").GetString());
            // Adjusted to UTC because subtracting two DateTime values ignores their kinds; a local
            // time would shift the difference by the zone's offset.
            var expires = DateTime.Parse(t.GetProperty("expires").GetString()!, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
            // A ticket lasts an hour; the minute on either side allows for the time the request
            // takes.
            Assert.InRange(expires - DateTime.UtcNow, TimeSpan.FromMinutes(59), TimeSpan.FromMinutes(61));
        }
        // Boards come from the server's configuration, never from a request.
        Assert.Equal((404, "no_board"), await Http.Refusal(await client.PostAsync("/v1/boards/made-up/tickets", null)));
        Assert.Equal((404, "no_board"), await Http.Refusal(await client.GetAsync("/v1/boards/made-up/top")));
        Assert.Equal((404, "no_board"), await Http.Refusal(await client.GetAsync("/boards/made-up")));
    }

    /// <summary>
    /// A malformed board, limit, loadout or player name gives 400 with that part as the error code.
    /// A well-formed name nobody has, an unknown path and a replay id that finds nothing give 404,
    /// even when the id is no number. The limits 0 and 101 are refused, while the next test gets an
    /// answer for 100.
    /// </summary>
    [Theory]
    [InlineData("/v1/boards/a%20b/top", 400, "board")]
    [InlineData("/v1/boards/..%2F..%2Fetc/top", 400, "board")]
    [InlineData("/v1/boards/main/top?limit=0", 400, "limit")]
    [InlineData("/v1/boards/main/top?limit=101", 400, "limit")]
    [InlineData("/v1/boards/main/top?limit=ten", 400, "limit")]
    [InlineData("/v1/boards/main/top?loadout=Knight%20Sword", 400, "loadout")]
    [InlineData("/v1/boards/main/top?loadout=", 400, "loadout")]
    [InlineData("/v1/boards/main/players/no%2Fbody", 400, "name")]
    [InlineData("/v1/boards/main/players/nobody-here", 404, "not_found")]
    [InlineData("/v1/replays/0", 404, "not_found")]
    [InlineData("/v1/replays/..%2Fleaderboard.db", 404, "not_found")]
    [InlineData("/boards/%3Cscript%3E", 400, "board")]
    [InlineData("/no/such/path", 404, "not_found")]
    public async Task Bad_ids_and_unknown_paths_get_the_error_shape(string path, int status, string error)
    {
        Assert.Equal((status, error), await Http.Refusal(await server.Anonymous().GetAsync(path)));
    }

    [Fact]
    public async Task An_empty_board_is_an_empty_list_and_a_page_that_says_so()
    {
        var client = server.Anonymous();
        // The list is compared as raw text, so it must be exactly two brackets, and not null or an
        // error object. The test depends on no other test here scoring on this board.
        Assert.Equal("[]", await client.GetStringAsync("/v1/boards/empty-board/top?limit=100"));
        var page = await client.GetAsync("/boards/empty-board");
        Assert.Equal("text/html", page.Content.Headers.ContentType!.MediaType);
        Assert.Contains("No scores yet.", await page.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_player_without_a_ranked_score_has_no_best()
    {
        var (_, name, _) = await server.NewPlayer();
        // The player exists, so the code is no_score; a name that nobody has gets not_found
        // instead.
        Assert.Equal((404, "no_score"), await Http.Refusal(await server.Anonymous().GetAsync($"/v1/boards/main/players/{name}")));
    }

    [Fact]
    public async Task Submissions_refuse_another_content_type_and_more_than_two_megabytes()
    {
        var (client, _, _) = await server.NewPlayer();
        var json = new StringContent("{}", Encoding.UTF8, "application/json");
        // The type is refused although the body is tiny and valid JSON.
        Assert.Equal((415, "content_type"), await Http.Refusal(await client.PostAsync("/v1/boards/main/scores", json)));
        // One byte over the limit, the smallest body that must be refused.
        var big = Http.Replay(new byte[ServerOptions.MaxReplayBytes + 1]);
        Assert.Equal((413, "too_large"), await Http.Refusal(await client.PostAsync("/v1/boards/main/scores", big)));
        // Without a length up front (chunked) the server stops reading at the limit.
        var chunked = new StreamContent(new MemoryStream(new byte[ServerOptions.MaxReplayBytes + 1]));
        chunked.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        var request = new HttpRequestMessage(HttpMethod.Post, "/v1/boards/main/scores") { Content = chunked };
        // A memory stream can tell its length, so chunked sending has to be asked for; otherwise
        // this would only repeat the case above.
        request.Headers.TransferEncodingChunked = true;
        Assert.Equal((413, "too_large"), await Http.Refusal(await client.SendAsync(request)));
    }

    [Fact]
    public async Task Health_names_the_database()
    {
        var h = await server.Anonymous().GetFromJsonAsync<JsonElement>("/health");
        Assert.Equal("ok", h.GetProperty("status").GetString());
        // The fixture runs on SQLite unless it has a PostgreSQL connection, and the expected name
        // follows that.
        Assert.Equal(server.PostgresConnection is null ? "sqlite" : "postgresql", h.GetProperty("database").GetString());
    }

    /// <summary>Everything the database keeps of one player, as text.</summary>
    private async Task<string> PlayerRowText(string name)
    {
        _ = server.Services; // the server has started and made its schema
        // One query serves both databases; only the way the parameter is named when it is added
        // differs.
        const string sql = "SELECT id, name, name_key, token_hash, created_ms FROM players WHERE name = @n";
        var sb = new StringBuilder();
        if (server.PostgresConnection is { } pg)
        {
            await using var c = new NpgsqlConnection(pg);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand(sql, c);
            cmd.Parameters.AddWithValue("n", name);
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync()) for (int i = 0; i < r.FieldCount; i++) sb.Append(r.GetValue(i)).Append('|');
        }
        else
        {
            // Opens the server's own database file in a second connection while the server keeps
            // running.
            await using var c = new SqliteConnection("Data Source=" + Path.Combine(server.DataDir, Store.SqliteFileName));
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.Parameters.AddWithValue("@n", name);
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync()) for (int i = 0; i < r.FieldCount; i++) sb.Append(r.GetValue(i)).Append('|');
        }
        // Without a row the caller's check that the token is absent would pass on empty text, so a
        // missing player has to fail here.
        Assert.NotEqual(0, sb.Length);
        return sb.ToString();
    }
}

/// <summary>A server with low limits, to see them refuse.</summary>
public sealed class LowLimitServer : ServerFixture
{
    /// <summary>
    /// RateLimitTests uses up both allowances exactly. Another test on this fixture that signs up
    /// or submits would change which request meets the 429.
    /// </summary>
    protected override IEnumerable<(string key, string value)> Settings() => [("signups-per-hour", "2"), ("submissions-per-minute", "2")];
}

/// <summary>A server that takes two refused verifications per player and hour.</summary>
public sealed class LowRefusalServer : ServerFixture
{
    protected override IEnumerable<(string key, string value)> Settings() => [("refusals-per-hour", "2")];
}

/// <summary>
/// Refusals are counted per player, so the tests can share a server as long as each makes its own
/// players.
/// </summary>
public sealed class RefusalLimitTests(LowRefusalServer server) : IClassFixture<LowRefusalServer>
{
    [Fact]
    public async Task Past_its_refusals_for_the_hour_a_player_gets_429_before_any_work_and_others_are_not_held_up()
    {
        var (ann, _, _) = await server.NewPlayer();
        var (bob, _, _) = await server.NewPlayer();
        // The ticket is made five minutes old so that the recorded run fits in the time since it
        // was issued.
        var replay = Recordings.Record(await server.Ticket(ann, age: TimeSpan.FromMinutes(5)));
        var claimsMore = Recordings.Edit(replay, h => h.With(score: h.Score + 1));
        // Claims two points more where the first edit claims one, so the two refused replays
        // differ in their bytes. Both fail as mismatch because playing them gives the unedited
        // score.
        var restarted = Recordings.Edit(replay, h => h.With(score: h.Score + 2));
        Assert.Equal((422, "mismatch"), await Http.Refusal(await ann.PostAsync("/v1/boards/main/scores", Http.Replay(claimsMore))));
        Assert.Equal((422, "mismatch"), await Http.Refusal(await ann.PostAsync("/v1/boards/main/scores", Http.Replay(restarted))));
        var third = await ann.PostAsync("/v1/boards/main/scores", Http.Replay(replay)); // honest, but past the cap
        Assert.Equal((429, "too_many_refusals"), await Http.Refusal(third));
        // The refusals are seconds old and the window is an hour, so the wait must be close to 60
        // minutes. A missing header compares as false and fails too.
        Assert.True(third.Headers.RetryAfter?.Delta > TimeSpan.FromMinutes(50));

        // Bob submits after Ann is blocked: a 201 shows that the cap is hers alone.
        var theirs = Recordings.Record(await server.Ticket(bob, age: TimeSpan.FromMinutes(5)));
        Assert.Equal(201, (int)(await bob.PostAsync("/v1/boards/main/scores", Http.Replay(theirs))).StatusCode);
    }

    [Fact]
    public async Task One_verification_at_a_time_per_player_and_the_refusals_of_the_last_hour_only()
    {
        // Both are kept in the database, so that they hold for every instance that shares it.
        var store = server.Services.GetRequiredService<Store>();
        var ann = (await store.CreatePlayerAsync("gate-ann", "hash-ann", default))!;
        var bob = (await store.CreatePlayerAsync("gate-bob", "hash-bob", default))!;
        var limits = new Game.Replays.VerifyLimits(60, 60);
        // Adds a submission as an open verification and returns it as Work, or null when the store
        // does not accept it. The random 16 bytes give each submission a replay hash of its own;
        // nothing here plays them.
        async Task<Work?> Open(PlayerRow p)
        {
            byte[] replay = Guid.NewGuid().ToByteArray();
            string claim = Submissions.NewClaim();
            var s = new NewSubmission(p.Id, "main", null, 1, Secrets.HashBytes(replay), replay, limits, DateTime.UtcNow);
            return await store.AddSubmissionAsync(s, claim, TimeSpan.FromMinutes(5), default) is { } id
                ? new Work(id, claim, p.Id, "main", null, 1, s.ReplayHash, replay, 1, limits, s.TicketIssuedAfter) : null;
        }
        var first = await Open(ann);
        Assert.NotNull(first);
        // Ann's first verification is not finished yet, so the store gives no id for a second.
        Assert.Null(await Open(ann)); // one at a time
        Assert.NotNull(await Open(bob)); // another player is not held up
        var mismatch = new ApiError(422, "mismatch", "another result");
        // Finishing with an error does two things the next lines rely on: it ends the open
        // verification, so Ann may open another, and it counts as one refusal.
        await store.FinishAsync(first!, null, mismatch, 5, default);
        var second = await Open(ann);
        await store.FinishAsync(second!, null, mismatch, 5, default);
        // Two finished refusals make 2; the attempt turned away while the first was open is not
        // counted.
        Assert.Equal(2, (await store.RefusalsAsync(ann.Id, TimeSpan.FromHours(1), default)).count);
        Assert.Equal(0, (await store.RefusalsAsync(bob.Id, TimeSpan.FromHours(1), default)).count);
        // 61 minutes is 3,660,000 ms, which moves both refusals a minute out of the one-hour
        // window. Shifting done_ms alone is enough, so the count goes by when a verification
        // ended.
        await server.Sql("UPDATE submissions SET done_ms = done_ms - @ms WHERE player_id = @p", ("@ms", 61 * 60_000L), ("@p", ann.Id));
        Assert.Equal(0, (await store.RefusalsAsync(ann.Id, TimeSpan.FromHours(1), default)).count);
    }
}

public sealed class RateLimitTests(LowLimitServer server) : IClassFixture<LowLimitServer>
{
    [Fact]
    public async Task Sign_ups_and_submissions_past_their_limits_get_429_with_a_time_to_wait()
    {
        // This sign-up and the next use the hour's allowance of two; the client is kept for the
        // submissions below.
        var (client, _, _) = await server.NewPlayer();
        await server.NewPlayer();
        var third = await server.Anonymous().PostAsJsonAsync("/v1/players", new { name = "third" });
        Assert.Equal((429, "rate_limited"), await Http.Refusal(third));
        Assert.True(third.Headers.RetryAfter is not null);

        // A plain-text body is no acceptable submission, but it still counts: two are refused for
        // another reason than the rate, and the third meets the limit.
        for (int i = 0; i < 2; i++)
            Assert.NotEqual(429, (int)(await client.PostAsync("/v1/boards/main/scores", new StringContent("x"))).StatusCode);
        Assert.Equal((429, "rate_limited"), await Http.Refusal(await client.PostAsync("/v1/boards/main/scores", new StringContent("x"))));
    }
}
