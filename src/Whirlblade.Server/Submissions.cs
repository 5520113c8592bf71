using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Whirlblade.Server;

/// <summary>
/// From an upload to its answer. On SQLite the server verifies the upload in its own workers while the
/// client waits. On PostgreSQL the upload becomes shared work that any verifier process claims (this
/// one too, unless it only serves), and the answer waits for the result up to the wait bound; past it
/// the client gets 202 and the status URL. Verification itself is behind <see cref="IReplayVerification"/>.
/// </summary>
public sealed class Submissions(ServerOptions options, Store store, IReplayVerification verifier, Notifications notes, ILogger<Submissions> log)
{
    public TimeSpan Lease => TimeSpan.FromSeconds(options.LeaseSeconds);

    /// <summary>
    /// Keeps the upload and gives its row: done, or still pending after the wait bound; null when the
    /// player has another submission open (one verification at a time, on every instance).
    /// </summary>
    public async Task<SubmissionRow?> SubmitAsync(NewSubmission s, CancellationToken ct)
    {
        if (!store.Shared)
        {
            string claim = NewClaim();
            if (await store.AddSubmissionAsync(s, claim, Lease + TimeSpan.FromSeconds(options.VerifyTimeoutSeconds), ct) is not { } id) return null;
            var work = new Work(id, claim, s.PlayerId, s.Board, s.Ticket, s.Seed, s.ReplayHash, s.Replay, 1, s.Limits, s.TicketIssuedAfter);
            return await ProcessAsync(work, inProcess: true, ct) ?? (await store.SubmissionAsync(id, CancellationToken.None))!;
        }
        if (await store.AddSubmissionAsync(s, null, Lease, ct) is not { } queued) return null;
        return await WaitAsync(queued, TimeSpan.FromSeconds(options.WaitSeconds), ct);
    }

    /// <summary>The row once it is done, or as it is when <paramref name="wait"/> has passed.</summary>
    public async Task<SubmissionRow> WaitAsync(long id, TimeSpan wait, CancellationToken ct)
    {
        long until = Stopwatch.GetTimestamp() + (long)(wait.TotalSeconds * Stopwatch.Frequency);
        try
        {
            while (true)
            {
                var signal = notes.DoneSignal(id); // taken before the read, so that a result in between is not missed
                var row = await store.SubmissionAsync(id, ct) ?? throw new InvalidOperationException($"submission {id} vanished");
                var left = TimeSpan.FromSeconds((double)(until - Stopwatch.GetTimestamp()) / Stopwatch.Frequency);
                if (row.Done || left <= TimeSpan.Zero) return row;
                // Notifications answer at once; the poll covers a listener that is reconnecting.
                await Task.WhenAny(signal, Task.Delay(left < TimeSpan.FromMilliseconds(500) ? left : TimeSpan.FromMilliseconds(500), ct));
                ct.ThrowIfCancellationRequested();
            }
        }
        finally
        {
            notes.StopWaiting(id);
        }
    }

