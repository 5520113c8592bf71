/*
 * Tests what an operator meets: the command line, error bodies, metrics, the OpenAPI document, the
 * admin command and retention. The command-line tests call ServerCommandLine and ServerOptions
 * directly, with no server running. The operations tests share one ServerFixture, so stored runs,
 * tickets and metrics carry over between them; the two that store runs use boards of their own.
 * They change state over HTTP, through the admin command or through Store, then read the result
 * back, so both ways in must reach the same database.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using Whirlblade.Game.Replays;

namespace Whirlblade.Server.Tests;

/// <summary>The command line: what it prints, what it refuses, and the environment under it.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Parse takes the environment as an argument, so an empty one keeps variables set on the test
    /// machine out of the results.
    /// </summary>
    private static readonly Dictionary<string, string?> NoEnvironment = new();

    /// <summary>
    /// Help and version win wherever they stand: the second case has --help after another flag and
    /// its value, the third has --version before one. The second also requires the help text to
    /// name an environment variable.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, "usage: whirlblade-server")]
    [InlineData(new[] { "--urls", "http://127.0.0.1:1", "--help" }, "WHIRLBLADE_DATA_DIR")]
    [InlineData(new[] { "--version", "--urls", "http://127.0.0.1:1" }, "whirlblade-server ")]
    public void Help_and_version_print_instead_of_serving(string[] args, string expected)
    {
        // IsType demands this exact result type and returns it cast, so a parse that chose to
        // serve fails here, before the text is looked at.
        var p = Assert.IsType<ServerCommandLine.Print>(ServerCommandLine.Parse(args, NoEnvironment));
        Assert.Contains(expected, p.Text);
    }

    /// <summary>
    /// A token that starts with dashes is not taken as a value. For "--workers --urls x" the
    /// complaint must therefore be about --workers; swallowing --urls as its value would leave x as
    /// a stray argument. The last case shows that flags after an admin command are checked as well.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--wrokers", "2" }, "unknown option --wrokers")]
    [InlineData(new[] { "--workers" }, "--workers needs a value")]
    [InlineData(new[] { "--workers", "--urls", "x" }, "--workers needs a value")]
    [InlineData(new[] { "serve" }, "unexpected argument 'serve'")]
    [InlineData(new[] { "admin" }, "admin needs a command")]
    [InlineData(new[] { "admin", "drop-all" }, "unknown admin command 'drop-all'")]
    [InlineData(new[] { "admin", "remove-run" }, "admin remove-run needs its argument")]
    [InlineData(new[] { "admin", "list-suspect", "--bogus", "1" }, "unknown option --bogus")]
    public void Unknown_flags_and_missing_values_are_refused_in_one_line(string[] args, string expected)
    {
        var r = Assert.IsType<ServerCommandLine.Refused>(ServerCommandLine.Parse(args, NoEnvironment));
        Assert.Contains(expected, r.Line);
        // Holds for a trailing newline too.
        Assert.DoesNotContain('\n', r.Line);
    }

    [Fact]
    public void Every_flag_comes_from_its_environment_variable_and_the_command_line_wins()
    {
        // The 5 must lose to the 3 given as a flag, while the data directory and log format have
        // no flag and must come from here. WHIRLBLADE_TEST_POSTGRES has the prefix but matches no
        // flag, and WORKERS lacks the prefix, so neither may become a setting.
        var env = new Dictionary<string, string?>
        {
            ["WHIRLBLADE_WORKERS"] = "5", ["WHIRLBLADE_DATA_DIR"] = "/srv/board", ["WHIRLBLADE_LOG_FORMAT"] = "json",
            ["WHIRLBLADE_TEST_POSTGRES"] = "not a flag", ["WORKERS"] = "9",
        };
        var serve = Assert.IsType<ServerCommandLine.Serve>(ServerCommandLine.Parse(["--workers", "3"], env));
        // Serve.Args goes through the standard command-line provider, so values taken from the
        // environment have to be in a form it understands. The provider drops the leading dashes,
        // which makes --data-dir the key data-dir.
        var config = new ConfigurationBuilder().AddCommandLine(serve.Args).Build();
        Assert.Equal(("3", "/srv/board", "json"), (config["workers"], config["data-dir"], config["log-format"]));
        Assert.Null(config["test-postgres"]);
        Assert.All(ServerCommandLine.Flags, f => Assert.StartsWith("WHIRLBLADE_", ServerCommandLine.EnvironmentName(f)));
    }

    /// <summary>
    /// One setting is given at a time and the rest are left out, so the refusal can be blamed on
    /// that key. Infinity is a value .NET can parse as a double, so parsing alone does not make a
    /// lease acceptable. In the last case one good address does not excuse the host name beside it.
    /// </summary>
    [Theory]
    [InlineData("workers", "0")]
    [InlineData("verify-timeout", "soon")]
    [InlineData("wait", "-1")]
    [InlineData("lease", "Infinity")]
    [InlineData("role", "boss")]
    [InlineData("role", "api")] // without a shared database nobody would verify
    [InlineData("role", "verifier")]
    [InlineData("log-format", "xml")]
    [InlineData("forwarded-from", "10.0.0.1,proxy.example")]
    public void Bad_values_stop_the_start_with_a_line_that_names_the_flag(string key, string value)
    {
        var config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { [key] = value }).Build();
        // Throws accepts exactly ArgumentException; a derived type such as
        // ArgumentOutOfRangeException would fail the test.
        var e = Assert.Throws<ArgumentException>(() => ServerOptions.From(config));
        // The key carries no dashes in configuration, yet the message must show the flag as an
        // operator types it.
        Assert.Contains("--" + key, e.Message);
    }
}

/// <summary>What the operator sees and does: error bodies, metrics, the API's description, the admin command and retention.</summary>
public sealed class OperationsTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Comes from the running server's own container, so rows aged or pruned through it are the
    /// ones the endpoints read afterwards.
    /// </summary>
    private Store Store => server.Services.GetRequiredService<Store>();

    /// <summary>A ticket old enough for a run played headless (faster than real time) to fit in its age.</summary>
    private Task<RunTicket> Ticket(HttpClient player, string board) => server.Ticket(player, board, TimeSpan.FromMinutes(5));

    /// <summary>
    /// A body that does not announce its size. Without a Content-Length a size limit has to act
    /// while the body is being read, which is a different path from refusing a declared length.
    /// </summary>
    private sealed class Chunked(byte[] data) : HttpContent
    {
        protected override Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context) => stream.WriteAsync(data).AsTask();
        protected override bool TryComputeLength(out long length)
        {
            // The false return is what reports the length as unknown; the zero merely satisfies
            // the out parameter.
            length = 0;
            return false;
        }
    }

    [Fact]
    public async Task A_sign_up_body_past_four_kilobytes_and_oversized_headers_get_error_bodies()
    {
        // Well-formed JSON of 20,012 bytes: 20,000 letters and 12 characters around them. A parse
        // error therefore cannot be what refuses it.
        var big = Encoding.UTF8.GetBytes("{\"name\": \"" + new string('a', 20_000) + "\"}");
        var sized = new ByteArrayContent(big);
        sized.Headers.ContentType = new("application/json");
        Assert.Equal((413, "too_large"), await Http.Refusal(await server.Anonymous().PostAsync("/v1/players", sized)));
        var chunked = new Chunked(big);
        chunked.Headers.ContentType = new("application/json");
        Assert.Equal((413, "too_large"), await Http.Refusal(await server.Anonymous().PostAsync("/v1/players", chunked)));

        var request = new HttpRequestMessage(HttpMethod.Get, "/v1/boards/main/top");
        // The padding alone is as long as the whole allowance, so the header's name already takes
        // the total past it.
        request.Headers.Add("X-Padding", new string('p', ServerOptions.MaxHeaderBytes));
        Assert.Equal((431, "headers_too_large"), await Http.Refusal(await server.Anonymous().SendAsync(request)));
    }

    /// <summary>
    /// The exception type alone does not settle the answer. Both PostgresException cases are also
    /// NpgsqlExceptions, but SQLSTATE 57P01 (the server is shutting down) gives 503 and 42601 (a
    /// syntax error) gives 500. The TimeoutException sits inside another exception, so inner
    /// exceptions count too, and a BadHttpRequestException keeps its own status.
    /// </summary>
    public static TheoryData<Exception, int, string> Failures() => new()
    {
        { new NpgsqlException("Failed to connect to 127.0.0.1:5432", new System.Net.Sockets.SocketException(111)), 503, "database" },
        { new PostgresException("terminating connection due to administrator command", "FATAL", "FATAL", "57P01"), 503, "database" },
        { new InvalidOperationException("wrapped", new TimeoutException("pool exhausted")), 503, "database" },
        { new PostgresException("syntax error", "ERROR", "ERROR", "42601"), 500, "internal" },
        { new NullReferenceException(), 500, "internal" },
        { new Microsoft.AspNetCore.Http.BadHttpRequestException("Request body too large.", 413), 413, "too_large" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task What_no_endpoint_caught_is_answered_with_an_error_body(Exception failure, int status, string code)
    {
        var http = new DefaultHttpContext { RequestServices = server.Services };
        // A DefaultHttpContext starts with a body stream that discards what is written, so the
        // answer could not be read back without this.
        http.Response.Body = new MemoryStream();
        // True means the exception is dealt with; false would hand it on to whatever comes next in
        // the pipeline.
        Assert.True(await new ErrorAnswers(NullLogger<ErrorAnswers>.Instance).TryHandleAsync(http, failure, default));
        Assert.Equal(status, http.Response.StatusCode);
        // Writing left the position at the end, where the deserializer would find no JSON and
        // throw.
        http.Response.Body.Position = 0;
        var body = await JsonSerializer.DeserializeAsync<JsonElement>(http.Response.Body);
        Assert.Equal(code, body.GetProperty("error").GetString());
        Assert.False(string.IsNullOrEmpty(body.GetProperty("message").GetString()));
    }

    [Fact]
    public async Task The_openapi_document_describes_every_endpoint_and_its_refusals()
    {
        var doc = await server.Anonymous().GetFromJsonAsync<JsonElement>("/openapi/v1.json");
        var paths = doc.GetProperty("paths");
        // Path keys must equal the route templates, parameter names included, and methods are
        // lower case as OpenAPI writes them. Renaming a route parameter therefore breaks this
        // list.
        foreach (var (path, method) in new[]
                 {
                     ("/health", "get"), ("/v1/players", "post"), ("/v1/boards/{board}/tickets", "post"), ("/v1/boards/{board}/scores", "post"),
                     ("/v1/submissions/{id}", "get"), ("/v1/boards/{board}/top", "get"), ("/v1/boards/{board}/players/{player}", "get"),
                     ("/v1/replays/{id}", "get"), ("/boards/{board}", "get"),
                 })
            Assert.True(paths.TryGetProperty(path, out var p) && p.TryGetProperty(method, out _), $"{method} {path} is not described");
        var submit = paths.GetProperty("/v1/boards/{board}/scores").GetProperty("post");
        var responses = submit.GetProperty("responses");
        foreach (var status in new[] { "201", "202", "403", "409", "422", "429", "503" })
            Assert.True(responses.TryGetProperty(status, out _), "no " + status + " for a submission");
        // The replay travels as raw bytes, so the description must offer that content type for the
        // request body.
        Assert.True(submit.GetProperty("requestBody").GetProperty("content").TryGetProperty("application/octet-stream", out _));
    }

    [Fact]
    public async Task Metrics_count_submissions_by_outcome_beside_the_http_instruments()
    {
        var (player, _, _) = await server.NewPlayer();
        // StringContent is sent as text/plain, which is refused for its content type. This request
        // also guarantees that the submission counter has a sample to show, whichever test ran
        // first.
        await player.PostAsync("/v1/boards/main/scores", new StringContent("not a replay"));
        var text = await server.Anonymous().GetStringAsync("/metrics");
        Assert.Contains("whirlblade_submissions_total{", text);
        Assert.Contains("outcome=\"content_type\"", text);
        Assert.Contains("whirlblade_workers_alive", text);
        // This is ASP.NET Core's own request duration histogram under its Prometheus name, so the
        // export must cover the framework's meters as well as the server's.
        Assert.Contains("http_server_request_duration_seconds_bucket", text);
    }

    /// <summary>
    /// Runs an admin command inside the test process and returns its exit code with the text from
    /// both of its writers. Arguments pass through the real parser, so a command it refuses fails
    /// at IsType before anything runs.
    /// </summary>
    private async Task<(int code, string output)> Admin(params string[] args)
    {
        // Points the command at the database the fixture's server uses: its data directory on
        // SQLite, its connection string on PostgreSQL.
        var where = server.PostgresConnection is null ? new[] { "--data-dir", server.DataDir } : ["--database", server.PostgresConnection];
        var parsed = Assert.IsType<ServerCommandLine.Admin>(ServerCommandLine.Parse(["admin", .. args, .. where], new Dictionary<string, string?>()));
        var output = new StringWriter();
        int code = await AdminCommand.RunAsync(parsed, output, output);
        return (code, output.ToString());
    }

    [Fact]
    public async Task The_admin_command_removes_a_run_and_a_player_and_lists_refused_submissions()
    {
        const string board = "admin";
        var (cheat, name, _) = await server.NewPlayer();
        var first = Recordings.Record(await Ticket(cheat, board), board);
        // Adds 500 to the score in the header, so what the replay claims no longer agrees with the
        // run it holds, and verification answers 422.
        var forged = Recordings.Edit(first, h => h.With(score: (int)h.Score + 500));
        Assert.Equal((422, "mismatch"), await Http.Refusal(await cheat.PostAsync($"/v1/boards/{board}/scores", Http.Replay(forged))));
        // Sent after the forged copy and on the same ticket, so the refusal must not have used the
        // ticket up.
        var kept = await (await cheat.PostAsync($"/v1/boards/{board}/scores", Http.Replay(first))).Content.ReadFromJsonAsync<JsonElement>();
        string run = kept.GetProperty("replay").GetString()!;
        // A second run on a new ticket gives the board something to keep once the first is
        // removed.
        var second = Recordings.Record(await Ticket(cheat, board), board);
        Assert.Equal(201, (int)(await cheat.PostAsync($"/v1/boards/{board}/scores", Http.Replay(second))).StatusCode);

        var (code, suspects) = await Admin("list-suspect");
        Assert.Equal(0, code);
        Assert.Contains(suspects.Split('\n'), l => l.Contains(name) && l.Contains("\t422\tmismatch\t"));

        Assert.Equal((0, $"removed run {run} of {name} on {board}\n"), await Admin("remove-run", run));
        // The run is already gone, so repeating the command reports failure through its exit code.
        Assert.Equal(1, (await Admin("remove-run", run)).code);
        // The top list can be served from a cache for TopCache.Lifetime; reading sooner could
        // still show the removed run.
        await Task.Delay(TopCache.Lifetime + TimeSpan.FromMilliseconds(100));
        var top = await server.Anonymous().GetFromJsonAsync<JsonElement>($"/v1/boards/{board}/top");
        Assert.DoesNotContain(top.EnumerateArray(), e => e.GetProperty("replay").GetString() == run);
        Assert.Equal(1, top.GetArrayLength());
        Assert.Equal(404, (int)(await server.Anonymous().GetAsync("/v1/replays/" + run)).StatusCode);

        // The name is given in upper case, so the lookup ignores case, and the output must show it
        // as registered. The count is 1 because the first of the two runs was removed above.
        Assert.Equal((0, $"removed player {name} and 1 runs\n"), await Admin("remove-player", name.ToUpperInvariant()));
        await Task.Delay(TopCache.Lifetime + TimeSpan.FromMilliseconds(100));
        Assert.Equal("[]", await server.Anonymous().GetStringAsync($"/v1/boards/{board}/top"));
        Assert.DoesNotContain(name, await server.Anonymous().GetStringAsync($"/boards/{board}"));
        Assert.Equal((404, "not_found"), await Http.Refusal(await server.Anonymous().GetAsync($"/v1/boards/{board}/players/{name}")));
        Assert.Equal(401, (int)(await cheat.PostAsync($"/v1/boards/{board}/tickets", null)).StatusCode); // the token went with the player
    }

    [Fact]
    public async Task Retention_removes_old_unranked_runs_and_expired_tickets_and_keeps_ranked_runs()
    {
        const string board = "keep";
        var (player, _, _) = await server.NewPlayer();
        var ranked = await (await player.PostAsync($"/v1/boards/{board}/scores", Http.Replay(Recordings.Record(await Ticket(player, board), board))))
            .Content.ReadFromJsonAsync<JsonElement>();
        // The empty ticket makes this run stored but unranked, the kind retention may delete.
        var unranked = await (await player.PostAsync($"/v1/boards/{board}/scores", Http.Replay(Recordings.Record(new RunTicket(11, ""), board))))
            .Content.ReadFromJsonAsync<JsonElement>();
        Assert.False(unranked.GetProperty("ranked").GetBoolean());
        var open = await server.Ticket(player, board);
        var life = server.Services.GetRequiredService<ServerOptions>().TicketLifetime;
        // Both runs become 31 days old against a limit of 30, so rank is the one thing that can
        // save the first.
        foreach (var body in new[] { ranked, unranked })
            await Store.AgeAsync("scores", long.Parse(body.GetProperty("replay").GetString()!), TimeSpan.FromDays(31), default);
        // Goes one minute past the configured lifetime, so the unused ticket opened above counts
        // as expired.
        await Store.AgeTicketsAsync(life + TimeSpan.FromMinutes(1), default);

        var pruned = await Store.PruneAsync(life, TimeSpan.FromDays(30), default);
        // Lower bounds, because the database is shared and pruning may also take rows that other
        // tests left behind.
        Assert.True(pruned.Runs >= 1 && pruned.Tickets >= 1, pruned.ToString());
        var anon = server.Anonymous();
        Assert.Equal(404, (int)(await anon.GetAsync("/v1/replays/" + unranked.GetProperty("replay").GetString())).StatusCode);
        Assert.Equal(200, (int)(await anon.GetAsync("/v1/replays/" + ranked.GetProperty("replay").GetString())).StatusCode);
        Assert.Null(await Store.TicketAsync(open.Ticket, default));
    }
}
