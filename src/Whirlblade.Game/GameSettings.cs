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

    /// <summary>The settings of the running game (one game per process).</summary>
    public static GameSettings Current { get; internal set; } = new();
}
