using System.Diagnostics.Metrics;

namespace Whirlblade.Server;

/// <summary>
/// The server's own instruments, exported at <c>/metrics</c> by OpenTelemetry's Prometheus exporter
/// beside its ASP.NET Core instrumentation: submissions by outcome, verification seconds, the work
/// queue's depth, workers alive and rate-limit refusals. The gauges read values the maintenance loop
/// keeps fresh, so a scrape never waits for the database.
/// </summary>
public sealed class ServerMetrics
{
    public const string MeterName = "Whirlblade.Server";

    private readonly Counter<long> submissions;
    private readonly Histogram<double> verifySeconds;
    private readonly Counter<long> rateLimited;
    private long queueDepth, workersAlive;

    public ServerMetrics(IMeterFactory meters)
    {
        var meter = meters.Create(MeterName);
        submissions = meter.CreateCounter<long>("whirlblade.submissions",
            description: "Score submissions answered, by outcome (ranked, stored, pending, or the refusal's code)");
        verifySeconds = meter.CreateHistogram<double>("whirlblade.verify.duration", unit: "s", description: "Seconds one replay took to verify",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.05, 0.1, 0.25, 0.5, 1, 2, 5, 10, 30] });
        rateLimited = meter.CreateCounter<long>("whirlblade.rate_limited", description: "Requests refused by a rate limit, by limit");
        meter.CreateObservableGauge("whirlblade.queue.depth", () => Volatile.Read(ref queueDepth), description: "Submissions waiting for a verifier");
        meter.CreateObservableGauge("whirlblade.workers.alive", () => Volatile.Read(ref workersAlive),
            description: "Verification workers alive (on PostgreSQL: of every verifier process)");
    }

    public void Submission(string outcome) => submissions.Add(1, new KeyValuePair<string, object?>("outcome", outcome));
    public void Verified(double seconds) => verifySeconds.Record(seconds);
    public void RateLimited(string limit) => rateLimited.Add(1, new KeyValuePair<string, object?>("limit", limit));
    public void QueueDepth(long n) => Volatile.Write(ref queueDepth, n);
    public void WorkersAlive(long n) => Volatile.Write(ref workersAlive, n);
}
