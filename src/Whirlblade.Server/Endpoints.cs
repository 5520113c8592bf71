using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;

namespace Whirlblade.Server;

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

    public static string Date(DateTime utc) => WireFormat.Date(utc);

    /// <summary>Says in whole seconds (at least one) how long the client should wait before it asks again.</summary>
    private static void RetryAfter(HttpContext h, TimeSpan wait) =>
        h.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);

    private static async Task<Results<Ok<Health>, JsonHttpResult<ErrorBody>>> Healthy(Store store, VerifierPool pool, ServerOptions options,
        CancellationToken ct) =>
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

}
