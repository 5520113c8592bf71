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
public sealed record VerifyReport(VerifyOutcome Outcome, string Detail, ReplayFacts? Claimed, ReplayFacts? Computed, string? Loadout = null, long StartScore = 0);

/// <summary>The game's own replay rules as the server uses them: reading a header, and playing a replay again.</summary>
public interface IReplayRules
{
    /// <summary>The game version this server verifies.</summary>
    string GameVersion { get; }

    /// <summary>The header alone (cheap, no simulation); a <see cref="VerifyReport"/> with Unreadable or OtherVersion when it cannot be used.</summary>
    VerifyReport ReadHeader(byte[] replay);

    /// <summary>
    /// Plays the replay again headless within <paramref name="limits"/>. Runs in a worker process: the
    /// game keeps class-wide state, so one replay at a time.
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
/// and output: each message is a 4-byte little-endian length and that many bytes. The server sends the
/// limits (two little-endian doubles: the seconds the frames may add up to, the seconds the run may
/// stand still) and the replay; the worker answers with a <see cref="VerifyReport"/> as UTF-8 JSON.
/// </summary>
public static class WorkerProtocol
{
    public const int MaxMessage = ServerOptions.MaxReplayBytes + 1024;
    private const int LimitsBytes = 16;

    /// <summary>The message that asks a worker to verify <paramref name="replay"/> within <paramref name="limits"/>.</summary>
    public static byte[] Request(byte[] replay, VerifyLimits limits)
    {
        var m = new byte[LimitsBytes + replay.Length];
        BinaryPrimitives.WriteDoubleLittleEndian(m, limits.MaxSeconds);
        BinaryPrimitives.WriteDoubleLittleEndian(m.AsSpan(8), limits.MaxPausedSeconds);
        replay.CopyTo(m, LimitsBytes);
        return m;
    }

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

    public static readonly JsonSerializerOptions Json = new() { Converters = { new JsonStringEnumConverter() } };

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
    /// The worker's loop: one replay in, one report out, until the server closes standard input. A
    /// replay that throws gets a Failed report; the worker goes on with the next.
    /// </summary>
    public static async Task<int> RunWorkerAsync(Stream input, Stream output, IReplayRules rules)
    {
        while (await ReadAsync(input, CancellationToken.None) is { } message)
        {
            VerifyReport report;
            try
            {
                report = ParseRequest(message) is { } request
                    ? rules.Verify(request.replay, request.limits, CancellationToken.None)
                    : new VerifyReport(VerifyOutcome.Failed, "the request holds no limits", null, null);
            }
            catch (Exception e)
            {
                report = new VerifyReport(VerifyOutcome.Failed, e.GetType().Name + ": " + e.Message, null, null);
            }
            await WriteAsync(output, JsonSerializer.SerializeToUtf8Bytes(report, Json), CancellationToken.None);
        }
        return 0;
    }
}
