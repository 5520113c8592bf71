/*
 * Tests the submission queue in Store: work is added, claimed under a lease, and finished by
 * whoever holds the claim. The tests play the verifiers by calling Store directly; the last one
 * builds a real verifier and drives a game client against the HTTP answers. They share one
 * database, and a claim names neither board nor player, so work left open by one test could be
 * handed to another. For that reason each test that adds work finishes or closes it before it
 * ends.
 */
using System.Collections.Concurrent;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Whirlblade.Engine;
using Whirlblade.Game;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Replays;

namespace Whirlblade.Server.Tests;

/// <summary>
/// A server that only serves (on PostgreSQL): nothing in it claims work, so the tests claim it
/// themselves, as verifier processes would. On SQLite it is the ordinary server (the queue's claims
/// work there too, one writer at a time).
/// </summary>
public sealed class ApiOnlyServer : ServerFixture
{
    /// <summary>
    /// The api role is refused at start without a shared database, so SQLite gets no extra
    /// settings. The short wait makes an unverified submission turn into a 202 quickly.
    /// </summary>
    protected override IEnumerable<(string key, string value)> Settings() =>
        PostgresConnection is null ? [] : [("role", "api"), ("wait", "0.3")];
}

/// <summary>The shared work queue: claims, leases, a verifier that died, and the answer that comes later.</summary>
public sealed class QueueTests(ApiOnlyServer server) : IClassFixture<ApiOnlyServer>
{
    private Store Store => server.Services.GetRequiredService<Store>();

    /// <summary>
    /// NewPlayer hands out a token but no id, while Store works with ids, so the player is looked
    /// up by the token's hash.
    /// </summary>
    private async Task<(long playerId, HttpClient client)> Player()
    {
        var (client, _, token) = await server.NewPlayer();
        return ((await Store.PlayerByTokenHashAsync(Secrets.Hash(token), default))!.Id, client);
    }

    private static readonly VerifyLimits Limits = new(3600, 600);

    /// <summary>
    /// Sixteen random bytes stand for the replay, which gives each upload a hash of its own. They
    /// are no playable run, so this suits tests that finish the work themselves, not ones that run
    /// a verifier. Without a ticket the seed falls back to 1.
    /// </summary>
    private static NewSubmission Upload(long player, string board, RunTicket? ticket = null)
    {
        byte[] replay = Guid.NewGuid().ToByteArray();
        return new NewSubmission(player, board, ticket?.Ticket, ticket?.Seed ?? 1, Secrets.HashBytes(replay), replay, Limits, DateTime.UtcNow.AddHours(-1));
    }

    /// <summary>
    /// Takes player, board, ticket, seed and replay from the claimed work, so a result belongs to
    /// the submission it was claimed for and the caller chooses just the score.
    /// </summary>
    private static NewScore Verified(Work w, long score) =>
        new(w.Board, w.PlayerId, score, 600, 10, 3, "hash", "test", w.Ticket, w.Seed, w.ReplayHash, w.Replay, "knight-dagger", w.TicketIssuedAfter);

    [Fact]
    public async Task Work_whose_lease_ran_out_is_claimed_again_and_only_the_claim_holder_ranks_it_once()
    {
        var (me, client) = await Player();
        const string board = "lease";
        var upload = Upload(me, board, await server.Ticket(client, board));
        byte[] replay = upload.Replay;
        // A null claimant leaves the work free to be claimed at once; a name there means it is
        // already being verified.
        long id = (await Store.AddSubmissionAsync(upload, null, TimeSpan.FromSeconds(30), default))!.Value;

        var dead = await Store.ClaimWorkAsync("dead", TimeSpan.FromMilliseconds(1), default); // a verifier that dies holding it
        Assert.Equal(id, dead!.Id);
        // Outlasts the one-millisecond lease, so the next claim finds it expired.
        await Task.Delay(20);
        var alive = await Store.ClaimWorkAsync("alive", TimeSpan.FromSeconds(30), default);
        // Attempts counts claims: one by the dead verifier, one by this.
        Assert.Equal((id, 2), (alive!.Id, alive.Attempts));
        Assert.Equal(replay, alive.Replay);
        Assert.Null(await Store.ClaimWorkAsync("third", TimeSpan.FromSeconds(30), default)); // held: nobody else gets it

        // The first holder still has its Work object, but the second claim has replaced its own.
        // It can neither extend the lease nor write its 99.
        Assert.False(await Store.RenewLeaseAsync(dead, TimeSpan.FromSeconds(30), default));
        Assert.Null(await Store.FinishAsync(dead, Verified(dead, 99), null, 5, default)); // the late result of the first is not written
        var done = await Store.FinishAsync(alive, Verified(alive, 42), null, 5, default);
        Assert.Equal((201, "ranked", 42L, 1L, "knight-dagger"), (done!.Status, done.Outcome, done.Score, done.Rank, done.Loadout));
        // Holding the claim is not enough once the work is finished. A second write here could
        // rank the run twice, which the Single check below would catch.
        Assert.Null(await Store.FinishAsync(alive, Verified(alive, 42), null, 5, default)); // done is done

        var top = await Store.TopAsync(board, 10, default);
        Assert.Equal(42, Assert.Single(top).Score);
    }

