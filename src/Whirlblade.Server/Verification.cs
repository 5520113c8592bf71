using System.Buffers.Binary;
using System.Text.Json;
using System.Text.Json.Serialization;
using Whirlblade.Game.Replays;

namespace Whirlblade.Server;

public enum VerifyOutcome { Verified, Mismatch, Unreadable, OtherVersion, TimedOut, Failed, Busy, StartState, FrameTime, TooLong, Paused }

/// <summary>What a replay says of its run (its header), or what playing it again gave.</summary>
public sealed record ReplayFacts(string GameVersion, string Board, string Ticket, ulong Seed, long Score, long Frames,
    double SurvivedSeconds, long Kills, string StateHash);

/// <summary>
/// The answer of one verification: the outcome, a line on what differs or what is wrong, the claim and
/// the recomputed run, the run's loadout and the score it started from (the score gained is the
/// recomputed score less that).
/// </summary>
public sealed record VerifyReport(VerifyOutcome Outcome, string Detail, ReplayFacts? Claimed, ReplayFacts? Computed, string? Loadout = null,
    long StartScore = 0);

/// <summary>The game's own replay rules as the server uses them: reading a header, and playing a replay again.</summary>
public interface IReplayRules
{
    /// <summary>The game version this server verifies.</summary>
    string GameVersion { get; }

    /// <summary>The header alone (cheap, no simulation); a <see cref="VerifyReport"/> with Unreadable or OtherVersion when it cannot be used.</summary>
    VerifyReport ReadHeader(byte[] replay);

    /// <summary>
    /// Plays the replay again headless within <paramref name="limits"/>, in an engine of its own (a
    /// worker process plays several at once, on threads).
    /// </summary>
    VerifyReport Verify(byte[] replay, VerifyLimits limits, CancellationToken ct);
}

/// <summary>Verifies replays somewhere: in the pool of worker processes, or (in a worker) right here.</summary>
public interface IReplayVerification
{
    Task<VerifyReport> VerifyAsync(byte[] replay, VerifyLimits limits, CancellationToken ct);
}

/// <summary>
/// The protocol between the server and its verification workers, over the worker's standard input
/// and output: each message is a 4-byte little-endian length and that many bytes. The server sends a
/// request: a number of its choosing, the wall-clock time the verification may take in milliseconds
/// (4-byte little-endian each), the limits (two little-endian doubles: the seconds the frames may add
/// up to, the seconds the run may stand still) and the replay. The worker plays each request on a
/// thread of its own and answers with the request's number and a <see cref="VerifyReport"/> as UTF-8
/// JSON, in the order the verifications end.
/// </summary>
public static class WorkerProtocol
{
    public const int MaxMessage = ServerOptions.MaxReplayBytes + 1024;
    private const int LimitsBytes = 16;
    private const int NumberBytes = 8;

    /// <summary>The message that asks a worker to verify <paramref name="replay"/> within <paramref name="limits"/>.</summary>
    public static byte[] Request(byte[] replay, VerifyLimits limits)
    {
        var m = new byte[LimitsBytes + replay.Length];
        BinaryPrimitives.WriteDoubleLittleEndian(m, limits.MaxSeconds);
        BinaryPrimitives.WriteDoubleLittleEndian(m.AsSpan(8), limits.MaxPausedSeconds);
        replay.CopyTo(m, LimitsBytes);
        return m;
    }

