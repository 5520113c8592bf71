using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Replays;

namespace Whirlblade.Game.Daily;

/// <summary>One daily run: the day, its ticket, whether it counts, the ghost it runs beside and, once over, its result.</summary>
public sealed class DailyAttempt(DailyInfo info, RunTicket ticket, bool ranked, Replay? ghost)
{
    public DailyInfo Info { get; } = info;
    public RunTicket Ticket { get; } = ticket;
    /// <summary>The player's one ranked attempt of the day (else practice, stored unranked).</summary>
    public bool Ranked { get; } = ranked;
    /// <summary>The day's best ranked run so far, shown as the ghost; null before anyone has played.</summary>
    public Replay? Ghost { get; } = ghost;
    internal DailyLoadout? loadout;

    /// <summary>The run is over: its time and kills are known.</summary>
    public bool Over { get; internal set; }
    public double SurvivedSeconds { get; internal set; }
    public int Kills { get; internal set; }
    /// <summary>The rank the server gave the run, once it has answered.</summary>
    public long? Rank { get; internal set; }
    public long Players { get; internal set; }

    /// <summary>The line to share (empty until the run is over).</summary>
    public string ResultLine => Over ? DailyInfo.ResultLine(Info.Date, SurvivedSeconds, Kills, Ranked, Rank, Players) : "";
}

/// <summary>
/// The day's run as this game knows it (one per engine): what the server says today is, the attempt
/// being started, and the one being played. A daily run needs the server: its seed, the same for
/// everyone, is the server's; without a server there is no daily run, never one on a seed of our own.
/// </summary>
public sealed class DailyRun
{
    public enum State { Unknown, Asking, Ready, Starting, Unavailable }

    public const string NoServer = "OFFLINE: NEEDS THE SERVER";
    public const string NoAnswer = "OFFLINE: NO ANSWER FROM THE SERVER";
    public const string CannotStart = "CANNOT START: SEE THE LOG";
    public const string OtherVersion = "NOT THIS GAME VERSION: UPDATE TO PLAY";

    public State Status { get; private set; }
    public DailyInfo? Info { get; private set; }
    /// <summary>Why the daily run cannot start (shown on the title), when <see cref="Status"/> is Unavailable.</summary>
    public string? Why { get; private set; }
    /// <summary>The whole of it, for the log.</summary>
    public string? Detail { get; private set; }
    /// <summary>The attempt whose run starts at the next load of the play scene.</summary>
    public DailyAttempt? Pending { get; internal set; }
    /// <summary>The daily run being played, or the one that just ended (its death screens show it).</summary>
    public DailyAttempt? Current { get; private set; }
    /// <summary>A replay given to the program (<c>--ghost FILE</c>), shown beside every run.</summary>
    public Replay? GhostOverride { get; set; }
    /// <summary>The ghost running beside the run in progress, if any.</summary>
    public GhostRun? Ghost { get; private set; }

    /// <summary>Starts and stops the ghosts with the play scene.</summary>
    internal void Follow(GameEngine engine)
    {
        engine.Scenes.SceneBuilding += _ => StopGhost();
        engine.Scenes.SceneLoaded += scene =>
        {
            if (scene != Scenes.BaseGameScene.Name) return;
            var replay = GhostOverride ?? (Current is { Over: false } a ? a.Ghost : null);
            if (replay is null) return;
            string name = GhostOverride is not null ? "GHOST" : Current!.Info.Best?.Player ?? "GHOST";
            // Nothing of the ghost goes into this game's log: the run, its snapshot too, is the same with it or without.
            try
            {
                Ghost = new GhostRun(engine, replay, name);
            }
            catch (Exception e) when (e is ReplayFormatException or InvalidOperationException)
            {
                engine.Log.Write("daily: the ghost cannot be played: " + e.Message);
            }
        };
    }

    private void StopGhost()
    {
        Ghost?.Dispose();
        Ghost = null;
    }

    /// <summary>The daily run of <paramref name="engine"/>'s game.</summary>
    public static DailyRun Of(GameEngine engine) => GameWorld.Of(engine).daily;

    /// <summary>Asks the server what today's run is (the title shows it when the answer comes).</summary>
    public void Refresh(OnlineGamesService? online)
    {
        if (online is null)
        {
            Unavailable(NoServer, "the daily run needs a leaderboard server (--leaderboard-url URL); it is never played on a seed of this game's own");
            return;
        }
        if (OtherVersionRefused(online)) return;
        if (Status is State.Asking or State.Starting) return;
        Status = State.Asking;
        online.Ask(online.DailyAsync, info =>
        {
            Info = info;
            if (Status == State.Asking) Status = State.Ready;
        }, why => Unavailable(NoAnswer, "the server does not answer for the daily run: " + why));
    }

    /// <summary>The server refused a run of this game's version: its daily run would be refused too, so none starts.</summary>
    private bool OtherVersionRefused(OnlineGamesService online)
    {
        if (online.Notice is not { } notice) return false;
        Unavailable(OtherVersion, "the daily run cannot start: " + notice.ToLowerInvariant());
        return true;
    }

