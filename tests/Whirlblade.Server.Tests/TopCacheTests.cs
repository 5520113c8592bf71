/*
 * Exercises TopCache alone, with hand-made queries in place of the database. Each query is held
 * back by a task, counted, or made to fail, so the answer a reader gets tells which query produced
 * it and whether one ran at all.
 */
namespace Whirlblade.Server.Tests;

/// <summary>The kept top answers: one query for a crowd of readers, nothing kept that should be asked again.</summary>
public sealed class TopCacheTests
{
    [Fact]
    public async Task ReadersArrivingTogetherShareOneQueryUntilTheAnswerRunsOut()
    {
        var cache = new TopCache();
        int made = 0;
        var release = new TaskCompletionSource();
        async Task<byte[]?> Slow(CancellationToken _)
        {
            Interlocked.Increment(ref made);
            await release.Task;
            // The answer is the number of queries so far: [1] means the first one's answer was
            // reused, [2] that a second was made. Once release is set, later calls finish at once.
            return [(byte)made];
        }

        var readers = Enumerable.Range(0, 50).Select(_ => Task.Run(() => cache.GetOrMake("b", 10, null, Slow, CancellationToken.None))).ToArray();
        // Gives the readers time to arrive while the query is still held open.
        await Task.Delay(100);
        release.SetResult();
        foreach (var answer in await Task.WhenAll(readers)) Assert.Equal([1], answer);
        Assert.Equal(1, made);

        Assert.Equal([1], await cache.GetOrMake("b", 10, null, Slow, CancellationToken.None));
        Assert.Equal([2], await cache.GetOrMake("b", 10, "knight-sword", Slow, CancellationToken.None)); // another key
        // Forgetting the board forces query 3, and outliving the lifetime forces query 4.
        cache.Forget("b");
        Assert.Equal([3], await cache.GetOrMake("b", 10, null, Slow, CancellationToken.None));
        await Task.Delay(TopCache.Lifetime + TimeSpan.FromMilliseconds(50));
        Assert.Equal([4], await cache.GetOrMake("b", 10, null, Slow, CancellationToken.None));
    }

    [Fact]
    public async Task NoBoardAndFailuresAreNotKept()
    {
        var cache = new TopCache();
        Assert.Null(await cache.GetOrMake("b", 10, null, _ => Task.FromResult<byte[]?>(null), CancellationToken.None));
        await Assert.ThrowsAsync<TimeoutException>(() => cache.GetOrMake("b", 10, null, _ => throw new TimeoutException(), CancellationToken.None));
        // Reached only if neither the null nor the exception before it was kept under this same
        // key.
        Assert.Equal([7], await cache.GetOrMake("b", 10, null, _ => Task.FromResult<byte[]?>([7]), CancellationToken.None));
    }

    [Fact]
    public async Task AReaderThatGoesAwayLeavesTheQueryToTheOthers()
    {
        var cache = new TopCache();
        var release = new TaskCompletionSource<byte[]?>();
        using var gone = new CancellationTokenSource();
        var first = cache.GetOrMake("b", 10, null, _ => release.Task, gone.Token);
        // This maker throws if it is ever called, so the second reader passes only by joining the
        // first one's query.
        var second = cache.GetOrMake("b", 10, null, _ => throw new InvalidOperationException("made twice"), CancellationToken.None);
        gone.Cancel();
        release.SetResult([5]);
        Assert.Equal([5], await second);
        Assert.Equal([5], await first); // the maker finishes its query; its own token only bounds its wait on others
    }
}
