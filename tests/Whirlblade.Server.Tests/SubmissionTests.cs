/*
 * Drives the score API over HTTP from ticket to ranking. A test takes a player and a ticket from
 * the fixture, plays a real run on that ticket's seed with Recordings, posts the file, and checks
 * the status, the error code and what the public lists then show. The tests of a class share one
 * server and database, so most keep to a board of their own, and those that share "other" all
 * expect it to stay empty. FastRunTests repeats the essentials on a separate server that has the
 * allow-fast-runs setting on.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Whirlblade.Game;
using Whirlblade.Game.Core;
using Whirlblade.Game.Replays;

namespace Whirlblade.Server.Tests;

/// <summary>Scores sent as replays: the server plays each again and keeps only what it computed itself.</summary>
public sealed class SubmissionTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>Longer ago than a recorded run (about 30 s standing still) lasts, well inside a ticket's hour.</summary>
    private static readonly TimeSpan Played = TimeSpan.FromMinutes(5);

    private static Task<HttpResponseMessage> Send(HttpClient player, byte[] replay, string board = "main") =>
        player.PostAsync($"/v1/boards/{board}/scores", Http.Replay(replay));

    /// <summary>
    /// The extra query is appended as it is, so it must start with "&amp;". The client is
    /// anonymous, since the lists need no token.
    /// </summary>
    private async Task<JsonElement> Top(string board, string query = "") =>
        await server.Anonymous().GetFromJsonAsync<JsonElement>($"/v1/boards/{board}/top?limit=100{query}");

    [Fact]
    public async Task A_replay_on_its_ticket_is_verified_ranked_listed_with_its_loadout_and_downloadable_and_counts_once()
    {
        const string board = "happy";
        var (ann, name, _) = await server.NewPlayer();
        // The ticket is made five minutes old because the run is played faster than real time; on
        // a new ticket it would be refused as too_long.
        var replay = Recordings.Record(await server.Ticket(ann, board, Played), board);
        var claimed = ReplayFile.ReadHeader(replay);
        // This also puts the empty answer into the server's cache under the same board and limit
        // that Top asks for, so the entry found further down proves that a new score discards the
        // kept answer.
        Assert.Equal("[]", await server.Anonymous().GetStringAsync($"/v1/boards/{board}/top?limit=100")); // read (and kept) before the score

        var r = await Send(ann, replay, board);
        Assert.Equal(201, (int)r.StatusCode);
        var body = await r.Content.ReadFromJsonAsync<JsonElement>();
        // The recorder's score is compared with the one the server computed, so this holds only if
        // the worker's playback ends as the recorded game did.
        Assert.Equal(claimed.Score, body.GetProperty("score").GetInt64());
        Assert.True(body.GetProperty("verified").GetBoolean());
        Assert.Equal(1, body.GetProperty("rank").GetInt64());
        Assert.Equal("knight-sword", body.GetProperty("loadout").GetString());

        var anon = server.Anonymous();
        var entry = Assert.Single((await Top(board)).EnumerateArray());
        Assert.Equal(name, entry.GetProperty("player").GetString());
        Assert.Equal(claimed.Score, entry.GetProperty("score").GetInt64());
        Assert.Equal("knight-sword", entry.GetProperty("loadout").GetString());
        // The filter is tried both ways: the loadout that was played finds the entry, another one
        // finds nothing.
        Assert.Single((await Top(board, "&loadout=knight-sword")).EnumerateArray());
        Assert.Empty((await Top(board, "&loadout=elf-sword")).EnumerateArray());
        // Looked up in capitals although the name was made in lower case: player names match
        // without regard to case.
        var best = await anon.GetFromJsonAsync<JsonElement>($"/v1/boards/{board}/players/{name.ToUpperInvariant()}");
        Assert.Equal(1, best.GetProperty("rank").GetInt64());
        Assert.Equal("knight-sword", best.GetProperty("loadout").GetString());
        // The download must be the uploaded file byte for byte, so that anyone can play the run
        // again for themselves.
        Assert.Equal(replay, await anon.GetByteArrayAsync("/v1/replays/" + entry.GetProperty("replay").GetString()));
        var page = await anon.GetStringAsync($"/boards/{board}");
        Assert.Contains($"<td>{name}</td>", page);
        Assert.Contains("<td class=\"l\">knight-sword</td>", page);
        Assert.Contains("/v1/replays/" + entry.GetProperty("replay").GetString(), page);

        // The ticket is already spent by now, yet the answer is "duplicate": identical bytes are
        // recognised before the ticket is judged.
        Assert.Equal((409, "duplicate"), await Http.Refusal(await Send(ann, replay, board)));
        // The same run dressed as another file (its date changed) still cannot use its ticket again.
        var again = Recordings.Edit(replay, h => h.With(recorded: h.RecordedAtUtc.AddSeconds(1)));
        Assert.Equal((403, "ticket"), await Http.Refusal(await Send(ann, again, board)));
    }

    [Fact]
    public async Task Forged_replays_are_refused_each_with_its_code_nothing_is_ranked_and_the_honest_one_still_counts_after()
    {
        var (ann, _, _) = await server.NewPlayer();
        var (bob, _, _) = await server.NewPlayer();
        // Nearly all the forgeries below are made from this one replay and its ticket, which is
        // old enough for the run; each row can therefore fail only for what was changed in it.
        var replay = Recordings.Record(await server.Ticket(ann, age: Played));
        var h = ReplayFile.ReadHeader(replay);
        // Runs on tickets of their own: fresh (younger than the run), an hour and more old, of another board.
        var fresh = Recordings.Record(await server.Ticket(ann));
        // One minute past the hour that a ticket lasts.
        var expired = Recordings.Record(await server.Ticket(ann, age: TimeSpan.FromMinutes(61)));
        var otherBoards = Recordings.Record(await server.Ticket(ann, "other", Played));

        // Paused a second in, then ten million frames of one byte each in which nothing changes.
        var paused = Recordings.Pad(Recordings.EditFrames(replay, (i, s) => s.Input.Held[(int)Engine.Key.Escape] = i == 60, frames: 62), 10_000_000);

        // The expected code shows which check caught a row, and so also which check comes first.
        // The first two rows use ClaimWhatItGives so that their headers agree with their playback,
        // leaving only the start state to give them away. Two rows send the same relabelled file:
        // posted to "main" the header contradicts the address (wrong_board), posted to "other" the
        // two agree and it is the ticket, issued for "main", that refuses it (ticket_board).
        var cases = new (string what, HttpClient who, byte[] data, string board, int status, string error)[]
        {
            ("starts with the score at a million", ann, Recordings.ClaimWhatItGives(Recordings.EditStart(replay, s => s.WithClassWide(score: 1_000_000))),
                "main", 422, "start_state"),
            ("starts with kills counted", ann, Recordings.ClaimWhatItGives(Recordings.EditStart(replay, s => s.WithClassWide(kills: 40))),
                "main", 422, "start_state"),
            ("starts paused", ann, Recordings.EditStart(replay, s => s.WithClassWide(paused: true)), "main", 422, "start_state"),
            ("a stored level out of range", ann, Recordings.EditStart(replay, s => s.WithInt(PrefKeys.Player_Level, 99)), "main", 422, "start_state"),
            ("a stored flag out of range", ann, Recordings.EditStart(replay, s => s.WithInt(PrefKeys.DoubleScore, 2)), "main", 422, "start_state"),
            ("a character selected but not bought", ann, Recordings.EditStart(replay, s => s.WithInt(PrefKeys.IsPhantomActive, 1)), "main", 422, "start_state"),
            ("paused for ten million frames", ann, paused, "main", 422, "too_long"),
            ("frames of half a second", ann, Recordings.EditFrames(replay, (_, s) => s.Delta = 0.5f), "main", 422, "frame_time"),
            ("frames of a microsecond", ann, Recordings.EditFrames(replay, (_, s) => s.Delta = 1e-6f), "main", 422, "frame_time"),
            ("longer than its ticket's age", ann, fresh, "main", 422, "too_long"),
            ("on a ticket of another board", ann, otherBoards, "main", 403, "ticket_board"),
            ("relabelled to the ticket's board", ann, Recordings.Edit(replay, x => x.With(board: "other")), "other", 403, "ticket_board"),
            ("on an expired ticket", ann, expired, "main", 403, "ticket_expired"),
            ("claims more than it played", ann, Recordings.Edit(replay, x => x.With(score: h.Score + 50)), "main", 422, "mismatch"),
            ("played on another player's ticket", bob, replay, "main", 403, "ticket"),
            ("a ticket that does not exist", ann, Recordings.Edit(replay, x => x.With(ticket: "made-up")), "main", 403, "ticket"),
            ("recorded by another game version", ann, Recordings.Edit(replay, x => x.With(version: "0.0.1-other")), "main", 409, "version"),
            ("of another board", ann, Recordings.Edit(replay, x => x.With(board: "other")), "main", 400, "wrong_board"),
            ("to a board the server does not keep", ann, Recordings.Edit(replay, x => x.With(board: "made-up-board")), "made-up-board", 404, "no_board"),
            ("cut short", ann, replay[..(replay.Length / 2)], "main", 400, "unreadable"),
            ("not a replay", ann, "just some bytes, no replay"u8.ToArray(), "main", 400, "unreadable"),
            ("bad board id", ann, replay, "no%20such", 400, "board"),
        };
        foreach (var c in cases)
        {
            var got = await Http.Refusal(await Send(c.who, c.data, c.board));
            // The tuples are compared by hand so that a failure names the row, which Assert.Equal
            // would not do.
            Assert.True((c.status, c.error) == got, $"{c.what}: {got}");
        }
        // Ten million frames fit in under 4 KB, so a limit on the upload's size cannot stop such a
        // file; the frame count has to, before anything is played.
        Assert.True(paused.Length < 4096, $"the paused file has {paused.Length} bytes");

        // A fresh ticket whose seed the run was not played on.
        var other = await server.Ticket(ann);
        // This ticket is Ann's own, unused and for the right board, so only its seed, which
        // differs from the header's, can betray the swap. It is also younger than the run, but the
        // answer is "ticket" and not "too_long".
        Assert.Equal((403, "ticket"), await Http.Refusal(await Send(ann, Recordings.Edit(replay, x => x.With(ticket: other.Ticket)))));

        // Nothing of that was ranked, and none of it used the ticket up.
        Assert.Empty((await Top("main")).EnumerateArray());
        Assert.Empty((await Top("other")).EnumerateArray());
        // The untouched replay goes in last, because once accepted its ticket is spent and the
        // rows above would meet that instead.
        Assert.Equal(201, (int)(await Send(ann, replay)).StatusCode);
        // The empty list was read only a moment ago, so this also needs the kept answer for "main"
        // to have been dropped.
        Assert.Equal(h.Score, Assert.Single((await Top("main")).EnumerateArray()).GetProperty("score").GetInt64());
    }

    [Fact]
    public async Task A_start_that_is_refused_stays_refused_whatever_the_header_claims()
    {
        var (ann, _, _) = await server.NewPlayer();
        var replay = Recordings.Record(await server.Ticket(ann, "other", Played), "other");
        // Only the starting score is changed; ClaimWhatItGives later plays this file and writes a
        // header that matches the result.
        var forged = Recordings.EditStart(replay, s => s.WithClassWide(score: 1_000_000));
        // Each change is applied after the header has been made to match the playback, so the
        // cases run from a fully consistent claim to ones that differ in a single field.
        var headers = new Func<ReplayHeader, ReplayHeader>[]
        {
            x => x, // exactly what playing it again gives: score 1,000,000 and more, its state hash
            x => x.With(score: x.Score - 1_000_000), // the score gained, as if it had started at 0
            x => x.With(window: !x.FromWindow),
            x => x.With(recorded: x.RecordedAtUtc.AddMinutes(-10)),
        };
        foreach (var change in headers)
            Assert.Equal((422, "start_state"), await Http.Refusal(await Send(ann, Recordings.ClaimWhatItGives(forged, change), "other")));
        // Setting the frames to their own value changes nothing; this is the consistent claim
        // again, sent for the text of its refusal.
        var message = await (await Send(ann, Recordings.ClaimWhatItGives(forged, x => x.With(frames: x.Frames)), "other")).Content.ReadAsStringAsync();
        // The message names the offending field with the value found and the value expected, so a
        // player with a broken client can see what was wrong.
        Assert.Contains("ScoreManager.Score is 1000000, not 0", message);
        Assert.Empty((await Top("other")).EnumerateArray());
    }

    [Fact]
    public async Task A_player_holds_at_most_ten_unused_tickets_an_expired_one_does_not_count_and_one_played_makes_room()
    {
        var (ann, _, _) = await server.NewPlayer();
        var tickets = new List<RunTicket>();
        // Five minutes old is well within the hour, so all ten still count, and the one played
        // below is old enough for its run.
        for (int i = 0; i < 10; i++) tickets.Add(await server.Ticket(ann, "tickets", Played));
        var eleventh = await ann.PostAsync("/v1/boards/tickets/tickets", null);
        Assert.Equal((429, "too_many_tickets"), await Http.Refusal(eleventh));
        // A client is told when to try again, not just that it has too many.
        Assert.NotNull(eleventh.Headers.RetryAfter);

        // 3,600,000 ms is one hour; on top of the five minutes already taken off, this ticket is
        // now 65 minutes old and expired.
        await server.Sql("UPDATE tickets SET issued_ms = issued_ms - @ms WHERE id = @i", ("@ms", 3_600_000L), ("@i", tickets[0].Ticket));
        // Ticket itself asserts a 201, so this call is the check. It brings the count back to ten,
        // nine old and one new, which is why the next request is refused.
        await server.Ticket(ann, "tickets"); // the expired one no longer counts
        Assert.Equal((429, "too_many_tickets"), await Http.Refusal(await ann.PostAsync("/v1/boards/tickets/tickets", null)));
        var honest = Recordings.Record(tickets[1], "tickets");
        // An accepted score spends tickets[1], leaving nine unused, so the request after it
        // succeeds.
        Assert.Equal(201, (int)(await Send(ann, honest, "tickets")).StatusCode);
        Assert.Equal(201, (int)(await ann.PostAsync("/v1/boards/tickets/tickets", null)).StatusCode);
    }

    [Fact]
    public async Task A_run_without_a_ticket_is_verified_but_unranked()
    {
        const string board = "offline";
        var (ann, name, _) = await server.NewPlayer();
        // The seed is chosen here and not issued by the server, so a player could have picked a
        // lucky one; the run can be verified but must not compete.
        var replay = Recordings.Record(new RunTicket(12345, ""), board);
        var r = await Send(ann, replay, board);
        Assert.Equal(201, (int)r.StatusCode);
        var body = await r.Content.ReadFromJsonAsync<JsonElement>();
        Assert.True(body.GetProperty("verified").GetBoolean());
        Assert.False(body.GetProperty("ranked").GetBoolean());
        // The rank property is present and null, not left out, so a client can read it either way.
        Assert.Equal(JsonValueKind.Null, body.GetProperty("rank").ValueKind);
        Assert.Equal("[]", await server.Anonymous().GetStringAsync($"/v1/boards/{board}/top"));
        // An unranked run leaves no trace on the board: the player is known, but the lookup
        // answers as if nothing had been sent.
        Assert.Equal((404, "no_score"), await Http.Refusal(await server.Anonymous().GetAsync($"/v1/boards/{board}/players/{name}")));
    }
}

/// <summary>A server that ranks headless runs as fast as the machine (tests and CI).</summary>
public sealed class FastRunServer : ServerFixture
{
    /// <summary>
    /// ConfigureWebHost applies these after its own settings, so everything else stays as in
    /// ServerFixture.
    /// </summary>
    protected override IEnumerable<(string key, string value)> Settings() => [("allow-fast-runs", "true")];
}

/// <summary>
/// The fixture type differs from that of SubmissionTests, so this class gets its own server and
/// database, and its "main" board starts empty.
/// </summary>
public sealed class FastRunTests(FastRunServer server) : IClassFixture<FastRunServer>
{
    [Fact]
    public async Task With_fast_runs_allowed_a_run_longer_than_its_tickets_age_is_ranked_and_the_other_bounds_still_hold()
    {
        var (ann, _, _) = await server.NewPlayer();
        // The ticket is not aged: the same fresh ticket gets too_long in SubmissionTests, and here
        // it must be accepted.
        var replay = Recordings.Record(await server.Ticket(ann));
        var stoodStill = Recordings.EditFrames(replay, (i, s) =>
        {
            // Assigned on every frame, so Escape is down for frame 60 alone and pauses the game
            // once. Frames 61 to 2,099 then last a third of a second each: 2,039 / 3 is about 680
            // seconds.
            s.Input.Held[(int)Engine.Key.Escape] = i == 60;
            if (i > 60) s.Delta = 1f / 3f; // 11 minutes paused in 2,100 frames
        }, frames: 2100);
        // A third of a second passes the frame time check, so it is the length of the pause that
        // is refused; the half-second frames after it fail on frame time.
        Assert.Equal((422, "paused"), await Http.Refusal(await ann.PostAsync("/v1/boards/main/scores", Http.Replay(stoodStill))));
        Assert.Equal((422, "frame_time"), await Http.Refusal(await ann.PostAsync("/v1/boards/main/scores",
            Http.Replay(Recordings.EditFrames(replay, (_, s) => s.Delta = 0.5f)))));
        // Sent after both refusals on the same ticket, which shows that they did not use it up.
        var r = await ann.PostAsync("/v1/boards/main/scores", Http.Replay(replay));
        Assert.Equal(201, (int)r.StatusCode);
        Assert.True((await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("ranked").GetBoolean());
    }
}
