namespace Whirlblade.Game.Replays;

/// <summary>How a recorded run ended.</summary>
public enum RunEnding : byte
{
    /// <summary>The player died.</summary>
    Death = 1,
    /// <summary>The player left the run for the title (or another scene).</summary>
    LeftRun = 2,
    /// <summary>The program ended during the run (quit, window closed, frame limit).</summary>
    Quit = 3,
}

/// <summary>The outcome of a run, as recorded or as a re-simulation computed it.</summary>
public sealed record RunResult(int Score, int Frames, double SurvivedSeconds, int Kills, string StateHash, RunEnding Ending);

/// <summary>
/// What a replay file says about itself: the game version that recorded it, the leaderboard, the
/// server's ticket (empty without one), the run's seed and the result the recording claims.
/// </summary>
public sealed class ReplayHeader
{
    public string GameVersion { get; init; } = "";
    /// <summary>The leaderboard id the run reported to.</summary>
    public string Board { get; init; } = "";
    /// <summary>The ticket the run was started with; empty when it had none.</summary>
    public string Ticket { get; init; } = "";
    public ulong Seed { get; init; }
    public int Score { get; init; }
    public int Frames { get; init; }
    public double SurvivedSeconds { get; init; }
    public int Kills { get; init; }
    /// <summary>SHA-256 of the run's final state, the first 16 bytes as 32 lower-case hex digits.</summary>
    public string StateHash { get; init; } = "";
    public RunEnding Ending { get; init; }
    /// <summary>When the run ended, UTC (not part of what a re-simulation checks).</summary>
    public DateTime RecordedAtUtc { get; init; }
    /// <summary>The run was played in a window (real, varying frame times) rather than headless.</summary>
    public bool FromWindow { get; init; }

    public RunResult Result => new(Score, Frames, SurvivedSeconds, Kills, StateHash, Ending);
}

/// <summary>
/// A replay file that cannot be used: damaged, truncated, too large, or written by another format or
/// game version (<see cref="OtherVersion"/>). The reader throws nothing else for bad data.
/// </summary>
public sealed class ReplayFormatException(string message, bool otherVersion = false, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>The file is well formed as far as read but comes from another format or game version.</summary>
    public bool OtherVersion { get; } = otherVersion;
}

/// <summary>The seed and ticket a run starts with.</summary>
public readonly record struct RunTicket(ulong Seed, string Ticket);

/// <summary>
/// Hands each run its seed and ticket when the play scene loads (a leaderboard server's client hands
/// out server-issued tickets). Without a provider the seed is drawn from the session's random source
/// and the ticket is empty.
/// </summary>
public interface IRunTicketProvider
{
    RunTicket NextRun(string board);
}

/// <summary>A run that just ended, with its replay file's bytes (null when recording was off).</summary>
public sealed record FinishedRun(ReplayHeader Header, byte[]? Replay);
