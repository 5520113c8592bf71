using System.Diagnostics;
using System.Text.Json;
using System.Threading.Channels;
using Whirlblade.Game.Replays;

namespace Whirlblade.Server;

/// <summary>
/// A bounded pool of verification worker processes (the server's own program started again with
/// <see cref="WorkerProtocol.WorkerFlag"/>). Each worker plays one replay at a time; a replay waits for
/// a free worker while the queue has room, and is refused (Busy) beyond that. A worker that takes longer
/// than the time limit, or dies, is killed and replaced, and its replay reports TimedOut or Failed.
/// </summary>
public sealed class VerifierPool : IReplayVerification, IAsyncDisposable
{
    private readonly ServerOptions options;
    private readonly ILogger log;
    private readonly Channel<Worker> idle;
    private readonly List<Worker> all = new();
    private readonly object gate = new();
    private int admitted;
    private bool disposed;

    public VerifierPool(ServerOptions options, ILogger<VerifierPool> log)
    {
        this.options = options;
        this.log = log;
        idle = Channel.CreateUnbounded<Worker>();
        for (int i = 0; i < options.Workers; i++) idle.Writer.TryWrite(Start());
    }

    /// <summary>Replays being verified or waiting for a worker right now.</summary>
    public int InFlight => Volatile.Read(ref admitted);
    /// <summary>Replays waiting for a free worker.</summary>
    public int Waiting => Math.Max(0, InFlight - options.Workers);
    /// <summary>Worker processes running.</summary>
    public int Alive
    {
        get { lock (gate) return all.Count; }
    }

    /// <summary>
    /// Verifies <paramref name="replay"/> within <paramref name="limits"/> in a free worker. The worker
    /// stops the run at those limits itself; the time it may take before it is killed grows with them
    /// (<see cref="ServerOptions.VerifyTimeoutSeconds"/>, and <see cref="ServerOptions.VerifySecondsPerMinute"/> per minute of play allowed).
    /// </summary>
    public async Task<VerifyReport> VerifyAsync(byte[] replay, VerifyLimits limits, CancellationToken ct)
    {
        if (Interlocked.Increment(ref admitted) > options.Workers + options.QueueLength)
        {
            Interlocked.Decrement(ref admitted);
            return new VerifyReport(VerifyOutcome.Busy, "every verifier is busy and the queue is full", null, null);
        }
        try
        {
            var worker = await idle.Reader.ReadAsync(ct);
            var deadline = TimeSpan.FromSeconds(options.VerifyTimeoutSeconds + options.VerifySecondsPerMinute * limits.MaxSeconds / 60);
            var (report, healthy) = await worker.VerifyAsync(WorkerProtocol.Request(replay, limits), deadline, ct);
            if (!healthy)
            {
                log.LogWarning("verification worker {Pid} replaced: {Outcome} {Detail}", worker.Pid, report.Outcome, report.Detail);
                Retire(worker);
                worker = Start();
            }
            idle.Writer.TryWrite(worker);
            return report;
        }
        finally
        {
            Interlocked.Decrement(ref admitted);
        }
    }

    private Worker Start()
    {
        var (file, args) = WorkerCommand();
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // One replay at a time needs no server garbage collector (a heap per core in every worker).
        psi.Environment["DOTNET_gcServer"] = "0";
        psi.Environment["DOTNET_GCHeapHardLimit"] = "0x20000000"; // 512 MB: a hostile replay cannot take the machine
        // A worker lives for many replays: compile fully optimised at once rather than warming up per worker.
        psi.Environment["DOTNET_TieredCompilation"] = "0";
        var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start a verification worker");
        int pid = p.Id;
        p.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) log.LogWarning("verifier {Pid}: {Line}", pid, e.Data); };
        p.BeginErrorReadLine();
        var w = new Worker(p);
        lock (gate)
        {
            if (disposed) w.Kill();
            all.Add(w);
        }
        return w;
    }

    private void Retire(Worker w)
    {
        w.Kill();
        lock (gate) all.Remove(w);
    }

    /// <summary>How to start this program again: through the dotnet host that runs it, or its own launcher.</summary>
    internal static (string file, string[] args) WorkerCommand() => WorkerCommand(typeof(VerifierPool).Assembly.Location, Environment.ProcessPath);

    /// <summary>
    /// The launcher is named after the program's assembly, without its ".dll" (and with ".exe" on
    /// Windows): "Whirlblade.Server", whose own ".Server" is no extension to strip. A self-contained
    /// server has no dotnet host to fall back on.
    /// </summary>
    internal static (string file, string[] args) WorkerCommand(string dll, string? exe)
    {
        string? launcher = exe is null ? null : Path.GetFileName(exe);
        if (launcher is not null && launcher.EndsWith(".exe", StringComparison.OrdinalIgnoreCase)) launcher = launcher[..^4];
        if (exe is not null && launcher == Path.GetFileNameWithoutExtension(dll))
            return (exe, [WorkerProtocol.WorkerFlag]);
        string host = exe is not null && Path.GetFileNameWithoutExtension(exe) == "dotnet" ? exe : "dotnet";
        return (host, [dll, WorkerProtocol.WorkerFlag]);
    }

    public async ValueTask DisposeAsync()
    {
        Worker[] workers;
        lock (gate)
        {
            disposed = true;
            workers = all.ToArray();
            all.Clear();
        }
        foreach (var w in workers) await w.StopAsync();
    }

    private sealed class Worker(Process process)
    {
        public int Pid { get; } = process.Id;

        /// <summary>The report, and whether the worker can take the next replay.</summary>
        public async Task<(VerifyReport, bool)> VerifyAsync(byte[] request, TimeSpan limit, CancellationToken ct)
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
            timeout.CancelAfter(limit);
            try
            {
                await WorkerProtocol.WriteAsync(process.StandardInput.BaseStream, request, timeout.Token);
                var answer = await WorkerProtocol.ReadAsync(process.StandardOutput.BaseStream, timeout.Token)
                    ?? throw new EndOfStreamException("the worker stopped");
                var report = JsonSerializer.Deserialize<VerifyReport>(answer, WorkerProtocol.Json)
                    ?? throw new InvalidDataException("the worker sent no report");
                return (report, true);
            }
            catch (OperationCanceledException) when (!ct.IsCancellationRequested)
            {
                return (new VerifyReport(VerifyOutcome.TimedOut, $"verification took longer than {limit.TotalSeconds:0.#} s", null, null), false);
            }
            catch (OperationCanceledException)
            {
                // The client went away mid-verification: the worker may be half way through a message.
                return (new VerifyReport(VerifyOutcome.Failed, "the request was cancelled", null, null), false);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or JsonException or InvalidOperationException)
            {
                return (new VerifyReport(VerifyOutcome.Failed, "the verifier stopped: " + e.Message, null, null), false);
            }
        }

        public void Kill()
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            process.Dispose();
        }

        public async Task StopAsync()
        {
            try
            {
                process.StandardInput.Close(); // the worker ends at the end of its input
                using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await process.WaitForExitAsync(wait.Token);
                process.Dispose();
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException)
            {
                Kill();
            }
        }
    }
}
