using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.OpenApi;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.OpenApi;
using OpenTelemetry.Metrics;

namespace Whirlblade.Server;

/// <summary>Builds the leaderboard server: options, database, verification, rate limits, telemetry and the endpoints.</summary>
public static class ServerApp
{
    public const string SubmitPolicy = "submit", SignUpPolicy = "signup";

    public static WebApplication Build(string[] args, IReplayRules rules)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args });
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(ServerOptions.DefaultUrl);
        ConfigureLogging(builder.Logging, builder.Configuration);
        AddCore(builder.Services, rules);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = ServerOptions.MaxReplayBytes;
            // Kestrel's own refusal has no body: it only comes past twice the size that gets an answer here.
            k.Limits.MaxRequestHeadersTotalSize = 2 * ServerOptions.MaxHeaderBytes;
        });
        builder.Services.AddSingleton<TopCache>();
        builder.Services.AddHostedService<Maintenance>();
        builder.Services.AddExceptionHandler<ErrorAnswers>();
        builder.Services.AddProblemDetails(); // the middleware asks for a fallback; ErrorAnswers answers everything first
        builder.Services.AddOpenApi();
        builder.Services.AddOpenTelemetry().WithMetrics(m => m
            .AddAspNetCoreInstrumentation()
            .AddMeter(ServerMetrics.MeterName)
            .AddPrometheusExporter());
        builder.Services.AddRateLimiter(_ => { });
        builder.Services.AddOptions<RateLimiterOptions>().Configure<ServerOptions>(ConfigureRateLimits);
        builder.Services.AddOptions<ForwardedHeadersOptions>().Configure<IConfiguration>((o, config) =>
        {
            o.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
            o.KnownProxies.Clear();
            o.KnownIPNetworks.Clear();
            foreach (var p in (config["forwarded-from"] ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                o.KnownProxies.Add(IPAddress.Parse(p));
        });

        var app = builder.Build();
        var options = app.Services.GetRequiredService<ServerOptions>(); // a bad flag stops the start here
        if (options.Role == ServerRole.Verifier) throw new ArgumentException("--role verifier serves no HTTP; it starts without the web host");
        Start(app.Services, app.Logger);
        // Behind a load balancer (--forwarded-from its addresses) the rate limits see the client's address.
        if (!string.IsNullOrWhiteSpace(app.Configuration["forwarded-from"])) app.UseForwardedHeaders();
        app.UseExceptionHandler();
        app.UseStatusCodePages(async ctx =>
        {
            var (code, message) = Errors.ForStatus(ctx.HttpContext.Response.StatusCode);
            await ctx.HttpContext.Response.WriteAsJsonAsync(new ErrorBody(code, message));
        });
        app.Use(async (http, next) =>
        {
            if (HeaderBytes(http.Request.Headers) > ServerOptions.MaxHeaderBytes)
            {
                await Errors.Write(http, 431, "headers_too_large", $"the request's headers are over {ServerOptions.MaxHeaderBytes} bytes");
                return;
            }
            await next(http);
        });
        app.UseRateLimiter();
        Endpoints.Map(app);
        return app;
    }

    /// <summary>A verifier without HTTP: it claims work from the shared database until it is stopped.</summary>
    public static IHost BuildVerifier(string[] args, IReplayRules rules)
    {
        var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { Args = args });
        ConfigureLogging(builder.Logging, builder.Configuration);
        AddCore(builder.Services, rules);
        var host = builder.Build();
        Start(host.Services, host.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Whirlblade.Server"));
        return host;
    }

    /// <summary>What every role has: options, the database, the verifiers of this process, the queue and the instruments.</summary>
    private static void AddCore(IServiceCollection services, IReplayRules rules)
    {
        // Read when the services are built, so that settings a test host adds are seen too.
        services.AddSingleton(sp => ServerOptions.From(sp.GetRequiredService<IConfiguration>()));
        services.AddSingleton(rules);
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton(sp => DailyRule.From(sp.GetRequiredService<ServerOptions>(), sp.GetRequiredService<TimeProvider>(),
            sp.GetRequiredService<ILoggerFactory>().CreateLogger("Whirlblade.Server.Daily")));
        services.AddSingleton(sp => Store.Open(sp.GetRequiredService<ServerOptions>()));
        services.AddSingleton(sp =>
        {
            var o = sp.GetRequiredService<ServerOptions>();
            return new VerifierPool(o.Role == ServerRole.Api ? o with { Workers = 0 } : o, sp.GetRequiredService<ILogger<VerifierPool>>());
        });
        services.AddSingleton<IReplayVerification>(sp => sp.GetRequiredService<VerifierPool>());
        services.AddSingleton<Notifications>();
        services.AddHostedService(sp => sp.GetRequiredService<Notifications>());
        services.AddSingleton<Submissions>();
        services.AddHostedService<QueueVerifier>();
        services.AddMetrics();
        services.AddSingleton<ServerMetrics>();
    }

    private static void Start(IServiceProvider services, ILogger log)
    {
        var options = services.GetRequiredService<ServerOptions>();
        var store = services.GetRequiredService<Store>();
        store.MigrateAsync().GetAwaiter().GetResult();
        store.AddBoardsAsync(options.Boards).GetAwaiter().GetResult();
        if (!store.Shared && store.CloseInterruptedAsync(CancellationToken.None).GetAwaiter().GetResult() is > 0 and var closed)
            log.LogWarning("{Closed} submissions were being verified when the server last stopped; they are closed and may be sent again", closed);
        if (options.AllowFastRuns)
            log.LogWarning("{Flag}: RUNS FASTER THAN REAL TIME ARE RANKED. A run may claim more time than its ticket's age; for tests and CI only, never for a public board", ServerOptions.AllowFastRunsFlag);
        _ = services.GetRequiredService<VerifierPool>(); // the workers start now, not at the first submission
        log.LogInformation("whirlblade-server {Version}: role {Role}, database {Database}, {Workers} local verification workers",
            ServerCommandLine.Version, options.Role.ToString().ToLowerInvariant(), store.Kind, options.Role == ServerRole.Api ? 0 : options.Workers);
    }

    private static void ConfigureLogging(ILoggingBuilder logging, IConfiguration config)
    {
        logging.ClearProviders();
        if (ServerOptions.JsonLogsFrom(config))
            logging.AddJsonConsole(o =>
            {
                o.UseUtcTimestamp = true;
                o.TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
            });
        else
            logging.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.UseUtcTimestamp = true;
                o.TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z' ";
            });
        logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
    }

    private static long HeaderBytes(IHeaderDictionary headers)
    {
        long n = 0;
        foreach (var (key, values) in headers)
        {
            n += key.Length + 4;
            foreach (var v in values) n += v?.Length ?? 0;
        }
        return n;
    }

    private static void ConfigureRateLimits(RateLimiterOptions o, ServerOptions options)
    {
        o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(h =>
            RateLimitPartition.GetFixedWindowLimiter(Endpoints.Peer(h), _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = options.RequestsPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0,
            }));
        // Per player (their token's hash): a player cannot flood the verifiers from many addresses.
        o.AddPolicy(SubmitPolicy, h => RateLimitPartition.GetFixedWindowLimiter(
            Endpoints.BearerToken(h) is { } t ? "t:" + Secrets.Hash(t) : "p:" + Endpoints.Peer(h),
            _ => new FixedWindowRateLimiterOptions { PermitLimit = options.SubmissionsPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
        o.AddPolicy(SignUpPolicy, h => RateLimitPartition.GetFixedWindowLimiter(Endpoints.Peer(h),
            _ => new FixedWindowRateLimiterOptions { PermitLimit = options.SignUpsPerHour, Window = TimeSpan.FromHours(1), QueueLimit = 0 }));
        o.OnRejected = async (ctx, ct) =>
        {
            string limit = ctx.HttpContext.GetEndpoint()?.Metadata.GetMetadata<EnableRateLimitingAttribute>()?.PolicyName ?? "requests";
            ctx.HttpContext.RequestServices.GetRequiredService<ServerMetrics>().RateLimited(limit);
            ctx.HttpContext.RequestServices.GetRequiredService<ILogger<ServerMetrics>>()
                .LogInformation("rate limit {Limit}: {Peer} {Method} {Path} refused", limit, Endpoints.Peer(ctx.HttpContext), ctx.HttpContext.Request.Method, ctx.HttpContext.Request.Path);
            if (ctx.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                ctx.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            await Errors.Write(ctx.HttpContext, 429, "rate_limited", "too many requests; wait and try again");
        };
    }
}

/// <summary>What the endpoints answer (the OpenAPI document describes them from these).</summary>
public sealed record Health(string Status, string Database, int Schema, string Role, int Verifying);
public sealed record PlayerCreated(string Player, string Token);
/// <summary>A ticket; <see cref="Ranked"/> is false for a daily run's practice ticket (the player's later runs of the day).</summary>
public sealed record TicketIssued(string Ticket, ulong Seed, string Board, string Expires, bool Ranked = true);
public sealed record ScoreAccepted(long Score, long? Rank, bool Verified, bool Ranked, string Loadout, string Replay);
public sealed record SubmissionPending(string Submission, string Status, string Url);
public sealed record TopEntry(long Rank, string Player, long Score, string Loadout, string Date, string Replay);
public sealed record PlayerBest(string Player, long Score, string Loadout, long Rank, string Date, string Replay);
public sealed record SignUp(string Name);

/// <summary>The API; every handler validates what it is given before the database sees it.</summary>
public static partial class Endpoints
{
    public const int MaxTop = 100, PageRows = 100;

    public static void Map(WebApplication app)
    {
        app.MapGet("/health", Healthy).Produces<ErrorBody>(503);
        app.MapOpenApi();
        app.MapPrometheusScrapingEndpoint();

        var v1 = app.MapGroup("/v1");
        v1.MapPost("/players", CreatePlayer).RequireRateLimiting(ServerApp.SignUpPolicy)
            .Accepts<SignUp>("application/json").Refusals(400, 413, 409, 429, 503);
        v1.MapPost("/boards/{board}/tickets", IssueTicket).Refusals(400, 401, 404, 409, 429, 503);
        v1.MapGet("/daily", Daily).Refusals(503);
        v1.MapPost("/boards/{board}/scores", Submit).RequireRateLimiting(ServerApp.SubmitPolicy)
            .AddOpenApiOperationTransformer(ReplayBody).Refusals(400, 401, 403, 404, 409, 413, 415, 422, 429, 500, 503);
        v1.MapGet("/submissions/{id}", SubmissionStatus).Produces<ScoreAccepted>(201).Refusals(400, 401, 403, 404, 409, 422, 500, 503);
        v1.MapGet("/boards/{board}/top", Top).Produces<TopEntry[]>(200).Refusals(400, 404, 503);
        v1.MapGet("/boards/{board}/players/{player}", Best).Refusals(400, 404, 503);
        v1.MapGet("/replays/{id}", Replay).Produces(200, contentType: "application/octet-stream").Refusals(404, 503);
        app.MapGet("/daily", DailyPage.Render).Produces(200, contentType: "text/html").Refusals(503);
        app.MapGet("/boards/{board}", BoardPage.Render).Produces(200, contentType: "text/html").Refusals(400, 404, 503);
    }

    /// <summary>
    /// The submission's body in the OpenAPI document: the replay file. Said here rather than with
    /// <c>Accepts</c>, which would make routing refuse another content type before the rate limits and
    /// the endpoint's own answer.
    /// </summary>
    private static Task ReplayBody(OpenApiOperation op, OpenApiOperationTransformerContext context, CancellationToken ct)
    {
        op.RequestBody = new OpenApiRequestBody
        {
            Required = true,
            Description = "the replay file of the run, as the game recorded it (at most 2 MB)",
            Content = new Dictionary<string, OpenApiMediaType>
            {
                ["application/octet-stream"] = new() { Schema = new OpenApiSchema { Type = JsonSchemaType.String, Format = "binary" } },
            },
        };
        return Task.CompletedTask;
    }

    /// <summary>Says in the OpenAPI document which refusals an endpoint gives, each with the error body.</summary>
    private static RouteHandlerBuilder Refusals(this RouteHandlerBuilder b, params int[] statuses)
    {
        foreach (var s in statuses) b.Produces<ErrorBody>(s);
        return b;
    }

    /// <summary>The token of an <c>Authorization: Bearer</c> header, or null.</summary>
    public static string? BearerToken(HttpContext h)
    {
        string? v = h.Request.Headers.Authorization;
        if (v is null || !v.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) return null;
        var t = v[7..].Trim();
        return t.Length is > 0 and <= 256 ? t : null;
    }

    public static string Peer(HttpContext h) => h.Connection.RemoteIpAddress?.ToString() ?? "local";

    private static async Task<PlayerRow?> Authenticate(HttpContext h, Store store, CancellationToken ct) =>
        BearerToken(h) is { } token ? await store.PlayerByTokenHashAsync(Secrets.Hash(token), ct) : null;

    private static JsonHttpResult<ErrorBody> Refuse(int status, string code, string message) =>
        TypedResults.Json(new ErrorBody(code, message), statusCode: status);

    private static JsonHttpResult<ErrorBody> Refuse(ApiError e) => Refuse(e.Status, e.Code, e.Message);

    private static JsonHttpResult<ErrorBody> Unauthorized(HttpContext h)
    {
        h.Response.Headers.WWWAuthenticate = "Bearer";
        return Refuse(401, "unauthorized", "no valid token: send Authorization: Bearer <token>");
    }

    private static JsonHttpResult<ErrorBody> BadBoard() => Refuse(400, "board", "a board id is 1 to 64 letters, digits, '-', '_' or '.'");

    public static string Date(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    private static async Task<Results<Ok<Health>, JsonHttpResult<ErrorBody>>> Healthy(Store store, VerifierPool pool, ServerOptions options, CancellationToken ct) =>
        await store.PingAsync(ct)
            ? TypedResults.Ok(new Health("ok", store.Kind, store.SchemaVersion, options.Role.ToString().ToLowerInvariant(), pool.InFlight))
            : Refuse(ApiError.DatabaseDown);

    /// <summary>
    /// Limits that hold across instances (PostgreSQL): a count per key and window in the database. The
    /// built-in limiter in front of it still takes floods before they reach the database.
    /// </summary>
    private static async Task<JsonHttpResult<ErrorBody>?> SharedLimit(HttpContext h, Store store, ServerMetrics metrics, ILogger log, string limit,
        string key, int permits, TimeSpan window, CancellationToken ct)
    {
        if (!store.Shared || await store.CountUseAsync(limit + ":" + key, window, ct) <= permits) return null;
        metrics.RateLimited(limit);
        log.LogInformation("rate limit {Limit} (all instances): {Peer} {Method} {Path} refused", limit, Peer(h), h.Request.Method, h.Request.Path);
        long ms = (long)window.TotalMilliseconds, now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        h.Response.Headers.RetryAfter = Math.Max(1, (ms - now % ms + 999) / 1000).ToString(CultureInfo.InvariantCulture);
        return Refuse(429, "rate_limited", "too many requests; wait and try again");
    }

    private static async Task<Results<Created<PlayerCreated>, JsonHttpResult<ErrorBody>>> CreatePlayer(HttpContext h, Store store, ServerOptions options,
        ServerMetrics metrics, ILogger<Submissions> log, CancellationToken ct)
    {
        if (h.Request.ContentLength > ServerOptions.MaxSignUpBytes) return SignUpTooLarge();
        var body = await ReadBounded(h.Request.Body, ServerOptions.MaxSignUpBytes, ct);
        if (body is null) return SignUpTooLarge();
        string? name;
        try
        {
            using var doc = JsonDocument.Parse(body);
            name = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                ? n.GetString() : null;
        }
        catch (JsonException)
        {
            return Refuse(400, "bad_request", "the body must be JSON: {\"name\": \"...\"}");
        }
        if (!Names.IsPlayerName(name))
            return Refuse(400, "name", "a name is 1 to 24 letters, digits, spaces, '-' or '_'");
        if (await SharedLimit(h, store, metrics, log, ServerApp.SignUpPolicy, Peer(h), options.SignUpsPerHour, TimeSpan.FromHours(1), ct) is { } limited)
            return limited;
        var token = Secrets.NewToken();
        var player = await store.CreatePlayerAsync(name!, Secrets.Hash(token), ct);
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
        if (DailyRule.IsDaily(board)) return await IssueDailyTicket(board, me, h, store, options, daily, ct);
        if (!await store.BoardExistsAsync(board, ct)) return NoBoard(board);
        var ticket = Secrets.NewTicket();
        var seed = Secrets.NewSeed();
        var now = DateTime.UtcNow;
        var (issued, oldest) = await store.IssueTicketAsync(ticket, me.Id, board, seed, options.OpenTickets, now - options.TicketLifetime, ct);
        if (!issued)
        {
            h.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling((oldest + options.TicketLifetime - now).TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            return Refuse(429, "too_many_tickets", $"you hold {options.OpenTickets} unused tickets; play one, or wait for the oldest to expire");
        }
        return TypedResults.Created((string?)null, new TicketIssued(ticket, seed, board, Date(now + options.TicketLifetime)));
    }

    private static async Task<Results<Created<ScoreAccepted>, Accepted<SubmissionPending>, JsonHttpResult<ErrorBody>>> Submit(string board, HttpContext h,
        Store store, IReplayRules rules, Submissions submissions, TopCache tops, ServerOptions options, ServerMetrics metrics, ILogger<Submissions> log,
        CancellationToken ct)
    {
        var me = await Authenticate(h, store, ct);
        if (me is null) return Unauthorized(h);
        JsonHttpResult<ErrorBody> Refused(ApiError e)
        {
            metrics.Submission(e.Code);
            log.LogInformation("submission refused: {Player} on {Board}: {Status} {Outcome}: {Message}", me.Name, board, e.Status, e.Code, e.Message);
            return Refuse(e);
        }
        if (!Names.IsBoardId(board)) return BadBoard();
        if (h.Request.ContentType is not { } type || !type.StartsWith("application/octet-stream", StringComparison.OrdinalIgnoreCase))
            return Refused(new ApiError(415, "content_type", "send the replay file as application/octet-stream"));
        if (h.Request.ContentLength > ServerOptions.MaxReplayBytes) return Refused(TooLarge);
        if (!await store.BoardExistsAsync(board, ct)) return Refused(new ApiError(404, "no_board", $"this server keeps no board '{board}'"));
        string tokenKey = Secrets.Hash(BearerToken(h)!);
        if (await SharedLimit(h, store, metrics, log, ServerApp.SubmitPolicy, "t:" + tokenKey, options.SubmissionsPerMinute, TimeSpan.FromMinutes(1), ct) is { } byPlayer)
            return byPlayer;
        if (await SharedLimit(h, store, metrics, log, ServerApp.SubmitPolicy, "p:" + Peer(h), options.SubmissionsPerMinute * SubmissionsPerAddressFactor,
                TimeSpan.FromMinutes(1), ct) is { } byAddress)
            return byAddress;
        var replay = await ReadBounded(h.Request.Body, ServerOptions.MaxReplayBytes, ct);
        if (replay is null) return Refused(TooLarge);

        string hash = Secrets.HashBytes(replay);
        if (await store.ReplayKnownAsync(hash, ct) || await store.SubmissionInFlightAsync(hash, ct)) return Refused(ApiError.Duplicate);
        var header = rules.ReadHeader(replay);
        if (Submissions.Refusal(header) is { } refused) return Refused(refused);
        var claim = header.Claimed!;
        if (claim.Board != board)
            return Refused(new ApiError(400, "wrong_board", $"the replay is of board '{claim.Board}', not '{board}'"));
        string? ticket = claim.Ticket.Length == 0 ? null : claim.Ticket;
        if (ticket is null && DailyRule.IsDaily(board))
            return Refused(new ApiError(403, "ticket", "a daily run is played on a ticket of its day's board"));
        var now = DateTime.UtcNow;
        TimeSpan? age = null;
        if (ticket is not null)
        {
            var t = await store.TicketAsync(ticket, ct);
            if (t is null || t.PlayerId != me.Id) return Refused(new ApiError(403, "ticket", "the replay's ticket was not issued to this player"));
            if (t.Used) return Refused(ApiError.TicketUsed);
            if (t.Seed != claim.Seed) return Refused(new ApiError(403, "ticket", "the replay was not played on its ticket's seed"));
            if (t.Board != board)
                return Refused(new ApiError(403, "ticket_board", $"the replay's ticket was issued for {(t.Board is null ? "no board" : $"board '{t.Board}'")}, not '{board}'"));
            age = now - t.Issued;
            if (age > options.TicketLifetime)
                return Refused(new ApiError(403, "ticket_expired", $"the replay's ticket expired {options.TicketLifetime.TotalMinutes:0} minutes after it was issued"));
        }
        // The cheapest bound first: every frame takes at least a millisecond.
        var limits = options.LimitsFor(age);
        if (claim.Frames * (double)Engine.Time.MinRealFrameSeconds > limits.MaxSeconds)
            return Refused(new ApiError(422, "too_long", string.Create(CultureInfo.InvariantCulture,
                $"{claim.Frames} frames take at least {claim.Frames * (double)Engine.Time.MinRealFrameSeconds:0.#} s; the run may have lasted {limits.MaxSeconds:0.#} s")));
        if (await store.RefusalsAsync(me.Id, TimeSpan.FromHours(1), ct) is { count: var refusals, oldest: var first } && refusals >= options.RefusalsPerHour)
        {
            h.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling((first + TimeSpan.FromHours(1) - now).TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            return Refused(new ApiError(429, "too_many_refusals", $"{refusals} of your runs were refused or timed out in the last hour; wait before sending more"));
        }

        var row = await submissions.SubmitAsync(new NewSubmission(me.Id, board, ticket, claim.Seed, hash, replay, limits, now - options.TicketLifetime), ct);
        if (row is null)
        {
            h.Response.Headers.RetryAfter = "1";
            return Refused(new ApiError(429, "verifying", "another run of yours is being verified; send the next when it is done"));
        }
        if (row.Done && row.VerifyMs is { } ms) metrics.Verified(ms / 1000.0);
        metrics.Submission(row.Done ? row.Outcome ?? "internal" : "pending");
        log.LogInformation("submission {Submission}: {Player} on {Board}: {Outcome} {Status}, score {Score}, rank {Rank}, verified in {VerifyMs} ms",
            row.Id, me.Name, board, row.Done ? row.Outcome : "pending", row.Done ? row.Status : 202, row.Score, row.Rank, row.VerifyMs);
        return Answer(row, tops);
    }

    /// <summary>Submissions per address per minute, as a multiple of the per-player limit (players behind one address share it).</summary>
    public const int SubmissionsPerAddressFactor = 10;

    private static readonly ApiError TooLarge = new(413, "too_large", $"a replay is at most {ServerOptions.MaxReplayBytes} bytes");

    /// <summary>A submission's answer: 201 with the score once it is kept, 202 with its status URL while it waits, or its refusal.</summary>
    private static Results<Created<ScoreAccepted>, Accepted<SubmissionPending>, JsonHttpResult<ErrorBody>> Answer(SubmissionRow row, TopCache tops)
    {
        string id = row.Id.ToString(CultureInfo.InvariantCulture);
        if (!row.Done)
        {
            string url = "/v1/submissions/" + id;
            return TypedResults.Accepted(url, new SubmissionPending(id, row.State, url));
        }
        if (row.Status != 201) return Refuse(row.Status ?? 500, row.Outcome ?? "internal", row.Message ?? "");
        if (row.Rank is not null) tops.Forget(row.Board);
        string replay = row.ScoreId?.ToString(CultureInfo.InvariantCulture) ?? "";
        return TypedResults.Created("/v1/replays/" + replay, new ScoreAccepted(row.Score ?? 0, row.Rank, true, row.Rank is not null, row.Loadout ?? "", replay));
    }

    private static async Task<Results<Created<ScoreAccepted>, Accepted<SubmissionPending>, JsonHttpResult<ErrorBody>>> SubmissionStatus(string id,
        HttpContext h, Store store, TopCache tops, CancellationToken ct)
    {
        var me = await Authenticate(h, store, ct);
        if (me is null) return Unauthorized(h);
        if (!long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n < 1
            || await store.SubmissionAsync(n, ct) is not { } row || row.PlayerId != me.Id)
            return Refuse(404, "not_found", "no such submission of this player");
        return Answer(row, tops);
    }

    /// <summary>The body, or null when it is longer than <paramref name="max"/> bytes (nothing past that is read).</summary>
    internal static async Task<byte[]?> ReadBounded(Stream body, int max, CancellationToken ct)
    {
        using var ms = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = await body.ReadAsync(buffer, ct)) > 0)
        {
            if (ms.Length + n > max) return null;
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    private static async Task<Results<FileContentHttpResult, JsonHttpResult<ErrorBody>>> Top(string board, HttpContext h, Store store, TopCache tops,
        CancellationToken ct)
    {
        if (!Names.IsBoardId(board)) return BadBoard();
        int limit = 10;
        string? l = h.Request.Query["limit"];
        if (l is not null && (!int.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit < 1 || limit > MaxTop))
            return Refuse(400, "limit", $"limit is a whole number from 1 to {MaxTop}");
        string? loadout = h.Request.Query["loadout"];
        if (loadout is not null && !Names.IsLoadout(loadout))
            return Refuse(400, "loadout", "a loadout is 1 to 64 lower-case letters, digits and '-', such as knight-sword");
        var json = await tops.GetOrMake(board, limit, loadout, async once =>
        {
            if (!await store.BoardExistsAsync(board, once)) return null;
            var rows = await store.TopAsync(board, limit, once, loadout);
            return JsonSerializer.SerializeToUtf8Bytes(rows.Select(r =>
                new TopEntry(r.Rank, r.Player, r.Score, r.Loadout, Date(r.Date), r.Replay.ToString(CultureInfo.InvariantCulture))), JsonSerializerOptions.Web);
        }, ct);
        return json is null ? NoBoard(board) : TypedResults.Bytes(json, "application/json; charset=utf-8");
    }

    private static async Task<Results<Ok<PlayerBest>, JsonHttpResult<ErrorBody>>> Best(string board, string player, Store store, CancellationToken ct)
    {
        if (!Names.IsBoardId(board)) return BadBoard();
        if (!Names.IsPlayerName(player)) return Refuse(400, "name", "a name is 1 to 24 letters, digits, spaces, '-' or '_'");
        if (!await store.BoardExistsAsync(board, ct)) return NoBoard(board);
        var best = await store.BestAsync(board, player, ct);
        if (best is not null)
            return TypedResults.Ok(new PlayerBest(best.Player, best.Score, best.Loadout, best.Rank, Date(best.Date), best.Replay.ToString(CultureInfo.InvariantCulture)));
        return await store.PlayerExistsAsync(player, ct)
            ? Refuse(404, "no_score", "that player has no ranked score on this board")
            : Refuse(404, "not_found", "no such player");
    }

    private static async Task<Results<FileContentHttpResult, JsonHttpResult<ErrorBody>>> Replay(string id, Store store, CancellationToken ct)
    {
        if (!long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n < 1)
            return Refuse(404, "not_found", "no such replay");
        var data = await store.ReplayAsync(n, ct);
        return data is null
            ? Refuse(404, "not_found", "no such replay")
            : TypedResults.File(data, "application/octet-stream", $"whirlblade-{n}.replay");
    }
}
