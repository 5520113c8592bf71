/*
 * Sends a run's score and replay to the server and fills the leaderboard screen. ReportScore
 * stores the score locally and parks it in pendingReport until the recorder raises RunFinished;
 * OnRunFinished then hands it with the replay to Submit. Follow must have been called and a token
 * obtained before the report, or the score stays local. Server requests run off the game's thread
 * and post their results to answers, so their callbacks wait until the game delivers that queue.
 */
using System.Net;
using System.Text.Json;
using Whirlblade.Engine;
using Whirlblade.Game.Replays;

namespace Whirlblade.Game.Economy;

// Each death's report with its run's replay, and the server's board on the leaderboard screen.
public sealed partial class OnlineGamesService
{
    /// <summary>Sends each death's report with the replay of its run, once the recorder has finished it.</summary>
    public void Follow(RunRecorder runs)
    {
        // Without this, the end of a run on the former recorder could take the report waiting for
        // the new one's.
        if (recorder is not null) recorder.RunFinished -= OnRunFinished;
        recorder = runs;
        runs.RunFinished += OnRunFinished;
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> onResult)
    {
        // The local result is dropped because onResult is meant to carry the server's outcome.
        local.ReportScore(score, leaderboardId, _ => { });
        if (recorder is { RunActive: true } && token is not null && !otherVersion)
        {
            // The death is reported before the frame ends, the run's recording at its end.
            pendingReport = (score, leaderboardId, onResult);
            return;
        }
        Write($"score {score} to {leaderboardId}: kept on this machine only{(otherVersion ? " (the server runs another game version)" : "")}");
        onResult(false);
    }

    private void OnRunFinished(FinishedRun run)
    {
        // A run that ends with no death reported has nothing to send.
        if (pendingReport is not { } report) return;
        pendingReport = null;
        if (run.Replay is null)
        {
            Write($"score {report.score} to {report.board}: kept on this machine only (the run was not recorded)");
            report.onResult(false);
            return;
        }
        Submit(report.score, report.board, run.Replay, report.onResult);
    }

    /// <summary>Sends a run's replay to the board; the server plays it again and keeps the score it computes.</summary>
    public void Submit(long score, string leaderboardId, byte[] replay, Action<bool> onResult)
    {
        answers.Run(async () =>
        {
            SubmitAnswer? answer = null;
            string what;
            try
            {
                answer = await api.SubmitAsync(leaderboardId, token!, replay);
                // Only a verified answer counts as success: 202 means the server has not finished,
                // and a 409 reads "refused 409" plus the body.
                what = answer.Verified ? "verified " + answer.Body
                    : answer.Status == HttpStatusCode.Accepted ? "still being verified; not waited for longer"
                    : $"refused {(int)answer.Status} {answer.Body}";
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                what = "not sent: " + e.Message;
            }
            Write($"score {score} to {leaderboardId} on the server: {what}");
            // Set here rather than in the posted callback, so ticket and report checks see it
            // before the next delivery. A conflict with another code leaves it unset.
            if (answer is { Status: HttpStatusCode.Conflict, Refusal.Error: OtherVersionCode }) otherVersion = true;
            answers.Post(() =>
            {
                // Notice is written once, on the game's thread; the direct log call reports it
                // even with DebugLogEnabled off.
                if (otherVersion && Notice is null)
                {
                    Notice = OtherVersionNotice;
                    log($"leaderboard: the server at {BaseUrl} refused the run: {answer?.Refusal?.Message}; "
                        + "the next runs are not reported to it (this game's version is not the one it verifies)");
                }
                // When the request failed, answer is null: the caller gets false and
                // SubmissionAnswered is not raised.
                onResult(answer?.Verified == true);
                if (answer is not null) SubmissionAnswered?.Invoke(leaderboardId, answer);
            });
        });
    }

    /// <summary>The refusal's code for a replay of another game version than the server's.</summary>
    public const string OtherVersionCode = "version";

    public void ShowLeaderboardUI()
    {
        // Read before the task starts, so the scores, the rank and the local fallback all concern
        // the same board.
        string board = ScreenLeaderboardId;
        Write("leaderboard screen for " + board);
        _ = Task.Run(async () =>
        {
            try
            {
                var top = await TopAsync(board, LocalGamesService.ScreenRows);
                long? rank = PlayerName is null ? null : await api.RankAsync(board, PlayerName);
                answers.Post(() => ShowOnline(board, top, rank));
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or FormatException or InvalidOperationException)
            {
                Write("the server's board cannot be read (" + e.Message + "); showing this machine's");
                answers.Post(() =>
                {
                    local.ScreenLeaderboardId = board;
                    local.Screen = Screen;
                    local.ShowLeaderboardUI();
                });
            }
        });
    }

    private void ShowOnline(string board, IReadOnlyList<LeaderboardEntry> top, long? rank)
    {
        // The screen may have been cleared while the request was under way.
        if (Screen is null) return;
        int best = -1;
        // Stops at the player's first row: third place gives 2, and -1 means not among these rows.
        for (int i = 0; i < top.Count && best < 0; i++)
            if (top[i].player == PlayerName) best = i;
        Screen.Show(board, top, best);
        if (Screen is IOnlineLeaderboardScreen online)
        {
            online.ShowRank(PlayerName, rank);
            // Comes after ShowRank because the notice takes the rank's place.
            if (Notice is not null) online.ShowNotice(Notice);
        }
    }

    public Task<List<LeaderboardEntry>> TopAsync(string board, int limit) => api.TopAsync(board, limit);

    /// <summary>Downloads a replay of the board; the callback (on the game's thread) gets its bytes, or null.</summary>
    public void DownloadReplay(string replayId, Action<byte[]?> onResult)
    {
        _ = Task.Run(async () =>
        {
            // Failed requests and timeouts already come back as null here, so the callback still
            // runs.
            var data = await ReplayBytesAsync(replayId);
            answers.Post(() => onResult(data));
        });
    }
}
