using Whirlblade.Game.Core;

namespace Whirlblade.Game;

/// <summary>Settings the program passes to the game from its command line.</summary>
public sealed class GameSettings
{
    /// <summary>Identifier of the leaderboard that every death reports to.</summary>
    public string LeaderboardId { get; init; } = "whirlblade-main";

    /// <summary>
    /// The leaderboard server given on the command line (kept in settings.json for later starts); empty
    /// forgets the kept one; null: not given.
    /// </summary>
    public string? LeaderboardUrl { get; init; }

    /// <summary>Without <see cref="LeaderboardUrl"/>, use the server kept in settings.json (the program's play; not tests or tools).</summary>
    public bool UseKeptLeaderboardUrl { get; init; }

    /// <summary>Hands each run its seed and ticket; null: the seed comes from the session's random source, no ticket.</summary>
    public Replays.IRunTicketProvider? RunTickets { get; set; }

    /// <summary>Record every run's input (off for re-simulations, which only need the result).</summary>
    public bool RecordRuns { get; init; } = true;

    /// <summary>Keep the recorded runs in the data folder's <c>replays/</c> (best per leaderboard and the latest).</summary>
    public bool KeepReplays { get; init; } = true;

    /// <summary>Also write the session's first recorded run to this file.</summary>
    public string? RecordFirstRunTo { get; init; }

    /// <summary>The settings of the game in the engine running on this thread.</summary>
    public static GameSettings Current { get => GameWorld.Current.settings; internal set => GameWorld.Current.settings = value; }
}