    /// <summary>
    /// Verifies claimed work and records its result; null when the claim was lost (another verifier
    /// finishes it) or, in a queue, when the work went back for another try.
    /// </summary>
    public async Task<SubmissionRow?> ProcessAsync(Work w, bool inProcess, CancellationToken ct)
    {
        if (w.Attempts > Store.MaxAttempts)
        {
            var gaveUp = ApiError.Internal with { Message = $"the replay stopped {Store.MaxAttempts} verifiers; it is not tried again" };
            return await store.FinishAsync(w, null, gaveUp, 0, CancellationToken.None);
        }
        var sw = Stopwatch.StartNew();
        var report = await verifier.VerifyAsync(w.Replay, w.Limits, ct);
        long ms = sw.ElapsedMilliseconds;
        if (!inProcess && (report.Outcome == VerifyOutcome.Failed || report.Outcome == VerifyOutcome.Busy))
        {
            // Not the replay's fault as far as we know (a worker died, this process stops): another verifier tries.
            log.LogWarning("submission {Submission}: verification attempt {Attempt} did not finish ({Detail}); the work goes back",
                w.Id, w.Attempts, report.Detail);
            await store.ReleaseAsync(w, CancellationToken.None);
            return null;
        }
        // A client that went away stopped its own verification: no refusal of the player's, it may send the run again.
        var refusal = inProcess && ct.IsCancellationRequested
            ? new ApiError(503, "busy", "the request was cancelled before its verification ended")
            : report.Outcome == VerifyOutcome.TooLong
                ? new ApiError(422, "too_long", string.Create(CultureInfo.InvariantCulture,
                    $"a run may last {w.Limits.MaxSeconds:0.###} s here (its ticket's age, or a ticket's life, and the slack): {report.Detail}"))
                : Refusal(report);
        // Every daily run starts from the same loadout, whatever its player owns: the day is the same for all.
        if (refusal is null && DailyRule.IsDaily(w.Board) && report.Loadout != DailyRule.Loadout)
            refusal = new ApiError(422, "loadout", $"a daily run is played with the loadout {DailyRule.Loadout}, not {report.Loadout}");
        NewScore? score = null;
        if (refusal is null)
        {
            // Ranked by the score gained in the run, from the start the verifier checked.
            var run = report.Computed!;
            score = new NewScore(w.Board, w.PlayerId, run.Score - report.StartScore, run.Frames, run.SurvivedSeconds, run.Kills, run.StateHash,
                run.GameVersion, w.Ticket, w.Seed, w.ReplayHash, w.Replay, report.Loadout ?? "", w.TicketIssuedAfter);
        }
        var row = await store.FinishAsync(w, score, refusal, ms, CancellationToken.None);
        if (row is null) log.LogWarning("submission {Submission}: the claim was lost before the result was written; another verifier finishes it", w.Id);
        return row;
    }

    /// <summary>The answer to a report that is not a verified run, or null for one that is.</summary>
    public static ApiError? Refusal(VerifyReport r) => r.Outcome switch
    {
        VerifyOutcome.Verified when r.Claimed is not null || r.Computed is not null => null,
        VerifyOutcome.Mismatch => new ApiError(422, "mismatch", "playing the replay again gave another result: " + r.Detail),
        VerifyOutcome.Unreadable => new ApiError(400, "unreadable", "the replay cannot be read: " + r.Detail),
        VerifyOutcome.OtherVersion => new ApiError(409, "version", r.Detail),
        VerifyOutcome.TimedOut => new ApiError(422, "timeout", r.Detail),
        VerifyOutcome.StartState => new ApiError(422, "start_state", r.Detail),
        VerifyOutcome.FrameTime => new ApiError(422, "frame_time", "a frame's time step is not one a window gives: " + r.Detail),
        VerifyOutcome.TooLong => new ApiError(422, "too_long", "the run lasted longer than it can have: " + r.Detail),
        VerifyOutcome.Paused => new ApiError(422, "paused", r.Detail),
        VerifyOutcome.Busy => new ApiError(503, "busy", "the verifiers are busy; try again shortly"),
        _ => new ApiError(500, "verify_failed", "the replay could not be verified: " + r.Detail),
    };

    public static string NewClaim() => Guid.NewGuid().ToString("N");
}

/// <summary>
/// The one listening connection of a process (PostgreSQL): wakes the answers waiting for a result and
/// the verifiers waiting for work. On SQLite nothing is heard and the waits are the polls.
/// </summary>
public sealed class Notifications(Store store) : BackgroundService
{
    private readonly ConcurrentDictionary<long, TaskCompletionSource> done = new();
    private TaskCompletionSource work = NewSignal();

    protected override Task ExecuteAsync(CancellationToken stoppingToken) =>
        store.Shared ? store.ListenAsync(Heard, stoppingToken) : Task.CompletedTask;

    private void Heard(string channel, string payload)
    {
        if (channel == Store.DoneChannel && long.TryParse(payload, out long id))
        {
            if (done.TryRemove(id, out var s)) s.TrySetResult();
            return;
        }
        Interlocked.Exchange(ref work, NewSignal()).TrySetResult();
        if (channel.Length == 0) // reconnected: whatever was missed, everyone looks again
            foreach (var key in done.Keys)
                if (done.TryRemove(key, out var s)) s.TrySetResult();
    }

