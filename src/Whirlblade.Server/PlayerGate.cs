namespace Whirlblade.Server;

/// <summary>
/// What one player may ask of the verifiers: one verification at a time, and at most
/// <see cref="ServerOptions.RefusalsPerHour"/> that end refused or timed out in the last hour. Kept per
/// server instance, like the rate limits' counters.
/// </summary>
public sealed class PlayerGate(ServerOptions options, TimeProvider clock)
{
    private static readonly TimeSpan Window = TimeSpan.FromHours(1);
    private readonly HashSet<long> verifying = new();
    private readonly Dictionary<long, Queue<DateTimeOffset>> refusals = new();
    private readonly object gate = new();

    public PlayerGate(ServerOptions options) : this(options, TimeProvider.System) { }

    /// <summary>Why the player may not start a verification now (and how long to wait), or null when they may (and now are).</summary>
    public (string code, string message, TimeSpan retryAfter)? TryEnter(long player)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            if (refusals.TryGetValue(player, out var times))
            {
                while (times.Count > 0 && now - times.Peek() >= Window) times.Dequeue();
                if (times.Count == 0) refusals.Remove(player);
                else if (times.Count >= options.RefusalsPerHour)
                    return ("too_many_refusals", $"{times.Count} of your runs were refused or timed out in the last hour; wait before sending more",
                        times.Peek() + Window - now);
            }
            if (!verifying.Add(player))
                return ("verifying", "another run of yours is being verified; send the next when it is done", TimeSpan.FromSeconds(1));
            return null;
        }
    }

    /// <summary>Ends the player's verification; <paramref name="refused"/> when it was refused or timed out.</summary>
    public void Leave(long player, bool refused)
    {
        lock (gate)
        {
            verifying.Remove(player);
            if (!refused) return;
            if (!refusals.TryGetValue(player, out var times)) refusals[player] = times = new Queue<DateTimeOffset>();
            times.Enqueue(clock.GetUtcNow());
            while (times.Count > options.RefusalsPerHour) times.Dequeue();
        }
    }
}
