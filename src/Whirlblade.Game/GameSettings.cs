namespace Whirlblade.Game;

/// <summary>Settings the program passes to the game from its command line.</summary>
public sealed class GameSettings
{
    /// <summary>Identifier of the leaderboard that every death reports to.</summary>
    public string LeaderboardId { get; init; } = "whirlblade-main";

    /// <summary>The settings of the running game (one game per process).</summary>
    public static GameSettings Current { get; internal set; } = new();
}
