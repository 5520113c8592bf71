using System.Globalization;
using System.Net;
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
        // Every answer is written by the wire's generated code, with ASP.NET Core's options (its encoder among them).
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, WireJson.Default));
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
            log.LogWarning("{Flag}: RUNS FASTER THAN REAL TIME ARE RANKED. A run may claim more time than its ticket's age; "
                + "for tests and CI only, never for a public board", ServerOptions.AllowFastRunsFlag);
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
                .LogInformation("rate limit {Limit}: {Peer} {Method} {Path} refused", limit, Endpoints.Peer(ctx.HttpContext), ctx.HttpContext.Request.Method,
                    ctx.HttpContext.Request.Path);
            if (ctx.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                ctx.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            await Errors.Write(ctx.HttpContext, 429, "rate_limited", "too many requests; wait and try again");
        };
    }
}