    [Fact]
    public async Task Concurrent_verifiers_claim_every_piece_of_work_exactly_once()
    {
        var ids = new List<long>();
        for (int i = 0; i < 24; i++)
        {
            // Each of another player: a player has one submission open at a time.
            var p = (await Store.CreatePlayerAsync("many" + Guid.NewGuid().ToString("N")[..12], Guid.NewGuid().ToString("N"), default))!;
            ids.Add((await Store.AddSubmissionAsync(Upload(p.Id, "queue"), null, TimeSpan.FromSeconds(30), default))!.Value);
        }
        // Six tasks add to it at once, which a plain List does not support.
        var claimed = new ConcurrentBag<long>();
        await Task.WhenAll(Enumerable.Range(0, 6).Select(v => Task.Run(async () =>
        {
            // A null claim means nothing is left to take, and that ends this verifier's loop.
            while (await Store.ClaimWorkAsync("v" + v, TimeSpan.FromSeconds(30), default) is { } w)
            {
                claimed.Add(w.Id);
                // A null here would mean that the claim was lost to another verifier between
                // claiming and finishing.
                Assert.NotNull(await Store.FinishAsync(w, Verified(w, w.Id), null, 1, default));
            }
        })));
        // Comparing sorted lists catches both errors: an id claimed twice gives 25 entries against
        // 24, a missed one gives 23. The filter drops work that other tests may have left.
        Assert.Equal(ids.Order(), claimed.Where(ids.Contains).Order());
        foreach (var id in ids) Assert.Equal("stored", (await Store.SubmissionAsync(id, default))!.Outcome); // no ticket: kept, unranked
    }

    [Fact]
    public async Task A_submission_a_stopped_server_left_open_is_closed_at_the_next_start_and_its_player_may_send_again()
    {
        var p = (await Store.CreatePlayerAsync("stop" + Guid.NewGuid().ToString("N")[..12], Guid.NewGuid().ToString("N"), default))!;
        // The five-minute lease cannot run out during the test, so closing interrupted work must
        // not depend on the lease having expired.
        Assert.NotNull(await Store.AddSubmissionAsync(Upload(p.Id, "queue"), "gone", TimeSpan.FromMinutes(5), default)); // being verified when it stopped
        // Null because the player's first submission is still open.
        Assert.Null(await Store.AddSubmissionAsync(Upload(p.Id, "queue"), "next", TimeSpan.FromMinutes(5), default));
        Assert.True(await Store.CloseInterruptedAsync(default) >= 1);
        var again = await Store.AddSubmissionAsync(Upload(p.Id, "queue"), "next", TimeSpan.FromMinutes(5), default);
        Assert.NotNull(again);
        Assert.Equal(0, (await Store.RefusalsAsync(p.Id, TimeSpan.FromHours(1), default)).count); // not held against the player
        await Store.CloseInterruptedAsync(default); // leaves nothing open for the other tests
    }

