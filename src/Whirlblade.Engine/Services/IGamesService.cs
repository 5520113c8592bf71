namespace Whirlblade.Engine;

/// <summary>What a sign-in ends with.</summary>
public enum SignInStatus { Success, InternalError, Canceled }

/// <summary>One reported score on a leaderboard; <c>replay</c> names its replay on the service, if it keeps one.</summary>
public sealed record LeaderboardEntry(long score, string player, DateTime date)
{
    public string? replay { get; init; }
}

/// <summary>
/// An online games service: a debug log switch, player sign-in with a status, score reports to a
/// leaderboard and the service's own leaderboard screen. Results arrive in callbacks, possibly in a
/// later frame than the request.
/// </summary>
public interface IGamesService
{
    /// <summary>The service writes what it does to the debug log.</summary>
    bool DebugLogEnabled { get; set; }

    void Authenticate(Action<SignInStatus> onResult);

    /// <summary>Reports <paramref name="score"/> to the leaderboard <paramref name="leaderboardId"/>; the callback gets whether it was kept.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> onResult);

    void ShowLeaderboardUI();
}

/// <summary>The service that score reports and leaderboard screens go to (the one last activated in the engine running on this thread).</summary>
public static class GamesService
{
    public static IGamesService? Active => World.Current.gamesService;

    public static void Activate(IGamesService service) => World.Current.gamesService = service;

    /// <summary>Forgets the active service (its scene has gone).</summary>
    public static void Deactivate() => World.Current.gamesService = null;
}

/// <summary>Shows a leaderboard screen for a service that has no screen of its own.</summary>
public interface ILeaderboardScreen
{
    /// <summary>
    /// Shows <paramref name="top"/> (best first) of <paramref name="leaderboardId"/>;
    /// <paramref name="playerBest"/> is the index in it of the signed-in player's best, or -1.
    /// </summary>
    void Show(string leaderboardId, IReadOnlyList<LeaderboardEntry> top, int playerBest);
}
