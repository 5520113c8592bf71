using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;

namespace Whirlblade.Server;

/// <summary>Builds the leaderboard server: options, database, verifier pool, rate limits and the endpoints.</summary>
public static class ServerApp
{
    public const string SubmitPolicy = "submit", SignUpPolicy = "signup";

    public static WebApplication Build(string[] args, IReplayRules rules)
    {
        // A switch without a value would take the next flag as its value.
        args = args.Select(a => a == ServerOptions.AllowFastRunsFlag ? a + "=true" : a).ToArray();
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args });
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(ServerOptions.DefaultUrl);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // Read when the services are built, so that settings a test host adds are seen too.
        builder.Services.AddSingleton(sp => ServerOptions.From(sp.GetRequiredService<IConfiguration>()));
        builder.Services.AddSingleton(rules);
        builder.Services.AddSingleton(sp => Store.Open(sp.GetRequiredService<ServerOptions>()));
        builder.Services.AddSingleton<VerifierPool>();
        builder.Services.AddSingleton<TopCache>();
        builder.Services.AddSingleton(sp => new PlayerGate(sp.GetRequiredService<ServerOptions>()));
        builder.Services.AddSingleton<IReplayVerification>(sp => sp.GetRequiredService<VerifierPool>());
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
        var store = app.Services.GetRequiredService<Store>();
        store.MigrateAsync().GetAwaiter().GetResult();
        store.AddBoardsAsync(options.Boards).GetAwaiter().GetResult();
        if (options.AllowFastRuns)
            app.Logger.LogWarning("{Flag}: RUNS FASTER THAN REAL TIME ARE RANKED. A run may claim more time than its ticket's age; for tests and CI only, never for a public board", ServerOptions.AllowFastRunsFlag);
        _ = app.Services.GetRequiredService<VerifierPool>(); // the workers start now, not at the first submission
        // Behind a load balancer (--forwarded-from its addresses) the rate limits see the client's address.
        if (!string.IsNullOrWhiteSpace(app.Configuration["forwarded-from"])) app.UseForwardedHeaders();
        app.UseStatusCodePages(async ctx =>
        {
            var (code, message) = Errors.ForStatus(ctx.HttpContext.Response.StatusCode);
            await ctx.HttpContext.Response.WriteAsJsonAsync(new { error = code, message });
        });
        app.UseRateLimiter();
        Endpoints.Map(app);
        return app;
    }

    private static void ConfigureRateLimits(RateLimiterOptions o, ServerOptions options)
    {
        static string Peer(HttpContext h) => h.Connection.RemoteIpAddress?.ToString() ?? "local";
        o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(h =>
            RateLimitPartition.GetFixedWindowLimiter(Peer(h), _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = options.RequestsPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0,
            }));
        // Per player (their token's hash): a player cannot flood the verifiers from many addresses.
        o.AddPolicy(SubmitPolicy, h => RateLimitPartition.GetFixedWindowLimiter(
            Endpoints.BearerToken(h) is { } t ? "t:" + Secrets.Hash(t) : "p:" + Peer(h),
            _ => new FixedWindowRateLimiterOptions { PermitLimit = options.SubmissionsPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
        o.AddPolicy(SignUpPolicy, h => RateLimitPartition.GetFixedWindowLimiter(Peer(h),
            _ => new FixedWindowRateLimiterOptions { PermitLimit = options.SignUpsPerHour, Window = TimeSpan.FromHours(1), QueueLimit = 0 }));
        o.OnRejected = async (ctx, ct) =>
        {
            if (ctx.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                ctx.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            await Errors.Write(ctx.HttpContext, 429, "rate_limited", "too many requests; wait and try again");
        };
    }
}

/// <summary>The API; every handler validates what it is given before the database sees it.</summary>
public static class Endpoints
{
    public const int MaxTop = 100, PageRows = 100;

    public static void Map(WebApplication app)
    {
        app.MapGet("/health", async (Store store, VerifierPool pool, CancellationToken ct) =>
            await store.PingAsync(ct)
                ? Results.Json(new { status = "ok", database = store.Kind, schema = store.SchemaVersion, verifying = pool.InFlight })
                : Errors.Result(503, "database", "the database does not answer"));

        app.MapPost("/v1/players", CreatePlayer).RequireRateLimiting(ServerApp.SignUpPolicy);
        app.MapPost("/v1/boards/{board}/tickets", IssueTicket);
        app.MapPost("/v1/boards/{board}/scores", Submit).RequireRateLimiting(ServerApp.SubmitPolicy);
        app.MapGet("/v1/boards/{board}/top", Top);
        app.MapGet("/v1/boards/{board}/players/{player}", Best);
        app.MapGet("/v1/replays/{id}", Replay);
        app.MapGet("/boards/{board}", BoardPage.Render);
    }

    /// <summary>The token of an <c>Authorization: Bearer</c> header, or null.</summary>
    public static string? BearerToken(HttpContext h)
    {
        string? v = h.Request.Headers.Authorization;
        if (v is null || !v.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) return null;
        var t = v[7..].Trim();
        return t.Length is > 0 and <= 256 ? t : null;
    }

    private static async Task<PlayerRow?> Authenticate(HttpContext h, Store store, CancellationToken ct) =>
        BearerToken(h) is { } token ? await store.PlayerByTokenHashAsync(Secrets.Hash(token), ct) : null;

    private static IResult Unauthorized(HttpContext h)
    {
        h.Response.Headers.WWWAuthenticate = "Bearer";
        return Errors.Result(401, "unauthorized", "no valid token: send Authorization: Bearer <token>");
    }

    private static IResult BadBoard() => Errors.Result(400, "board", "a board id is 1 to 64 letters, digits, '-', '_' or '.'");

    public static string Date(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    private static async Task<IResult> CreatePlayer(HttpContext h, Store store, CancellationToken ct)
    {
        string? name;
        try
        {
            using var doc = await JsonDocument.ParseAsync(h.Request.Body, default, ct);
            name = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                ? n.GetString() : null;
        }
        catch (JsonException)
        {
            return Errors.Result(400, "bad_request", "the body must be JSON: {\"name\": \"...\"}");
        }
        if (!Names.IsPlayerName(name))
            return Errors.Result(400, "name", "a name is 1 to 24 letters, digits, spaces, '-' or '_'");
        var token = Secrets.NewToken();
        var player = await store.CreatePlayerAsync(name!, Secrets.Hash(token), ct);
        if (player is null) return Errors.Result(409, "name_taken", "that name is taken");
        return Results.Json(new { player = player.Name, token }, statusCode: 201);
    }

    private static IResult NoBoard(string board) => Errors.Result(404, "no_board", $"this server keeps no board '{board}'");

    private static async Task<IResult> IssueTicket(string board, HttpContext h, Store store, ServerOptions options, CancellationToken ct)
    {
        var me = await Authenticate(h, store, ct);
        if (me is null) return Unauthorized(h);
        if (!Names.IsBoardId(board)) return BadBoard();
        if (!await store.BoardExistsAsync(board, ct)) return NoBoard(board);
        var ticket = Secrets.NewTicket();
        var seed = Secrets.NewSeed();
        var now = DateTime.UtcNow;
        var (issued, oldest) = await store.IssueTicketAsync(ticket, me.Id, board, seed, options.OpenTickets, now - options.TicketLifetime, ct);
        if (!issued)
        {
            h.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling((oldest + options.TicketLifetime - now).TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            return Errors.Result(429, "too_many_tickets", $"you hold {options.OpenTickets} unused tickets; play one, or wait for the oldest to expire");
        }
        return Results.Json(new { ticket, seed, board, expires = Date(now + options.TicketLifetime) }, statusCode: 201);
    }

    private static async Task<IResult> Submit(string board, HttpContext h, Store store, IReplayRules rules, IReplayVerification verifier, TopCache tops,
        ServerOptions options, PlayerGate players, CancellationToken ct)
    {
        var me = await Authenticate(h, store, ct);
        if (me is null) return Unauthorized(h);
        if (!Names.IsBoardId(board)) return BadBoard();
        if (h.Request.ContentType is not { } type || !type.StartsWith("application/octet-stream", StringComparison.OrdinalIgnoreCase))
            return Errors.Result(415, "content_type", "send the replay file as application/octet-stream");
        if (h.Request.ContentLength > ServerOptions.MaxReplayBytes) return TooLarge();
        if (!await store.BoardExistsAsync(board, ct)) return NoBoard(board);
        var replay = await ReadBounded(h.Request.Body, ServerOptions.MaxReplayBytes, ct);
        if (replay is null) return TooLarge();

        string hash = Secrets.HashBytes(replay);
        if (await store.ReplayKnownAsync(hash, ct)) return Duplicate();
        var header = rules.ReadHeader(replay);
        if (Refusal(header) is { } refused) return refused;
        var claim = header.Claimed!;
        if (claim.Board != board)
            return Errors.Result(400, "wrong_board", $"the replay is of board '{claim.Board}', not '{board}'");
        string? ticket = claim.Ticket.Length == 0 ? null : claim.Ticket;
        var now = DateTime.UtcNow;
        TimeSpan? age = null;
        if (ticket is not null)
        {
            var t = await store.TicketAsync(ticket, ct);
            if (t is null || t.PlayerId != me.Id) return Errors.Result(403, "ticket", "the replay's ticket was not issued to this player");
            if (t.Used) return Errors.Result(403, "ticket", "the replay's ticket is used");
            if (t.Seed != claim.Seed) return Errors.Result(403, "ticket", "the replay was not played on its ticket's seed");
            if (t.Board != board) return Errors.Result(403, "ticket_board", $"the replay's ticket was issued for {(t.Board is null ? "no board" : $"board '{t.Board}'")}, not '{board}'");
            age = now - t.Issued;
            if (age > options.TicketLifetime)
                return Errors.Result(403, "ticket_expired", $"the replay's ticket expired {options.TicketLifetime.TotalMinutes:0} minutes after it was issued");
        }
        // The cheapest bound first: every frame takes at least a millisecond.
        var limits = options.LimitsFor(age);
        if (claim.Frames * (double)Engine.Time.MinRealFrameSeconds > limits.MaxSeconds)
            return Errors.Result(422, "too_long", string.Create(CultureInfo.InvariantCulture,
                $"{claim.Frames} frames take at least {claim.Frames * (double)Engine.Time.MinRealFrameSeconds:0.#} s; the run may have lasted {limits.MaxSeconds:0.#} s"));
        if (players.TryEnter(me.Id) is { } wait)
        {
            h.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            return Errors.Result(429, wait.code, wait.message);
        }
        VerifyReport? report = null;
        try
        {
            report = await verifier.VerifyAsync(replay, limits, ct);
        }
        finally
        {
            // A request cancelled before its report is no refusal; a full queue is none of the player's doing.
            players.Leave(me.Id, refused: report is { Outcome: not (VerifyOutcome.Verified or VerifyOutcome.Busy) });
        }
        if (report.Outcome == VerifyOutcome.TooLong)
            return Errors.Result(422, "too_long", string.Create(CultureInfo.InvariantCulture,
                $"a run may last {(age is { } a && !options.AllowFastRuns ? $"its ticket's age ({a.TotalSeconds:0.###} s)" : $"a ticket's life ({options.TicketLifetime.TotalMinutes:0} minutes)")} and {options.TimeSlackSeconds:0.###} s: {report.Detail}"));
        if (Refusal(report) is { } failed) return failed;
        var run = report.Computed!;
        long gained = run.Score - report.StartScore;
        string loadout = report.Loadout ?? "";
        var (outcome, id, rank) = await store.StoreScoreAsync(new NewScore(board, me.Id, gained, run.Frames, run.SurvivedSeconds, run.Kills,
            run.StateHash, run.GameVersion, ticket, claim.Seed, hash, replay, loadout, now - options.TicketLifetime), ct);
        if (outcome == StoreOutcome.Stored && rank is not null) tops.Forget(board);
        return outcome switch
        {
            StoreOutcome.Duplicate => Duplicate(),
            StoreOutcome.TicketRefused => Errors.Result(403, "ticket", "the replay's ticket is used or expired"),
            _ => Results.Json(new { score = gained, rank, verified = true, ranked = rank is not null, loadout, replay = id.ToString(CultureInfo.InvariantCulture) }, statusCode: 201),
        };
    }

    private static IResult TooLarge() => Errors.Result(413, "too_large", $"a replay is at most {ServerOptions.MaxReplayBytes} bytes");
    private static IResult Duplicate() => Errors.Result(409, "duplicate", "this replay was already submitted");

    /// <summary>The answer to a report that is not a verified run, or null for one that is.</summary>
    private static IResult? Refusal(VerifyReport r) => r.Outcome switch
    {
        VerifyOutcome.Verified when r.Claimed is not null || r.Computed is not null => null,
        VerifyOutcome.Mismatch => Errors.Result(422, "mismatch", "playing the replay again gave another result: " + r.Detail),
        VerifyOutcome.Unreadable => Errors.Result(400, "unreadable", "the replay cannot be read: " + r.Detail),
        VerifyOutcome.OtherVersion => Errors.Result(409, "version", r.Detail),
        VerifyOutcome.TimedOut => Errors.Result(422, "timeout", r.Detail),
        VerifyOutcome.StartState => Errors.Result(422, "start_state", r.Detail),
        VerifyOutcome.FrameTime => Errors.Result(422, "frame_time", "a frame's time step is not one a window gives: " + r.Detail),
        VerifyOutcome.TooLong => Errors.Result(422, "too_long", "the run lasted longer than it can have: " + r.Detail),
        VerifyOutcome.Paused => Errors.Result(422, "paused", r.Detail),
        VerifyOutcome.Busy => Errors.Result(503, "busy", "the verifiers are busy; try again shortly"),
        _ => Errors.Result(500, "verify_failed", "the replay could not be verified: " + r.Detail),
    };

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

    private static async Task<IResult> Top(string board, HttpContext h, Store store, TopCache tops, CancellationToken ct)
    {
        if (!Names.IsBoardId(board)) return BadBoard();
        int limit = 10;
        string? l = h.Request.Query["limit"];
        if (l is not null && (!int.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit < 1 || limit > MaxTop))
            return Errors.Result(400, "limit", $"limit is a whole number from 1 to {MaxTop}");
        string? loadout = h.Request.Query["loadout"];
        if (loadout is not null && !Names.IsLoadout(loadout))
            return Errors.Result(400, "loadout", "a loadout is 1 to 64 lower-case letters, digits and '-', such as knight-sword");
        if (tops.Get(board, limit, loadout) is not { } json)
        {
            if (!await store.BoardExistsAsync(board, ct)) return NoBoard(board);
            var rows = await store.TopAsync(board, limit, ct, loadout);
            json = JsonSerializer.SerializeToUtf8Bytes(rows.Select(r => new
            {
                rank = r.Rank, player = r.Player, score = r.Score, loadout = r.Loadout, date = Date(r.Date), replay = r.Replay.ToString(CultureInfo.InvariantCulture),
            }), JsonSerializerOptions.Web);
            tops.Put(board, limit, loadout, json);
        }
        return Results.Bytes(json, "application/json; charset=utf-8");
    }

    private static async Task<IResult> Best(string board, string player, Store store, CancellationToken ct)
    {
        if (!Names.IsBoardId(board)) return BadBoard();
        if (!Names.IsPlayerName(player)) return Errors.Result(400, "name", "a name is 1 to 24 letters, digits, spaces, '-' or '_'");
        if (!await store.BoardExistsAsync(board, ct)) return NoBoard(board);
        var best = await store.BestAsync(board, player, ct);
        if (best is not null)
            return Results.Json(new
            {
                player = best.Player, score = best.Score, loadout = best.Loadout, rank = best.Rank, date = Date(best.Date), replay = best.Replay.ToString(CultureInfo.InvariantCulture),
            });
        return await store.PlayerExistsAsync(player, ct)
            ? Errors.Result(404, "no_score", "that player has no ranked score on this board")
            : Errors.Result(404, "not_found", "no such player");
    }

    private static async Task<IResult> Replay(string id, Store store, CancellationToken ct)
    {
        if (!long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n < 1)
            return Errors.Result(404, "not_found", "no such replay");
        var data = await store.ReplayAsync(n, ct);
        return data is null
            ? Errors.Result(404, "not_found", "no such replay")
            : Results.File(data, "application/octet-stream", $"whirlblade-{n}.replay");
    }
}
