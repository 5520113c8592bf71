using System.Globalization;
using System.Net;
using System.Text.Json;
using Whirlblade.Game.Daily;
using Whirlblade.Game.Replays;

namespace Whirlblade.Game.Economy;

// The day's run on the server: what today is, the day's ticket and the day's best replay.
public sealed partial class OnlineGamesService
{
    /// <summary>Longest wait for a replay of the day's best (the ghost); the run does not wait for it past that.</summary>
    public static readonly TimeSpan GhostWait = TimeSpan.FromSeconds(5);
    /// <summary>The largest replay downloaded (a server keeps none larger).</summary>
    public const int MaxReplayDownload = LeaderboardApi.MaxReplayDownload;

    /// <summary>
    /// Today's run as the server has it (signed in first, so that the answer says whether the next
    /// attempt is ranked and the player's rank); throws when the server cannot be reached or answers
    /// something else.
    /// </summary>
    public async Task<DailyInfo> DailyAsync()
    {
        await BeginSignIn();
        return DailyInfo.From(await api.DailyAsync(token));
    }

    /// <summary>A ticket of the day's board: the day's seed, and whether it is the player's ranked attempt. Throws when none can be had.</summary>
    public async Task<(RunTicket ticket, bool ranked)> DailyTicketAsync(string board)
    {
        if (!await BeginSignIn()) throw new HttpRequestException("not signed in to the server");
        var (status, t, body) = await api.TicketAsync(board, token);
        if (t is null) throw new HttpRequestException($"no ticket for {board}: {(int)status} {body}");
        Write($"daily ticket for {board}: {(t.Ranked ? "ranked" : "practice")}");
        return (new RunTicket(t.Seed, t.Ticket), t.Ranked);
    }

    /// <summary>The replay of a board's entry, or null when it cannot be had (too large, not there, the server silent).</summary>
    public async Task<byte[]?> ReplayBytesAsync(string replayId)
    {
        try
        {
            return await api.ReplayAsync(replayId);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            Write("replay " + replayId + " cannot be downloaded: " + e.Message);
            return null;
        }
    }

    /// <summary>Runs <paramref name="work"/> off the game's thread; its result (or the failure's message) arrives on the game's thread.</summary>
    public void Ask<T>(Func<Task<T>> work, Action<T> done, Action<string> failed)
    {
        answers.Run(async () =>
        {
            try
            {
                var v = await work();
                answers.Post(() => done(v));
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or KeyNotFoundException
                                           or InvalidOperationException or FormatException or IOException)
            {
                string why = e is TaskCanceledException ? "the server did not answer in time" : e.Message;
                answers.Post(() => failed(why));
            }
        });
    }

    /// <summary>Describes a rank for a result line: "rank 12 of 340".</summary>
    internal static string RankOf(long rank, long players) =>
        string.Create(CultureInfo.InvariantCulture, $"rank {rank} of {Math.Max(rank, players)}");
}
