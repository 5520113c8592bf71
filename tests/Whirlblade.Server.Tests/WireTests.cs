/*
 * Drives the server through HttpClients from a shared ServerFixture and compares its answers with
 * literals: field names, null values, status codes, error texts, headers. Read turns an answer
 * into a bare JsonElement and not into the shared records, so a field renamed on both sides at
 * once still fails here. The long test follows one new player from sign-up through tickets and
 * scores to the tables, and its later reads depend on its earlier posts. Refusals are compared as
 * whole strings or as a status and code pair from Http.Refusal.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Whirlblade.Server.Tests;

/// <summary>
/// The JSON on the wire, as an old client reads it: every answer's field names in their order, the
/// nulls written out, the content type and the headers. The server and the game share one set of
/// records for it; these pin what that set must keep producing.
/// </summary>
public sealed class WireTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private static readonly TimeSpan Played = TimeSpan.FromMinutes(5);

    /// <summary>
    /// The content type must match to the letter, charset included. The body is cloned because the
    /// document is disposed on return, which would leave its elements unreadable. The response
    /// comes back undisposed so that callers can still look at its headers; the status is theirs to
    /// check.
    /// </summary>
    private static async Task<(int status, JsonElement body, HttpResponseMessage r)> Read(Task<HttpResponseMessage> send)
    {
        var r = await send;
        Assert.Equal("application/json; charset=utf-8", r.Content.Headers.ContentType?.ToString());
        using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
        return ((int)r.StatusCode, doc.RootElement.Clone(), r);
    }

    /// <summary>
    /// EnumerateObject yields properties in document order, so comparing this array with a literal
    /// catches a moved, missing or extra field alike.
    /// </summary>
    private static string[] Keys(JsonElement o) => o.EnumerateObject().Select(p => p.Name).ToArray();

    private static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");

    [Fact]
    public async Task Every_answer_keeps_its_field_names_order_and_nulls()
    {
        var anon = server.Anonymous();
        // Random, so that a sign-up does not collide with another on the shared server, and only
        // letters and digits (11 characters), so it can go into a URL path unescaped further down.
        string name = "w" + Guid.NewGuid().ToString("N")[..10];
        var (status, created, _) = await Read(anon.PostAsync("/v1/players", Json($"{{\"name\": \"{name}\"}}")));
        Assert.Equal(201, status);
        Assert.Equal(["player", "token"], Keys(created));
        var player = server.CreateClient();
        // Only this client carries the token; anon stays without one, so both views of the same
        // server can be compared below.
        player.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", created.GetProperty("token").GetString());

        var (ticketStatus, ticket, _) = await Read(player.PostAsync("/v1/boards/keep/tickets", null));
        Assert.Equal(201, ticketStatus);
        Assert.Equal(["ticket", "seed", "board", "expires", "ranked"], Keys(ticket));
        Assert.Equal(JsonValueKind.Number, ticket.GetProperty("seed").ValueKind);
        // Whole seconds and a literal Z: a fraction such as .123 or an offset such as +00:00 would
        // not match.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\dZ$", ticket.GetProperty("expires").GetString());

        // Read before this test has posted a score, so only the outer array is checked and no row
        // is assumed.
        var (_, top0, _) = await Read(anon.GetAsync("/v1/boards/keep/top"));
        Assert.Equal(JsonValueKind.Array, top0.ValueKind);

        // A ranked run, then one without a ticket: its rank is written as null.
        var t = await server.Ticket(player, "keep", Played);
        var (scoreStatus, score, scoreAnswer) = await Read(player.PostAsync("/v1/boards/keep/scores", Http.Replay(Recordings.Record(t, "keep"))));
        Assert.Equal(201, scoreStatus);
        Assert.Equal(["score", "rank", "verified", "ranked", "loadout", "replay"], Keys(score));
        // OriginalString compares the header as it was sent: a relative path ending in the replay
        // id from the body.
        Assert.Equal("/v1/replays/" + score.GetProperty("replay").GetString(), scoreAnswer.Headers.Location?.OriginalString);
        var unranked = Recordings.Record(new Game.Replays.RunTicket(77, ""), "keep");
        var (_, free, _) = await Read(player.PostAsync("/v1/boards/keep/scores", Http.Replay(unranked)));
        // GetProperty throws when the field is absent, so this passes only if the null is really
        // written out.
        Assert.Equal(JsonValueKind.Null, free.GetProperty("rank").ValueKind);
        Assert.False(free.GetProperty("ranked").GetBoolean());

        var (_, top, _) = await Read(anon.GetAsync("/v1/boards/keep/top?limit=100"));
        // Indexing needs at least one row, hence the ranked score posted first. A table row starts
        // with its rank, while the single player's answer below has it after the loadout.
        Assert.Equal(["rank", "player", "score", "loadout", "date", "replay"], Keys(top[0]));
        var (_, best, _) = await Read(anon.GetAsync($"/v1/boards/keep/players/{name}"));
        Assert.Equal(["player", "score", "loadout", "rank", "date", "replay"], Keys(best));

        var (_, health, _) = await Read(anon.GetAsync("/health"));
        Assert.Equal(["status", "database", "schema", "role", "verifying"], Keys(health));

        // The day's run, without a token and with one: every field is written, the absent ones as null.
        string[] daily = ["date", "board", "startsAt", "endsAt", "loadout", "players", "best", "attempt", "rank"];
        var (_, dayAnon, _) = await Read(anon.GetAsync("/v1/daily"));
        Assert.Equal(daily, Keys(dayAnon));
        Assert.Equal(JsonValueKind.Null, dayAnon.GetProperty("attempt").ValueKind);
        var (_, dayMine, _) = await Read(player.GetAsync("/v1/daily"));
        Assert.Equal(daily, Keys(dayMine));
        Assert.Equal("ranked", dayMine.GetProperty("attempt").GetString());
    }

    [Fact]
    public async Task Refusals_keep_their_exact_text_and_headers()
    {
        var anon = server.Anonymous();
        var r = await anon.GetAsync("/v1/boards/bad!board/top");
        Assert.Equal(400, (int)r.StatusCode);
        Assert.Equal("{\"error\":\"board\",\"message\":\"a board id is 1 to 64 letters, digits, '-', '_' or '.'\"}",
            await r.Content.ReadAsStringAsync());

        var unauthorized = await anon.PostAsync("/v1/boards/main/tickets", null);
        Assert.Equal("Bearer", unauthorized.Headers.WwwAuthenticate.ToString());
        Assert.Equal("{\"error\":\"unauthorized\",\"message\":\"no valid token: send Authorization: Bearer <token>\"}",
            await unauthorized.Content.ReadAsStringAsync());
        // An unknown path and a known path with the wrong method must stay apart, 404 against 405,
        // and both still carry an error code in the body.
        Assert.Equal((404, "not_found"), await Http.Refusal(await anon.GetAsync("/v1/nothing-here")));
        Assert.Equal((405, "method"), await Http.Refusal(await anon.DeleteAsync("/v1/boards/main/top")));
    }

    /// <summary>Sign-up bodies: what is no JSON and what is JSON of another shape each keep their code (the sizes: OperationsTests).</summary>
    [Theory]
    [InlineData("not json", 400, "bad_request")]
    [InlineData("{\"name\": ", 400, "bad_request")]
    [InlineData("[\"a name\"]", 400, "name")]
    [InlineData("{\"name\": 5}", 400, "name")]
    [InlineData("{\"name\": null}", 400, "name")]
    [InlineData("{\"Name\": \"caps\"}", 400, "name")]
    [InlineData("{}", 400, "name")]
    [InlineData("{\"name\": \"a/b\"}", 400, "name")]
    [InlineData("\"just a text\"", 400, "name")]
    public async Task A_sign_up_body_that_is_not_a_name_is_refused_with_its_code(string body, int status, string code)
    {
        // The field name is matched by case, so "Name" counts as missing, whereas "a/b" has the
        // right shape and is refused for its value.
        Assert.Equal((status, code), await Http.Refusal(await server.Anonymous().PostAsync("/v1/players", Json(body))));
    }
}
