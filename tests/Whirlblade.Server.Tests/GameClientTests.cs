/*
 * Runs the game's online service against the in-process server and checks sign-in, the kept token,
 * tickets, score reports and the fallbacks when the server refuses or is away. The service works
 * in the background and hands results to callbacks only in Deliver, so FramesUntil plays the part
 * of the game loop; tests that await BeginSignIn need no frames. Each test has its own temporary
 * folder and log, but the server and its players are shared, hence the random user names. The last
 * tests put a scripted handler under LeaderboardApi to see exactly which requests it sends.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Whirlblade.Engine;
using Whirlblade.Game;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Replays;
using Whirlblade.Wire;

namespace Whirlblade.Server.Tests;

/// <summary>The game's client of the server (<see cref="OnlineGamesService"/>) against the real server in this process.</summary>
public sealed class GameClientTests(ServerFixture server) : IClassFixture<ServerFixture>, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test, so each test starts without a token file
    /// and Dispose removes what it left.
    /// </summary>
    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("whirlblade-client-");
    /// <summary>
    /// Collects the messages of both the online and the local service; some tests can tell only
    /// from here why a file or a run was turned down.
    /// </summary>
    private readonly List<string> log = new();

    /// <summary>
    /// Builds a client whose online and local parts share one folder. Two clients on the same
    /// folder act as two starts on one machine; another folder acts as another machine. Without a
    /// handler, requests go to the in-process server and not over the network.
    /// </summary>
    private OnlineGamesService Client(string user, DirectoryInfo? dir = null, HttpMessageHandler? handler = null)
    {
        string? path = (dir ?? data).FullName;
        return new OnlineGamesService(server.Server.BaseAddress, path, user, new LocalGamesService(path, user, log.Add), log.Add,
            handler ?? server.Server.CreateHandler())
        { DebugLogEnabled = true };
    }

    /// <summary>Delivers results frame by frame until <paramref name="done"/> holds (at most 10 s).</summary>
    private static void FramesUntil(OnlineGamesService s, Func<bool> done)
    {
        // The limit turns a result that never comes into a failed test instead of a hang.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "no result in 10 s");
            Thread.Sleep(5);
            // Callbacks run here, on the test's thread; the sleep above gives the background work
            // time to finish.
            s.Deliver();
        }
    }

    [Fact]
    public void Sign_in_creates_the_player_once_keeps_the_token_for_this_user_only_and_answers_in_a_later_frame()
    {
        string user = "u" + Guid.NewGuid().ToString("N")[..8];
        using var first = Client(user);
        SignInStatus? status = null;
        first.Authenticate(s => status = s);
        // Long enough for the answer to have come in; as nobody calls Deliver, the callback must
        // still not have run.
        Thread.Sleep(300);
        Assert.Null(status); // nothing arrives outside the game's frame
        FramesUntil(first, () => status is not null);
        Assert.Equal(SignInStatus.Success, status);
        Assert.Equal(user, first.PlayerName);

        string tokenFile = Path.Combine(data.FullName, OnlineGamesService.TokenFileName);
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(tokenFile));

        // The next start reuses the kept token: the same player, no second sign-up.
        using var again = Client(user);
        // Cleared before each sign-in; with the old value left, FramesUntil would return at once
        // and the checks would see the previous answer.
        status = null;
        again.Authenticate(s => status = s);
        FramesUntil(again, () => status is not null);
        // The unchanged name is the proof of reuse: a second sign-up under a taken name gets a
        // suffix, as the other machine does below.
        Assert.Equal(user, again.PlayerName);

        // Another machine with the same user name gets the name made unique.
        var otherDir = Directory.CreateTempSubdirectory("whirlblade-client-");
        try
        {
            using var other = Client(user, otherDir);
            status = null;
            other.Authenticate(s => status = s);
            FramesUntil(other, () => status is not null);
            // No token in this folder means a new sign-up, and the taken name becomes, for
            // example, u1234abcd-2.
            Assert.Equal(user + "-2", other.PlayerName);
        }
        finally
        {
            otherDir.Delete(true);
        }
    }

    [Fact]
    public async Task A_token_file_written_by_the_earlier_client_is_read_and_the_file_written_now_has_its_form()
    {
        var (_, name, token) = await server.NewPlayer();
        string file = Path.Combine(data.FullName, OnlineGamesService.TokenFileName);
        // Written out by hand, not with the client's own types, so a change in field names, order
        // or spacing shows up as a failure.
        string earlier = $"{{\"version\":\"1\",\"url\":\"{server.Server.BaseAddress}\",\"player\":\"{name}\",\"token\":\"{token}\"}}";
        File.WriteAllText(file, earlier);
        // A user name unlike the stored player's, so the name checked below can only have come
        // from the file.
        using var client = Client("someone-else");
        Assert.True(await client.BeginSignIn().WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(name, client.PlayerName); // the kept player, no sign-up
        // Reading a valid file must leave it unchanged, character for character.
        Assert.Equal(earlier, File.ReadAllText(file));

        // With the file gone the next client has to sign up and write one itself.
        File.Delete(file);
        using var fresh = Client("w" + Guid.NewGuid().ToString("N")[..8]);
        Assert.True(await fresh.BeginSignIn().WaitAsync(TimeSpan.FromSeconds(10)));
        string written = File.ReadAllText(file);
        string head = $"{{\"version\":\"1\",\"url\":\"{server.Server.BaseAddress}\",\"player\":\"{fresh.PlayerName}\",\"token\":\"";
        Assert.StartsWith(head, written);
        // What remains after the head must be 43 URL-safe characters, a quote and a brace, with
        // nothing following, not even a line break.
        Assert.Matches("^[A-Za-z0-9_-]{43}\"}$", written[head.Length..]);
    }

    [Fact]
    public void A_link_or_an_oversized_file_at_the_token_name_is_not_used_and_the_file_it_names_stays()
    {
        // Another player's real token, kept elsewhere.
        string owner = "o" + Guid.NewGuid().ToString("N")[..8], user = "u" + Guid.NewGuid().ToString("N")[..8];
        var elsewhere = Directory.CreateTempSubdirectory("whirlblade-client-");
        try
        {
            // Disposed before the link is made, so this client is finished with the other folder
            // when its file is compared.
            using (var first = Client(owner, elsewhere))
            {
                SignInStatus? s = null;
                first.Authenticate(x => s = x);
                FramesUntil(first, () => s is not null);
            }
            string theirs = Path.Combine(elsewhere.FullName, OnlineGamesService.TokenFileName);
            string kept = File.ReadAllText(theirs);
            string tokenFile = Path.Combine(data.FullName, OnlineGamesService.TokenFileName);
            // Following this link would sign the client in as the owner, and writing through it
            // would overwrite the owner's token.
            File.CreateSymbolicLink(tokenFile, theirs);

            using var client = Client(user);
            SignInStatus? status = null;
            client.Authenticate(x => status = x);
            FramesUntil(client, () => status is not null);
            Assert.Equal(user, client.PlayerName); // signed up on its own, not as the linked file's player
            Assert.Equal(kept, File.ReadAllText(theirs));
            // The name now holds an ordinary file, so the link was replaced and its target left
            // alone.
            Assert.Null(new FileInfo(tokenFile).LinkTarget);
            Assert.Contains(log, l => l.Contains("symbolic link", StringComparison.Ordinal));

            // A file far over the data files' limit is refused without being read.
            File.Delete(tokenFile);
            // Setting the length gives a file one byte over the limit without writing its content.
            using (var big = File.Create(tokenFile)) big.SetLength(SafeFile.MaxReadBytes + 1);
            using var next = Client(user);
            status = null;
            next.Authenticate(x => status = x);
            FramesUntil(next, () => status is not null);
            Assert.Contains(log, l => l.Contains("over the 16 MB limit", StringComparison.Ordinal));
        }
        finally
        {
            elsewhere.Delete(true);
        }
    }

    /// <summary>
    /// The empty suffix puts the folder at the token file's own name, the other one at the name
    /// with .tmp added. Both must be cleared for the token to be kept.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".tmp")]
    public void A_folder_at_a_token_name_is_set_aside_and_the_token_is_kept_as_a_file(string suffix)
    {
        string user = "f" + Guid.NewGuid().ToString("N")[..8];
        string tokenFile = Path.Combine(data.FullName, OnlineGamesService.TokenFileName);
        Directory.CreateDirectory(tokenFile + suffix);

        // The first start moves the folder away and signs up; the second must find the token. Had
        // it not been kept, the second would sign up again and get a name with a suffix.
        for (int start = 0; start < 2; start++)
        {
            using var client = Client(user);
            SignInStatus? status = null;
            client.Authenticate(x => status = x);
            FramesUntil(client, () => status is not null);
            Assert.Equal(SignInStatus.Success, status);
            Assert.Equal(user, client.PlayerName); // the second start signs in with the kept token, no second sign-up
        }

        Assert.Equal(EntryKind.File, SafeFile.KindOf(tokenFile));
        Assert.Equal(EntryKind.None, SafeFile.KindOf(tokenFile + ".tmp"));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(tokenFile));
        // Exactly one entry was set aside over both starts, so the second start found nothing left
        // to move.
        string aside = Path.GetFileName(Assert.Single(data.GetFileSystemInfos(OnlineGamesService.TokenFileName + suffix + ".corrupt-*")).FullName);
        string setAside = $"{OnlineGamesService.TokenFileName}{suffix} is a folder, not a file; set aside as {aside}";
        // The message names the folder and where it went, and is logged once, not at each start.
        Assert.Single(log, l => l.Contains(setAside, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Each_run_takes_the_ticket_fetched_ahead_and_a_new_one_is_asked_for()
    {
        using var s = Client("t" + Guid.NewGuid().ToString("N")[..8]);
        Assert.True(await s.BeginSignIn().WaitAsync(TimeSpan.FromSeconds(10)));
        var a = s.TakeTicket();
        // Taken right after the first, with no wait in between, and still not null.
        var b = s.TakeTicket();
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotEqual(a.Value.Ticket, b.Value.Ticket);
    }

    [Fact]
    public async Task The_autopilots_runs_take_no_ticket_and_a_watched_replay_reports_nothing()
    {
        string user = "w" + Guid.NewGuid().ToString("N")[..8];
        using var s = Client(user);
        Assert.True(await s.BeginSignIn().WaitAsync(TimeSpan.FromSeconds(10)));
        s.RankedRuns = false;
        // An empty ticket marks a run that is played without the server's seed and cannot be
        // ranked.
        Assert.Equal("", s.NextRun("whirlblade-main").Ticket);

        // A ranked run of this player, watched while its service is the game's: the watched death reports nothing.
        var ticket = s.TakeTicket();
        Assert.NotNull(ticket);
        var replay = Recordings.Record(ticket.Value, "whirlblade-main");
        Assert.Equal(RunEnding.Death, Recordings.Watch(replay, s).Ending);
        // Gives a report sent by mistake up to two seconds to finish; otherwise the checks below
        // could pass too early.
        s.Settle(TimeSpan.FromSeconds(2));
        Assert.DoesNotContain(log, l => l.Contains("on the server", StringComparison.Ordinal));
        // Asks the server as well as the log, so a report that was sent but not logged would also
        // be found.
        Assert.Equal((404, "no_score"), await Http.Refusal(await server.Anonymous().GetAsync($"/v1/boards/whirlblade-main/players/{user}")));
    }

    [Theory]
    [InlineData(false)] // the server is there, but the run has no replay to prove its score
    [InlineData(true)]  // the server cannot be reached
    public void A_report_that_the_server_does_not_take_is_dropped_and_the_local_board_keeps_the_score(bool offline)
    {
        // The in-process handler would reach the test server whatever the address, so the offline
        // case needs real sockets.
        var handler = offline ? new SocketsHttpHandler() : null;
        // A loopback port where no server is expected to listen, so the sign-in fails.
        using var s = offline
            ? new OnlineGamesService(new Uri("http://127.0.0.1:9/"), data.FullName, "nobody", new LocalGamesService(data.FullName, "nobody", log.Add), log.Add,
                handler)
            : Client("r" + Guid.NewGuid().ToString("N")[..8]);
        SignInStatus? status = null;
        s.Authenticate(st => status = st);
        FramesUntil(s, () => status is not null);
        Assert.Equal(offline ? SignInStatus.InternalError : SignInStatus.Success, status);
        if (offline) Assert.Null(s.TakeTicket());

        bool? kept = null;
        // Reports a bare score with no replay, so even the server that is there has nothing to
        // verify.
        s.ReportScore(42, "main", ok => kept = ok);
        FramesUntil(s, () => kept is not null);
        Assert.False(kept);
        // Read from the file and not from the service: false from the callback means the server
        // did not take the score, while the local board has it saved.
        var board = LocalGamesService.Parse(File.ReadAllText(Path.Combine(data.FullName, LocalGamesService.FileName)));
        Assert.Equal(42, Assert.Single(board["main"]).score);
    }

    [Fact]
    public async Task A_run_of_another_game_version_tells_the_player_and_the_next_runs_take_no_ticket_and_send_nothing()
    {
        using var s = Client("v" + Guid.NewGuid().ToString("N")[..8]);
        Assert.True(await s.BeginSignIn().WaitAsync(TimeSpan.FromSeconds(10)));
        var ticket = s.TakeTicket();
        Assert.NotNull(ticket); // the server hands a ticket to any version: it only sees the version in the replay
        // Only the version in the header is changed; seed and ticket are valid, so the version is
        // left as the reason for refusal.
        var replay = Recordings.Edit(Recordings.Record(ticket.Value, "whirlblade-main"), h => h.With(version: "0.0.1-other"));
        Assert.Null(s.Notice);

        bool? kept = null;
        SubmitAnswer? answered = null;
        // The event gives the server's status and error code, which the callback's plain true or
        // false does not.
        s.SubmissionAnswered += (_, a) => answered = a;
        s.Submit(12, "whirlblade-main", replay, ok => kept = ok);
        FramesUntil(s, () => kept is not null);
        Assert.False(kept);
        Assert.Equal((System.Net.HttpStatusCode.Conflict, "version"), (answered!.Status, answered.Refusal?.Error));
        Assert.Equal(OnlineGamesService.OtherVersionNotice, s.Notice);
        Assert.Single(log, l => l.Contains("refused the run", StringComparison.Ordinal) && l.Contains("version", StringComparison.Ordinal));

        // The next run is played on a seed of its own, its report stays on this machine, and the daily run does not start.
        Assert.Equal("", s.NextRun("whirlblade-main").Ticket);
        kept = null;
        s.ReportScore(5, "whirlblade-main", ok => kept = ok);
        // No frames are run here: once the version is refused, the report is answered within the
        // call itself, as nothing is sent.
        Assert.False(kept);
        // Has no data directory and no input, so nothing is read from or written to disk and the
        // player stands still.
        using var engine = new GameEngine(new EngineOptions { DataDirectory = null, Seed = 1, InputSource = new NullInputSource(), RecordSounds = false });
        GameSetup.Install(engine, new GameSettings { LeaderboardId = "whirlblade-main", RunTickets = s, KeepReplays = false });
        using (engine.Enter()) GamesServiceController.online = s;
        var daily = Game.Daily.DailyRun.Of(engine);
        daily.Refresh(s);
        Assert.Equal((Game.Daily.DailyRun.State.Unavailable, Game.Daily.DailyRun.OtherVersion), (daily.Status, daily.Why));
        // Start has to refuse by its return value, and the play callback given here is empty.
        Assert.False(daily.Start(s, withGhost: false, () => { }));
        Assert.Equal(Game.Daily.DailyRun.OtherVersion, Game.Ui.DailyButton.Status(daily));

        // The play scene says it on the HUD's call-out line once the run's first call-out has given way, and once only.
        engine.Prefs.SetInt(PrefKeys.FIRSTTIMEOPENING, 0);
        engine.Scenes.LoadSceneImmediately("BASEGAME");
        Text line;
        using (engine.Enter()) line = engine.Find("CalloutText")!.GetComponent<Text>()!;
        var seen = new List<string>();
        // 720 frames of 1/60 s, twelve seconds of play, for the first call-out to end and the
        // notice to follow.
        for (int i = 0; i < 60 * 12; i++)
        {
            engine.RunFrame(1f / 60f);
            // Notes a text only when it differs from the last one noted, so a line shown for many
            // frames counts once, while a notice that returns after another call-out would count
            // twice.
            if (line.enabled && (seen.Count == 0 || seen[^1] != line.text)) seen.Add(line.text);
        }
        // Only the first two are fixed in order; later call-outs of the run may follow.
        Assert.Equal(["WAVE 1", OnlineGamesService.OtherVersionNotice], seen.Take(2));
        Assert.Single(seen, l => l == OnlineGamesService.OtherVersionNotice);
    }

    /// <summary>A server that answers from a script: each request gets the next status and body.</summary>
    private sealed class Scripted(params (int status, string body)[] answers) : HttpMessageHandler
    {
        /// <summary>
        /// Index of the next scripted answer. A request past the end of the script throws, so an
        /// unexpected extra request cannot go unnoticed.
        /// </summary>
        private int next;
        public List<string> Asked { get; } = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            // Recorded before the answer is looked up, so an extra request is listed too. Method,
            // path and authorization are kept as one line for comparing.
            Asked.Add($"{request.Method} {request.RequestUri!.PathAndQuery} {request.Headers.Authorization}");
            var (status, body) = answers[next++];
            return Task.FromResult(new HttpResponseMessage((System.Net.HttpStatusCode)status)
            {
                Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json"),
            });
        }
    }

    /// <summary>
    /// Each row holds a description for the failure message, the scripted answers in order, the
    /// final status expected and the exact requests expected. In the second row the status stays
    /// 202, because the client stops at the pending answer instead of asking the other host.
    /// </summary>
    public static TheoryData<string, (int, string)[], int, string[]> Submissions() => new()
    {
        {
            "verified after a wait: the status URL is asked with the token",
            [(202, "{\"submission\":\"7\",\"status\":\"pending\",\"url\":\"/v1/submissions/7\"}"),
             (201, "{\"score\":9,\"rank\":3,\"verified\":true,\"ranked\":true,\"loadout\":\"knight-sword\",\"replay\":\"4\"}")],
            201, ["POST /v1/boards/main/scores Bearer tk", "GET /v1/submissions/7 Bearer tk"]
        },
        {
            "a status URL elsewhere is not followed",
            [(202, "{\"submission\":\"7\",\"status\":\"pending\",\"url\":\"https://elsewhere.example/steal\"}")],
            202, ["POST /v1/boards/main/scores Bearer tk"]
        },
        {
            "a refusal is read as one",
            [(409, "{\"error\":\"version\",\"message\":\"another version\"}")],
            409, ["POST /v1/boards/main/scores Bearer tk"]
        },
    };

    [Theory]
    [MemberData(nameof(Submissions))]
    public async Task A_submission_is_followed_through_its_status_url_on_this_server_only(string what, (int, string)[] answers, int status, string[] asked)
    {
        // This local hides the fixture of the same name: the test never touches the real server,
        // and the address below is never connected to.
        var server = new Scripted(answers);
        using var api = new LeaderboardApi(new Uri("http://127.0.0.1:9/"), server);
        var answer = await api.SubmitAsync("main", "tk", [1, 2, 3]);
        Assert.True(status == (int)answer.Status, what);
        // Compares order and number as well as text, so both a missing follow-up and a request too
        // many fail.
        Assert.Equal(asked, server.Asked);
        // Only 201 counts as verified; a pending 202 does not, though it is a success status.
        Assert.Equal(status == 201, answer.Verified);
        if (status == 201) Assert.Equal((9L, 3L, "4"), (answer.Score!.Score, answer.Score.Rank!.Value, answer.Score.Replay));
        if (status == 409) Assert.Equal(new ErrorBody("version", "another version"), answer.Refusal);
    }

    /// <summary>
    /// Runs after each test, also a failed one, and takes the token, the local board and entries
    /// set aside with it.
    /// </summary>
    public void Dispose() => data.Delete(recursive: true);
}
