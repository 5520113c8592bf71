namespace Whirlblade.Engine;

/// <summary>
/// Writes of data files that fail, told to the player once per file: the first failure of a file is
/// reported, later ones of the same file are not, until a write of it succeeds. One per engine (see
/// <see cref="DebugLog.WriteFailures"/>), shared by every writer of its data folder, so a writer made
/// anew for each run (the leaderboard, the replays) says no more than one kept for the session.
/// </summary>
public sealed class WriteFailures(Action<string> report)
{
    private readonly HashSet<string> failing = new(StringComparer.Ordinal);

    /// <summary>
    /// A write of <paramref name="file"/> failed: <paramref name="message"/> is reported unless this file's failure already
    /// was; true when it was reported now.
    /// </summary>
    public bool Failed(string file, string message)
    {
        if (!failing.Add(file)) return false;
        report(message);
        return true;
    }

    /// <summary>A write of <paramref name="file"/> succeeded; true when it had been failing.</summary>
    public bool Succeeded(string file) => failing.Remove(file);
}