    /// <summary><see cref="Request(byte[], VerifyLimits)"/> with its number and the wall-clock time the worker gives it.</summary>
    public static byte[] Request(int id, TimeSpan deadline, byte[] replay, VerifyLimits limits)
    {
        var body = Request(replay, limits);
        var m = new byte[NumberBytes + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(m, id);
        BinaryPrimitives.WriteInt32LittleEndian(m.AsSpan(4), (int)Math.Clamp(deadline.TotalMilliseconds, 1, int.MaxValue));
        body.CopyTo(m, NumberBytes);
        return m;
    }

    public static byte[] Answer(int id, VerifyReport report)
    {
        var json = JsonSerializer.SerializeToUtf8Bytes(report, WorkerJson.Default.VerifyReport);
        var message = new byte[4 + json.Length];
        BinaryPrimitives.WriteInt32LittleEndian(message, id);
        json.CopyTo(message, 4);
        return message;
    }

    /// <summary>The number of a request or an answer (its first 4 bytes).</summary>
    public static int Id(byte[] message) =>
        message.Length >= 4 ? BinaryPrimitives.ReadInt32LittleEndian(message)
            : throw new InvalidDataException($"a message of {message.Length} bytes has no number");

    public static VerifyReport ReportOf(byte[] answer) =>
        JsonSerializer.Deserialize(answer.AsSpan(4), WorkerJson.Default.VerifyReport) ?? throw new InvalidDataException("the worker sent no report");

    public static string TooLong(TimeSpan limit) => $"verification took longer than {limit.TotalSeconds:0.#} s";

    /// <summary>The limits and replay of a request; null when it is too short or its limits are not numbers above 0.</summary>
    public static (byte[] replay, VerifyLimits limits)? ParseRequest(byte[] m)
    {
        if (m.Length < LimitsBytes) return null;
        double seconds = BinaryPrimitives.ReadDoubleLittleEndian(m), paused = BinaryPrimitives.ReadDoubleLittleEndian(m.AsSpan(8));
        if (!(seconds > 0 && paused > 0) || !double.IsFinite(seconds) || !double.IsFinite(paused)) return null;
        return (m[LimitsBytes..], new VerifyLimits(seconds, paused));
    }
    /// <summary>The flag that starts the server's own program as a worker.</summary>
    public const string WorkerFlag = "--verify-worker";


    public static async Task WriteAsync(Stream s, ReadOnlyMemory<byte> message, CancellationToken ct)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(len, message.Length);
        await s.WriteAsync(len, ct);
        await s.WriteAsync(message, ct);
        await s.FlushAsync(ct);
    }

    /// <summary>The next message, or null at the end of the stream; a length out of bounds is an <see cref="InvalidDataException"/>.</summary>
    public static async Task<byte[]?> ReadAsync(Stream s, CancellationToken ct)
    {
        var len = new byte[4];
        if (!await ReadExactly(s, len, ct)) return null;
        int n = BinaryPrimitives.ReadInt32LittleEndian(len);
        if (n < 0 || n > MaxMessage) throw new InvalidDataException($"a message of {n} bytes");
        var data = new byte[n];
        if (!await ReadExactly(s, data, ct)) throw new EndOfStreamException("the stream ended inside a message");
        return data;
    }

    private static async Task<bool> ReadExactly(Stream s, byte[] buffer, CancellationToken ct)
    {
        int got = 0;
        while (got < buffer.Length)
        {
            int n = await s.ReadAsync(buffer.AsMemory(got), ct);
            if (n == 0)
            {
                if (got == 0) return false;
                throw new EndOfStreamException("the stream ended inside a message");
            }
            got += n;
        }
        return true;
    }

    /// <summary>
    /// The worker's loop until the server closes standard input: each request plays on a thread of its
    /// own, stopped when its time is up (TimedOut); a replay that throws gets a Failed report. The
    /// answers go out one whole message at a time, whichever ends first.
    /// </summary>
    public static async Task<int> RunWorkerAsync(Stream input, Stream output, IReplayRules rules)
    {
        var running = new List<Task>();
        while (await ReadAsync(input, CancellationToken.None) is { } message)
        {
            if (message.Length < NumberBytes) throw new InvalidDataException($"a request of {message.Length} bytes");
            int id = Id(message);
            var deadline = TimeSpan.FromMilliseconds(BinaryPrimitives.ReadInt32LittleEndian(message.AsSpan(4)));
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // A whole game per thread: the main thread's stack size.
            new Thread(() =>
            {
                var answer = Answer(id, VerifyWithin(rules, message[NumberBytes..], deadline));
                lock (output) WriteAsync(output, answer, CancellationToken.None).GetAwaiter().GetResult();
                done.SetResult();
            }, 8 * 1024 * 1024)
            { IsBackground = true }.Start();
            running.RemoveAll(t => t.IsCompleted);
            running.Add(done.Task);
        }
        await Task.WhenAll(running);
        return 0;
    }

    private static VerifyReport VerifyWithin(IReplayRules rules, byte[] request, TimeSpan deadline)
    {
        if (ParseRequest(request) is not { } r) return new VerifyReport(VerifyOutcome.Failed, "the request holds no limits", null, null);
        using var timer = new CancellationTokenSource(deadline);
        try
        {
            return rules.Verify(r.replay, r.limits, timer.Token);
        }
        catch (OperationCanceledException)
        {
            return new VerifyReport(VerifyOutcome.TimedOut, TooLong(deadline), null, null);
        }
        catch (Exception e)
        {
            return new VerifyReport(VerifyOutcome.Failed, e.GetType().Name + ": " + e.Message, null, null);
        }
    }
}

/// <summary>A worker's report as it crosses the pipe to the server: made when the server is built, outcomes by name.</summary>
[JsonSourceGenerationOptions(UseStringEnumConverter = true)]
[JsonSerializable(typeof(VerifyReport))]
internal sealed partial class WorkerJson : JsonSerializerContext;
