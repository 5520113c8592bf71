using System.Net.Http.Json;
using System.Text.Json;
using Whirlblade.Game.Replays;

namespace Whirlblade.Server.Tests;

/// <summary>Scores sent as replays: the server plays each again and keeps only what it computed itself.</summary>
public sealed class SubmissionTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private static async Task<RunTicket> Ticket(HttpClient player)
    {
        var t = await (await player.PostAsync("/v1/tickets", null)).Content.ReadFromJsonAsync<JsonElement>();
        return new RunTicket(t.GetProperty("seed").GetUInt64(), t.GetProperty("ticket").GetString()!);
    }

    private static Task<HttpResponseMessage> Send(HttpClient player, byte[] replay, string board = "main") =>
        player.PostAsync($"/v1/boards/{board}/scores", Http.Replay(replay));

    [Fact]
    public async Task A_replay_on_its_ticket_is_verified_ranked_listed_and_downloadable_and_counts_once()
    {
        string board = "happy-" + Guid.NewGuid().ToString("N")[..8];
        var (ann, name, _) = await server.NewPlayer();
        var replay = Recordings.Record(await Ticket(ann), board);
        var claimed = ReplayFile.ReadHeader(replay);
        Assert.Equal("[]", await server.Anonymous().GetStringAsync($"/v1/boards/{board}/top?limit=100")); // read (and kept) before the score

        var r = await Send(ann, replay, board);
        Assert.Equal(201, (int)r.StatusCode);
        var body = await r.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(claimed.Score, body.GetProperty("score").GetInt64());
        Assert.True(body.GetProperty("verified").GetBoolean());
        Assert.Equal(1, body.GetProperty("rank").GetInt64());

        var anon = server.Anonymous();
        var top = await anon.GetFromJsonAsync<JsonElement>($"/v1/boards/{board}/top?limit=100");
        var entry = Assert.Single(top.EnumerateArray());
        Assert.Equal(name, entry.GetProperty("player").GetString());
        Assert.Equal(claimed.Score, entry.GetProperty("score").GetInt64());
        var best = await anon.GetFromJsonAsync<JsonElement>($"/v1/boards/{board}/players/{name.ToUpperInvariant()}");
        Assert.Equal(1, best.GetProperty("rank").GetInt64());
        Assert.Equal(replay, await anon.GetByteArrayAsync("/v1/replays/" + entry.GetProperty("replay").GetString()));
        var page = await anon.GetStringAsync($"/boards/{board}");
        Assert.Contains($"<td>{name}</td>", page);
        Assert.Contains("/v1/replays/" + entry.GetProperty("replay").GetString(), page);

        Assert.Equal((409, "duplicate"), await Http.Refusal(await Send(ann, replay, board)));
        // The same run dressed as another file (its date changed) still cannot use its ticket again.
        var again = Recordings.Edit(replay, h => h.With(recorded: h.RecordedAtUtc.AddSeconds(1)));
        Assert.Equal((403, "ticket"), await Http.Refusal(await Send(ann, again, board)));
    }

    [Fact]
    public async Task Forged_replays_are_refused_and_the_honest_one_still_counts_after()
    {
        var (ann, _, _) = await server.NewPlayer();
        var (bob, _, _) = await server.NewPlayer();
        var replay = Recordings.Record(await Ticket(ann));
        var h = ReplayFile.ReadHeader(replay);

        var cases = new (string what, HttpClient who, byte[] data, string board, int status, string error)[]
        {
            ("claims more than it played", ann, Recordings.Edit(replay, x => x.With(score: h.Score + 50)), "main", 422, "mismatch"),
            ("played on another player's ticket", bob, replay, "main", 403, "ticket"),
            ("a ticket that does not exist", ann, Recordings.Edit(replay, x => x.With(ticket: "made-up")), "main", 403, "ticket"),
            ("recorded by another game version", ann, Recordings.Edit(replay, x => x.With(version: "0.0.1-other")), "main", 409, "version"),
            ("of another board", ann, Recordings.Edit(replay, x => x.With(board: "other")), "main", 400, "wrong_board"),
            ("cut short", ann, replay[..(replay.Length / 2)], "main", 400, "unreadable"),
            ("not a replay", ann, "just some bytes, no replay"u8.ToArray(), "main", 400, "unreadable"),
            ("bad board id", ann, replay, "no%20such", 400, "board"),
        };
        foreach (var c in cases)
        {
            var got = await Http.Refusal(await Send(c.who, c.data, c.board));
            Assert.True((c.status, c.error) == got, $"{c.what}: {got}");
        }

        // A fresh ticket whose seed the run was not played on.
        var other = await Ticket(ann);
        Assert.Equal((403, "ticket"), await Http.Refusal(await Send(ann, Recordings.Edit(replay, x => x.With(ticket: other.Ticket)))));

        // None of that used the ticket up.
        Assert.Equal(201, (int)(await Send(ann, replay)).StatusCode);
    }

    [Fact]
    public async Task A_run_without_a_ticket_is_verified_but_unranked()
    {
        string board = "offline-" + Guid.NewGuid().ToString("N")[..8];
        var (ann, name, _) = await server.NewPlayer();
        var replay = Recordings.Record(new RunTicket(12345, ""), board);
        var r = await Send(ann, replay, board);
        Assert.Equal(201, (int)r.StatusCode);
        var body = await r.Content.ReadFromJsonAsync<JsonElement>();
        Assert.True(body.GetProperty("verified").GetBoolean());
        Assert.False(body.GetProperty("ranked").GetBoolean());
        Assert.Equal(JsonValueKind.Null, body.GetProperty("rank").ValueKind);
        Assert.Equal("[]", await server.Anonymous().GetStringAsync($"/v1/boards/{board}/top"));
        Assert.Equal((404, "no_score"), await Http.Refusal(await server.Anonymous().GetAsync($"/v1/boards/{board}/players/{name}")));
    }
}
