namespace Whirlblade.Game.Economy;

/// <summary>
/// The leaderboard client's threading: work runs off the game's thread, and what it hands back waits
/// here until <see cref="Deliver"/>, which the game calls once a frame, so that every callback runs on
/// the game's thread in a later frame than its request. The work still under way is tracked, so that
/// the end of a session can wait for it (<see cref="Settle"/>).
/// </summary>
public sealed class AnswerQueue
{
    private readonly object gate = new();
    private readonly Queue<Action> results = new();
    private readonly List<Task> running = new();

    /// <summary>Hands <paramref name="a"/> to the game's thread (any thread may call this).</summary>
    public void Post(Action a)
    {
        lock (gate) results.Enqueue(a);
    }

    /// <summary>Runs the results that have arrived, on the caller's (the game's) thread.</summary>
    public void Deliver()
    {
        while (true)
        {
            Action a;
            lock (gate)
            {
                if (results.Count == 0) return;
                a = results.Dequeue();
            }
            a();
        }
    }

    /// <summary>Runs <paramref name="work"/> on the thread pool, tracked until it ends.</summary>
    public Task Run(Func<Task> work)
    {
        var t = Task.Run(work);
        Track(t);
        return t;
    }

    /// <summary>Keeps <paramref name="t"/> among the work <see cref="Settle"/> waits for.</summary>
    public void Track(Task t)
    {
        lock (gate)
        {
            running.RemoveAll(s => s.IsCompleted);
            running.Add(t);
        }
    }

    /// <summary>
    /// Waits up to <paramref name="limit"/> for the work under way, delivering what arrives; what is
    /// delivered may start more work (a daily run's rank, then the day's standing): until nothing is open.
    /// </summary>
    public void Settle(TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (true)
        {
            Task[] open;
            lock (gate) open = running.Where(t => !t.IsCompleted).ToArray();
            var left = until - DateTime.UtcNow;
            if (open.Length > 0 && left > TimeSpan.Zero) Task.WaitAll(open, left);
            Deliver();
            lock (gate)
                if (results.Count == 0 && (running.All(t => t.IsCompleted) || DateTime.UtcNow >= until)) return;
        }
    }
}