    public Task DoneSignal(long id) => done.GetOrAdd(id, _ => NewSignal()).Task;
    public void StopWaiting(long id) => done.TryRemove(id, out _);
    /// <summary>Completes when new work may be there.</summary>
    public Task WorkSignal() => Volatile.Read(ref work).Task;

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}

/// <summary>
/// A verifier on the shared queue: claims work while it has a free worker, keeps each claim's lease
/// alive while it verifies, and says in the database that it is alive. Stopping gives its claims back.
/// </summary>
public sealed class QueueVerifier(ServerOptions options, Store store, Submissions submissions, Notifications notes, ILogger<QueueVerifier> log)
    : BackgroundService
{
    private readonly string id = $"{Environment.MachineName}:{Environment.ProcessId}:{Guid.NewGuid().ToString("N")[..8]}";

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (!store.Shared || options.Role == ServerRole.Api) return; // SQLite verifies in process; an API instance leaves the work to verifiers
        log.LogInformation("verifier {Verifier}: {Workers} workers on the shared queue, lease {Lease} s", id, options.Workers, options.LeaseSeconds);
        var heartbeat = Heartbeat(stoppingToken);
        using var slots = new SemaphoreSlim(options.Workers);
        var running = new ConcurrentDictionary<long, Task>();
        bool warned = false;
        try
        {
            while (!stoppingToken.IsCancellationRequested)
            {
                await slots.WaitAsync(stoppingToken);
                Work? w = null;
                while (w is null)
                {
                    var signal = notes.WorkSignal();
                    try
                    {
                        w = await store.ClaimWorkAsync(Submissions.NewClaim(), submissions.Lease, stoppingToken);
                        warned = false;
                    }
                    catch (Exception e) when (Errors.DatabaseUnreachable(e) && !stoppingToken.IsCancellationRequested)
                    {
                        if (!warned) log.LogWarning("verifier {Verifier}: the database does not answer ({Error}); trying again", id, e.Message);
                        warned = true;
                    }
                    if (w is null) await Task.WhenAny(signal, Task.Delay(1000, stoppingToken));
                    stoppingToken.ThrowIfCancellationRequested();
                }
                var work = w;
                running[work.Id] = Task.Run(async () =>
                {
                    try { await Verify(work, stoppingToken); }
                    finally
                    {
                        running.TryRemove(work.Id, out _);
                        slots.Release();
                    }
                }, CancellationToken.None);
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
        await Task.WhenAll(running.Values);
        await heartbeat;
        try { await store.ForgetVerifierAsync(id, CancellationToken.None); } catch (Exception e) when (Errors.DatabaseUnreachable(e)) { }
    }

    private async Task Verify(Work w, CancellationToken stop)
    {
        using var renewing = CancellationTokenSource.CreateLinkedTokenSource(stop);
        var renew = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    await Task.Delay(submissions.Lease / 3, renewing.Token);
                    if (!await store.RenewLeaseAsync(w, submissions.Lease, renewing.Token)) return;
                }
            }
            catch (Exception e) when (e is OperationCanceledException || Errors.DatabaseUnreachable(e)) { }
        }, CancellationToken.None);
        try
        {
            if (await submissions.ProcessAsync(w, inProcess: false, stop) is { } row)
                log.LogInformation("submission {Submission}: {Outcome} {Status}, verified by {Verifier} in {VerifyMs} ms (attempt {Attempt})",
                    w.Id, row.Outcome, row.Status, id, row.VerifyMs, w.Attempts);
        }
        catch (Exception e) when (Errors.DatabaseUnreachable(e) || e is OperationCanceledException)
        {
            // The lease runs out and another verifier (or this one, later) takes the work.
            log.LogWarning("submission {Submission}: not finished ({Error}); its lease will run out", w.Id, e.Message);
        }
        finally
        {
            await renewing.CancelAsync();
            await renew;
        }
    }

    private async Task Heartbeat(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            try { await store.HeartbeatAsync(id, Environment.MachineName, options.Workers, stop); }
            catch (Exception e) when (Errors.DatabaseUnreachable(e)) { }
            catch (OperationCanceledException) { return; }
            try { await Task.Delay(TimeSpan.FromSeconds(2), stop); } catch (OperationCanceledException) { return; }
        }
    }
}
