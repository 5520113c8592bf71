namespace Whirlblade.Server;

/// <summary>
/// The server's own housekeeping: every couple of seconds the gauges (queue depth, workers alive),
/// every hour retention (expired tickets; unranked runs, finished submissions and their replays past
/// the retention age). Several instances may do it at once: every step is a plain delete.
/// </summary>
public sealed class Maintenance(ServerOptions options, Store store, VerifierPool? pool, ServerMetrics metrics, ILogger<Maintenance> log) : BackgroundService
{
    public static readonly TimeSpan PruneEvery = TimeSpan.FromHours(1);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var nextPrune = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                if (store.Shared)
                {
                    metrics.QueueDepth(await store.QueueDepthAsync(stoppingToken));
                    metrics.WorkersAlive(await store.WorkersAliveAsync(TimeSpan.FromSeconds(10), stoppingToken));
                }
                else if (pool is not null)
                {
                    metrics.QueueDepth(pool.Waiting);
                    metrics.WorkersAlive(pool.Alive);
                }
                if (DateTime.UtcNow >= nextPrune)
                {
                    nextPrune = DateTime.UtcNow + PruneEvery;
                    await PruneAsync(stoppingToken);
                }
            }
            catch (Exception e) when (Errors.DatabaseUnreachable(e))
            {
            }
            catch (OperationCanceledException)
            {
                return;
            }
            try { await Task.Delay(TimeSpan.FromSeconds(2), stoppingToken); } catch (OperationCanceledException) { return; }
        }
    }

    public async Task PruneAsync(CancellationToken ct)
    {
        var p = await store.PruneAsync(options.TicketLifetime, TimeSpan.FromDays(options.RetentionDays), ct);
        if (p.Tickets + p.Runs + p.Submissions > 0)
            log.LogInformation("retention: removed {Tickets} expired tickets, {Runs} unranked runs and {Submissions} submissions older than {Days} days",
                p.Tickets, p.Runs, p.Submissions, options.RetentionDays);
    }
}