    [Fact]
    public async Task A_limit_counted_in_the_database_is_one_count_for_every_instance()
    {
        var options = server.Services.GetRequiredService<ServerOptions>();
        await using var other = Store.Open(options); // a second instance on the same database
        string key = "test:" + Guid.NewGuid().ToString("N");
        var counts = new List<long>();
        // Alternates between the two instances. Counts kept in each one's memory would come out as
        // 1, 1, 2, 2 instead of 1 to 4.
        foreach (var s in new[] { Store, other, Store, other })
            counts.Add(await s.CountUseAsync(key, TimeSpan.FromHours(1), default));
        Assert.Equal([1L, 2, 3, 4], counts);
    }

    [Fact]
    public async Task Past_the_wait_bound_the_answer_is_202_and_the_game_polls_the_status_until_it_is_verified()
    {
        if (server.PostgresConnection is null) return; // SQLite answers every submission after verifying it
        var replay = Recordings.Record(new RunTicket(7, ""));
        var (client, name, _) = await server.NewPlayer();
        // Moves the recorded time by a second, so this upload differs in its bytes from the replay
        // the game sends later, while the run and its score stay the same.
        var redated = Recordings.Edit(replay, h => h.With(recorded: h.RecordedAtUtc.AddSeconds(1)));
        var first = await client.PostAsync("/v1/boards/main/scores", Http.Replay(redated));
        Assert.Equal(202, (int)first.StatusCode);
        var pending = await first.Content.ReadFromJsonAsync<JsonElement>();
        string url = pending.GetProperty("url").GetString()!;
        Assert.Equal(url, first.Headers.Location!.OriginalString);
        // Nothing has claimed the work yet, so its status stays pending however often it is asked
        // for.
        Assert.Equal(202, (int)(await client.GetAsync(url)).StatusCode);
        Assert.Equal((404, "not_found"), await Http.Refusal(await (await server.NewPlayer()).client.GetAsync(url))); // not someone else's

        var data = Directory.CreateTempSubdirectory("whirlblade-client-");
        var log = new List<string>();
        // The handler connects the game's client straight to the test server, without a network
        // port.
        using var game = new OnlineGamesService(server.Server.BaseAddress, data.FullName, name, new LocalGamesService(data.FullName, name, log.Add), log.Add,
            server.Server.CreateHandler())
        { DebugLogEnabled = true };
        bool? result = null;
        SignInStatus? signedIn = null;
        game.Authenticate(s => signedIn = s);
        // Callbacks arrive through Deliver, so the loop has to keep calling it; waiting alone
        // would leave signedIn null until the ten seconds are up.
        for (var t = DateTime.UtcNow.AddSeconds(10); signedIn is null && DateTime.UtcNow < t; game.Deliver()) Thread.Sleep(5);
        Assert.Equal(SignInStatus.Success, signedIn);
        game.Submit(1, "main", replay, ok => result = ok);

        // A verifier comes along: both pieces of work are claimed, verified in a real worker and finished.
        var options = server.Services.GetRequiredService<ServerOptions>() with { Workers = 1, Role = ServerRole.Verifier };
        await using var pool = new VerifierPool(options, NullLogger<VerifierPool>.Instance);
        var verifier = new Submissions(options, Store, pool, server.Services.GetRequiredService<Notifications>(), NullLogger<Submissions>.Instance);
        var until = DateTime.UtcNow.AddSeconds(30);
        int finished = 0;
        // The game's upload may not have reached the queue yet, so an empty claim means wait and
        // try again, within the 30 seconds that the loop for the game's result also shares.
        while (finished < 2 && DateTime.UtcNow < until)
        {
            if (await Store.ClaimWorkAsync(Submissions.NewClaim(), verifier.Lease, default) is { } w)
            {
                Assert.Equal(201, (await verifier.ProcessAsync(w, inProcess: false, default))!.Status);
                finished++;
            }
            else await Task.Delay(50);
        }
        Assert.Equal(2, finished);
        var answer = await client.GetAsync(url);
        Assert.Equal(201, (int)answer.StatusCode);
        Assert.Equal(ReplayFile.ReadHeader(replay).Score, (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("score").GetInt64());

        while (result is null && DateTime.UtcNow < until)
        {
            Thread.Sleep(20);
            game.Deliver();
        }
        // Fails on null as well as false, so a game that never got its answer shows its log here.
        Assert.True(result, string.Join("\n", log));
        data.Delete(recursive: true);
    }
}
