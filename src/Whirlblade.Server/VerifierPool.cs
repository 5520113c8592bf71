using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Threading.Channels;
using Whirlblade.Game.Replays;

namespace Whirlblade.Server;

/// <summary>
/// A bounded pool of verification worker processes (the server's own program started again with
/// <see cref="WorkerProtocol.WorkerFlag"/>): <see cref="ServerOptions.Workers"/> replays are verified at
/// once, up to <see cref="ReplaysPerWorker"/> in each process on threads of their own (a hostile
/// replay stays behind a process boundary, with a heap limit). A replay waits for a free place while
/// the queue has room, and is refused (Busy) beyond that. A worker stops a replay at the time limit
/// itself (TimedOut); one that does not answer by then, or dies, is killed and replaced, and the
/// replays it held report TimedOut or Failed.
/// </summary>
public sealed class VerifierPool : IReplayVerification, IAsyncDisposable
{
    /// <summary>Replays one worker process verifies at once.</summary>
    public const int ReplaysPerWorker = 4;
    /// <summary>What a worker may take past the time limit to answer (it stops the replay itself at the limit) before it counts as stuck.</summary>
    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(2);

    private readonly ServerOptions options;
    private readonly ILogger log;
    // One entry per free place: a worker is in here as often as it can take another replay.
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
        for (int left = options.Workers; left > 0; left -= ReplaysPerWorker) Start(Math.Min(left, ReplaysPerWorker));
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
    /// Verifies <paramref name="replay"/> within <paramref name="limits"/> in a free place. The worker
    /// stops the run at those limits itself, and when its time is up (<see cref="ServerOptions.VerifyTimeoutSeconds"/>,
    /// and <see cref="ServerOptions.VerifySecondsPerMinute"/> per minute of play allowed); past that and a grace it is killed.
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
            Worker worker;
            do worker = await idle.Reader.ReadAsync(ct);
            while (worker.Retired); // the free places of a worker that was replaced
            // Once sent, the replay is waited for (at most its time limit and a grace) even if the client
            // goes away: a request cut off half way would leave the worker's stream, and its other replays, broken.
            var deadline = TimeSpan.FromSeconds(options.VerifyTimeoutSeconds + options.VerifySecondsPerMinute * limits.MaxSeconds / 60);
            var (report, healthy) = await worker.VerifyAsync(replay, limits, deadline);
            if (healthy) idle.Writer.TryWrite(worker);
            else if (Retire(worker))
            {
                log.LogWarning("verification worker {Pid} replaced: {Outcome} {Detail}", worker.Pid, report.Outcome, report.Detail);
                Start(worker.Places);
            }
            return report;
        }
        finally
        {
            Interlocked.Decrement(ref admitted);
        }
    }

    private void Start(int places)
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
        // A few replays at once need no server garbage collector (a heap per core in every worker).
        psi.Environment["DOTNET_gcServer"] = "0";
        // 512 MB per replay it holds: a hostile replay cannot take the machine.
        psi.Environment["DOTNET_GCHeapHardLimit"] = "0x" + (0x20000000L * places).ToString("x", CultureInfo.InvariantCulture);
        // A worker lives for many replays: compile fully optimised at once rather than warming up per worker.
        psi.Environment["DOTNET_TieredCompilation"] = "0";
        var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start a verification worker");
        int pid = p.Id;
        p.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) log.LogWarning("verifier {Pid}: {Line}", pid, e.Data); };
        p.BeginErrorReadLine();
        var w = new Worker(p, places);
        lock (gate)
        {
            if (disposed) w.Kill();
            all.Add(w);
        }
        for (int i = 0; i < places; i++) idle.Writer.TryWrite(w);
    }

    /// <summary>Kills the worker; true for the one call that did (the one whose replay should start its replacement).</summary>
    private bool Retire(Worker w)
    {
        lock (gate)
        {
            if (w.Retired) return false;
            w.Retired = true;
            all.Remove(w);
        }
        w.Kill();
        return true;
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

    /// <summary>One worker process and the replays it holds, each waiting for the answer with its number.</summary>
    private sealed class Worker
    {
        private readonly Process process;
        private readonly Dictionary<int, TaskCompletionSource<byte[]>> waiting = new();
        private readonly SemaphoreSlim writing = new(1, 1);
        private int lastId;
        private Exception? stopped;

        public Worker(Process process, int places)
        {
            this.process = process;
            Pid = process.Id;
            Places = places;
            _ = Task.Run(ReadAnswersAsync);
        }

        public int Pid { get; }
        public int Places { get; }
        /// <summary>Killed and replaced; its free places are dropped as they come up.</summary>
        public bool Retired { get; set; }

        private async Task ReadAnswersAsync()
        {
            Exception end;
            try
            {
                while (await WorkerProtocol.ReadAsync(process.StandardOutput.BaseStream, CancellationToken.None) is { } answer)
                {
                    TaskCompletionSource<byte[]>? replay;
                    lock (waiting) waiting.Remove(WorkerProtocol.Id(answer), out replay);
                    replay?.TrySetResult(answer);
                }
                end = new EndOfStreamException("the worker stopped");
            }
            catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or ObjectDisposedException)
            {
                end = e;
            }
            lock (waiting)
            {
                stopped = end;
                foreach (var replay in waiting.Values) replay.TrySetException(end);
                waiting.Clear();
            }
        }

        /// <summary>The report, and whether the worker can take the next replay.</summary>
        public async Task<(VerifyReport, bool)> VerifyAsync(byte[] replay, VerifyLimits limits, TimeSpan limit)
        {
            var answer = new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
            int id;
            lock (waiting)
            {
                if (stopped is not null) return (new VerifyReport(VerifyOutcome.Failed, "the verifier stopped: " + stopped.Message, null, null), false);
                id = ++lastId;
                waiting[id] = answer;
            }
            using var timeout = new CancellationTokenSource(limit + Grace);
            try
            {
                await writing.WaitAsync(timeout.Token);
                try
                {
                    await WorkerProtocol.WriteAsync(process.StandardInput.BaseStream, WorkerProtocol.Request(id, limit, replay, limits), timeout.Token);
                }
                finally
                {
                    writing.Release();
                }
                return (WorkerProtocol.ReportOf(await answer.Task.WaitAsync(timeout.Token)), true);
            }
            catch (OperationCanceledException)
            {
                return (new VerifyReport(VerifyOutcome.TimedOut, WorkerProtocol.TooLong(limit), null, null), false);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or JsonException or InvalidOperationException)
            {
                return (new VerifyReport(VerifyOutcome.Failed, "the verifier stopped: " + e.Message, null, null), false);
            }
            finally
            {
                lock (waiting) waiting.Remove(id);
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
