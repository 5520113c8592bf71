using System.Collections.Concurrent;
using System.Diagnostics;

namespace Whirlblade.Server;

/// <summary>
/// The answers to top reads and the board pages, kept for at most <see cref="Lifetime"/>: a busy board is read thousands of
/// times a second and changes a few times. A score stored through this instance drops its board's
/// answers at once; one stored through another instance shows here within the lifetime. When an answer
/// runs out, the first read makes it again and the reads arriving meanwhile wait for that one: the
/// database sees one query per answer a second, not one per waiting reader. Bounded: past
/// <see cref="MaxEntries"/> answers the cache starts again empty.
/// </summary>
public sealed class TopCache
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(1);
    public const int MaxEntries = 4096;
    /// <summary>The key of a board's HTML page beside its top lists.</summary>
    public const int PageKey = 0;

    private sealed record Entry(long Until, TaskCompletionSource<byte[]?> Answer);

    private readonly ConcurrentDictionary<(string board, int limit, string loadout), Entry> answers = new();

    /// <summary>
    /// The answer for a board's top <paramref name="limit"/> (of one loadout, or all with null): the kept one, or the one
    /// <paramref name="make"/> gives (null for no such board, which is not kept; a failure is not kept either).
    /// </summary>
    public async Task<byte[]?> GetOrMake(string board, int limit, string? loadout, Func<CancellationToken, Task<byte[]?>> make, CancellationToken ct)
    {
        var key = (board, limit, loadout ?? "");
        if (answers.TryGetValue(key, out var kept) && Stopwatch.GetTimestamp() < kept.Until) return await kept.Answer.Task.WaitAsync(ct);
        if (answers.Count >= MaxEntries) answers.Clear();
        // The lifetime counts from before the query, so an answer is never older than it.
        var mine = new Entry(Stopwatch.GetTimestamp() + (long)(Lifetime.TotalSeconds * Stopwatch.Frequency),
            new TaskCompletionSource<byte[]?>(TaskCreationOptions.RunContinuationsAsynchronously));
        var entry = answers.AddOrUpdate(key, mine, (_, old) => Stopwatch.GetTimestamp() < old.Until ? old : mine);
        if (entry != mine) return await entry.Answer.Task.WaitAsync(ct);
        try
        {
            // Not the first reader's token: the others wait for this answer even if that reader goes away.
            var made = await make(CancellationToken.None);
            if (made is null) answers.TryRemove(KeyValuePair.Create(key, mine));
            mine.Answer.SetResult(made);
            return made;
        }
        catch (Exception e)
        {
            answers.TryRemove(KeyValuePair.Create(key, mine));
            mine.Answer.SetException(e);
            throw;
        }
    }

    public void Forget(string board)
    {
        foreach (var key in answers.Keys)
            if (key.board == board) answers.TryRemove(key, out _);
    }
}