    private void Unavailable(string why, string detail)
    {
        Status = State.Unavailable;
        Why = why;
        Detail = detail;
    }

    /// <summary>
    /// Gets today's ticket (and the ghost, when <paramref name="withGhost"/>); then <paramref name="ready"/>
    /// runs on the game's thread and the next play scene is the daily run. On failure nothing starts
    /// and <see cref="Why"/> says why.
    /// </summary>
    public bool Start(OnlineGamesService? online, bool withGhost, Action ready)
    {
        if (online is null)
        {
            Unavailable(NoServer, "the daily run needs a leaderboard server (--leaderboard-url URL); it is never played on a seed of this game's own");
            return false;
        }
        if (OtherVersionRefused(online)) return false;
        if (!online.RankedRuns)
        {
            Unavailable("THE AUTOPILOT PLAYS NO DAILY RUN", "the autopilot's runs are not a person's: it plays no daily run");
            return false;
        }
        if (Status == State.Starting) return false;
        Status = State.Starting;
        online.Ask(() => PrepareAsync(online, withGhost), attempt =>
        {
            Pending = attempt;
            Info = attempt.Info;
            Status = State.Ready;
            ready();
        }, why => Unavailable(CannotStart, "the daily run cannot start: " + why));
        return true;
    }

    /// <summary>
    /// The day's run made ready before the first frame (<c>--daily</c>): its ticket and ghost, waited for
    /// up to <paramref name="timeout"/>; null when it is ready (the play scene's next load is the daily
    /// run), else why it cannot start.
    /// </summary>
    public static string? PrepareNow(GameEngine engine, TimeSpan timeout)
    {
        var world = GameWorld.Of(engine);
        if (world.online is not { } online) return "the daily run needs a leaderboard server (--leaderboard-url URL)";
        var work = Task.Run(() => PrepareAsync(online, Ui.PlayerSettings.Of(engine).ghost));
        try
        {
            if (!work.Wait(timeout)) return $"the server did not answer in {timeout.TotalSeconds:0} s";
        }
        catch (AggregateException e) when (e.InnerException is HttpRequestException or TaskCanceledException or FormatException
                                                or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return e.InnerException.Message;
        }
        var attempt = work.Result;
        world.daily.Pending = attempt;
        world.daily.Info = attempt.Info;
        world.daily.Status = State.Ready;
        engine.Log.Write($"daily: {attempt.Info.Board}, {(attempt.Ranked ? "ranked" : "practice")}");
        return null;
    }

    /// <summary>The day, its ticket, and the day's best replay as the ghost (when there is one and it can be had in time).</summary>
    public static async Task<DailyAttempt> PrepareAsync(OnlineGamesService online, bool withGhost)
    {
        var info = await online.DailyAsync();
        var (ticket, ranked) = await online.DailyTicketAsync(info.Board);
        Replay? ghost = null;
        if (withGhost && info.Best is { } best)
        {
            var fetch = online.ReplayBytesAsync(best.Replay);
            var bytes = await Task.WhenAny(fetch, Task.Delay(OnlineGamesService.GhostWait)) == fetch ? fetch.Result : null;
            ghost = GhostRun.Read(bytes);
        }
        return new DailyAttempt(info, ticket, ranked, ghost);
    }

    /// <summary>At the play scene's load: the pending attempt becomes the run's, with the day's loadout in the store.</summary>
    internal DailyAttempt? BeginRun(GameEngine engine)
    {
        var a = Pending;
        Pending = null;
        Current = a;
        if (a is not null) a.loadout = DailyLoadout.Apply(engine.Prefs);
        return a;
    }

    /// <summary>At the run's end: the player's own loadout back, the result kept and written to the log.</summary>
    internal void EndRun(GameEngine engine, ReplayHeader run)
    {
        if (Current is not { Over: false } a) return;
        a.loadout?.Restore(engine.Prefs);
        a.loadout = null;
        a.Over = true;
        a.SurvivedSeconds = run.SurvivedSeconds;
        a.Kills = run.Kills;
        engine.Log.Write("daily: " + a.ResultLine);
    }

    /// <summary>The server's answer to the daily run's submission: its rank, and (asked for then) how many are ranked today.</summary>
    internal void Answered(GameEngine engine, OnlineGamesService online, string board, SubmitAnswer answer)
    {
        if (Current is not { Over: true } a || a.Info.Board != board) return;
        if (!answer.Verified || !a.Ranked || answer.Score?.Rank is not { } rank)
        {
            if (answer.Verified && a.Ranked) engine.Log.Write("daily: the run was stored without a rank");
            return;
        }
        a.Rank = rank;
        a.Players = rank;
        online.Ask(online.DailyAsync, info =>
        {
            a.Players = Math.Max(rank, info.Players);
            Info = info;
            engine.Log.Write("daily: " + a.ResultLine);
        }, _ => engine.Log.Write("daily: " + a.ResultLine));
    }
}
