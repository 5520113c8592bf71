using System.Collections.Concurrent;
using System.Diagnostics;

namespace Whirlblade.Server;

/// <summary>
/// The answers to top reads and the board pages, kept for at most <see cref="Lifetime"/>: a busy board is read thousands of
/// times a second and changes a few times. A score stored through this instance drops its board's
/// answers at once; one stored through another instance shows here within the lifetime. Bounded: past
/// <see cref="MaxEntries"/> answers the cache starts again empty.
/// </summary>
public sealed class TopCache
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(1);
    public const int MaxEntries = 4096;
    /// <summary>The key of a board's HTML page beside its top lists.</summary>
    public const int PageKey = 0;

    private readonly ConcurrentDictionary<(string board, int limit, string loadout), (long until, byte[] json)> answers = new();

    /// <summary>The kept answer for a board's top <paramref name="limit"/> (of one loadout, or all with null).</summary>
    public byte[]? Get(string board, int limit, string? loadout = null) =>
        answers.TryGetValue((board, limit, loadout ?? ""), out var a) && Stopwatch.GetTimestamp() < a.until ? a.json : null;

    public void Put(string board, int limit, string? loadout, byte[] json)
    {
        if (answers.Count >= MaxEntries) answers.Clear();
        answers[(board, limit, loadout ?? "")] = (Stopwatch.GetTimestamp() + (long)(Lifetime.TotalSeconds * Stopwatch.Frequency), json);
    }

    public void Forget(string board)
    {
        foreach (var key in answers.Keys)
            if (key.board == board) answers.TryRemove(key, out _);
    }
}
