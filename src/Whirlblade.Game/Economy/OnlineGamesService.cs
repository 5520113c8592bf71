using System.Globalization;
using System.Net;
using System.Text.Json;
using Whirlblade.Engine;
using Whirlblade.Game.Replays;
using Whirlblade.Wire;

namespace Whirlblade.Game.Economy;

/// <summary>
/// The games service on a leaderboard server (see the server's README for its API): signing in, the
/// runs' tickets, each death's report and the leaderboard screen. The requests are
/// <see cref="LeaderboardApi"/>'s, the token file <see cref="TokenFile"/>'s; every request runs off the
/// game's thread and its result waits in an <see cref="AnswerQueue"/> until <see cref="Deliver"/>, which
/// the game calls once a frame, so callbacks always run on the game's thread, in a later frame than the
/// request. Each report also goes to <paramref name="local"/>, so the board on this machine keeps every
/// score whether or not the server takes it.
/// </summary>
public sealed partial class OnlineGamesService : IGamesService, IRunTicketProvider, IDisposable
{
    public const string TokenFileName = TokenFile.FileName;
    /// <summary>Longest wait, at a run's start, for a ticket that is already on its way.</summary>
    public static readonly TimeSpan TicketWait = TimeSpan.FromSeconds(3);
    /// <summary>A ticket fetched ahead longer ago than this is not used (a server lets tickets expire, by default after an hour).</summary>
    public static readonly TimeSpan TicketMaxAge = TimeSpan.FromMinutes(30);
    /// <summary>What the player is shown once the server has refused a run for being of another game version.</summary>
    public const string OtherVersionNotice = "THE SERVER RUNS ANOTHER GAME VERSION: UPDATE TO BE RANKED";

    private readonly LeaderboardApi api;
    private readonly TokenFile tokens;
    private readonly AnswerQueue answers = new();
    private readonly LocalGamesService local;
    private readonly string userName;
    private readonly Action<string> log;
    private readonly Func<ulong> offlineSeed;
    private readonly object gate = new();
    private Task<bool>? signIn;
    private string? token;
    private Task<(RunTicket ticket, DateTime fetched)?>? nextTicket;
    /// <summary>Set (from any thread) once the server refused a run as of another game version: no more tickets or reports.</summary>
    private volatile bool otherVersion;
    private RunRecorder? recorder;
    /// <summary>A death's report waiting for the end of its run (the replay is complete only then).</summary>
    private (long score, string board, Action<bool> onResult)? pendingReport;

    /// <summary>The server's last answer to a run's submission (its board and the answer), on the game's thread.</summary>
    public event Action<string, SubmitAnswer>? SubmissionAnswered;

    public Uri BaseUrl { get; }
    public bool DebugLogEnabled { get; set; }
    /// <summary>The player's name on the server, once signed in.</summary>
    public string? PlayerName { get; private set; }
    public ILeaderboardScreen? Screen { get; set; }
    public string ScreenLeaderboardId { get; set; } = "whirlblade-main";
    /// <summary>The board the runs' tickets are asked for (a server's ticket is good on its own board only).</summary>
    public string RunBoard { get; set; } = "whirlblade-main";
    /// <summary>
    /// Whether runs take the server's tickets and so count on its board. Runs that are not a person
    /// playing (the autopilot) are played on a seed of their own and reported unranked.
    /// </summary>
    public bool RankedRuns { get; set; } = true;
    /// <summary>What the player must be told about the server (it takes another game version), or null; read on the game's thread.</summary>
    public string? Notice { get; private set; }

    public OnlineGamesService(Uri baseUrl, string? dataDirectory, string userName, LocalGamesService local, Action<string> log,
        HttpMessageHandler? handler = null, Func<ulong>? offlineSeed = null)
    {
        this.offlineSeed = offlineSeed ?? (() => BitConverter.ToUInt64(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)));
        BaseUrl = baseUrl;
        api = new LeaderboardApi(baseUrl, handler);
        this.local = local;
        this.log = log;
        this.userName = LocalName(userName);
        tokens = new TokenFile(dataDirectory, baseUrl, line => answers.Post(() => log(line)), Write);
    }

    /// <summary>The local user name in the server's rule (letters, digits, space, '-', '_'; 1–24), else "Player".</summary>
    public static string LocalName(string? user)
    {
        var s = new string((user ?? "").Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray()).Trim('_');
        if (s.Length > 18) s = s[..18]; // room for a suffix that makes it unique
        return s.Length == 0 ? "Player" : s;
    }

    private void Write(string line)
    {
        if (DebugLogEnabled) answers.Post(() => log("games service: " + line));
    }

    /// <summary>Runs the results that have arrived, on the caller's (the game's) thread.</summary>
    public void Deliver() => answers.Deliver();

    /// <summary>At the end of the session: waits up to <paramref name="limit"/> for reports still being sent, then delivers what arrived.</summary>
    public void Settle(TimeSpan limit) => answers.Settle(limit);

    /// <summary>Starts signing in (if it is not under way or done) without waiting.</summary>
    public Task<bool> BeginSignIn()
    {
        lock (gate)
        {
            if (signIn is null || (signIn.IsCompleted && !signIn.Result)) signIn = Task.Run(SignInAsync);
            return signIn;
        }
    }

    public void Authenticate(Action<SignInStatus> onResult)
    {
        BeginSignIn().ContinueWith(t =>
        {
            var status = t.Result ? SignInStatus.Success : SignInStatus.InternalError;
            answers.Post(() => onResult(status));
        }, TaskScheduler.Default);
    }

    private async Task<bool> SignInAsync()
    {
        try
        {
            if (tokens.Read() is { } kept)
            {
                (PlayerName, token) = kept;
                var t = await FetchTicketAsync();
                if (t.status != HttpStatusCode.Unauthorized)
                {
                    lock (gate) nextTicket ??= Task.FromResult(t.ticket);
                    Write($"signed in to {BaseUrl} as {PlayerName}");
                    return true;
                }
                Write("the kept token was refused; signing up again");
            }
            if (!await SignUpAsync()) return false;
            lock (gate) nextTicket = Task.Run(FetchNextTicket);
            Write($"signed up at {BaseUrl} as {PlayerName}");
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or IOException or UnauthorizedAccessException)
        {
            Write("sign-in failed: " + e.Message);
            return false;
        }
    }

    /// <summary>Creates the player: the local name, then with a number after it while the name is taken.</summary>
    private async Task<bool> SignUpAsync()
    {
        for (int attempt = 0; attempt < 12; attempt++)
        {
            int n = attempt < 6 ? attempt + 1 : Random.Shared.Next(1000, 100000);
            string suffix = n.ToString(CultureInfo.InvariantCulture);
            var (status, created) = await api.SignUpAsync(attempt == 0 ? userName : userName + "-" + suffix);
            if (status == HttpStatusCode.Conflict) continue;
            if (status != HttpStatusCode.Created)
            {
                Write($"sign-up refused: {(int)status}");
                return false;
            }
            if (created is null) return false;
            (PlayerName, token) = (created.Player, created.Token);
            tokens.Keep(created.Player, created.Token);
            return true;
        }
        return false;
    }

    private async Task<(HttpStatusCode status, (RunTicket, DateTime)? ticket)> FetchTicketAsync()
    {
        var (status, t, body) = await api.TicketAsync(RunBoard, token);
        if (t is null)
        {
            if (status != HttpStatusCode.Unauthorized) Write($"no ticket for a run on {RunBoard}: {(int)status} {body}");
            return (status, null);
        }
        return (status, (new RunTicket(t.Seed, t.Ticket), DateTime.UtcNow));
    }

    /// <summary>
    /// The ticket for the run that starts now, and the next one asked for. Waits up to <see cref="TicketWait"/>
    /// for a ticket already on its way; without one (offline) the run is played and reported unranked.
    /// </summary>
    public RunTicket? TakeTicket()
    {
        var until = DateTime.UtcNow + TicketWait;
        TimeSpan Left() => until - DateTime.UtcNow is var d && d > TimeSpan.Zero ? d : TimeSpan.Zero;
        var s = signIn;
        if (s is { IsCompleted: false }) s.Wait(Left()); // signing in asks for the first ticket
        Task<(RunTicket ticket, DateTime fetched)?>? pending;
        lock (gate)
        {
            pending = nextTicket;
            nextTicket = null;
        }
        if (otherVersion) return null; // the server would refuse the run whatever its ticket
        var got = pending is not null && pending.Wait(Left()) ? pending.Result : null;
        if (got is { } old && DateTime.UtcNow - old.fetched > TicketMaxAge)
        {
            // Kept too long (the game stood at the title): a fresh one, or none.
            var fresh = Task.Run(FetchNextTicket);
            got = fresh.Wait(Left()) ? fresh.Result : null;
        }
        lock (gate)
        {
            if (signIn is { IsCompletedSuccessfully: true, Result: true } && nextTicket is null) nextTicket = Task.Run(FetchNextTicket);
        }
        return got?.ticket;
    }

    private async Task<(RunTicket, DateTime)?> FetchNextTicket()
    {
        try
        {
            return (await FetchTicketAsync()).ticket;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            Write("no ticket for the next run: " + e.Message);
            return null;
        }
    }

    /// <summary>The seed and ticket of the run that starts now: the server's, or (offline) a seed of our own and no ticket.</summary>
    public RunTicket NextRun(string board)
    {
        if (!RankedRuns) return new RunTicket(offlineSeed(), "");
        if (board != RunBoard)
        {
            RunBoard = board;
            lock (gate) nextTicket = null; // asked for another board
        }
        return TakeTicket() ?? new RunTicket(offlineSeed(), "");
    }

    public void Dispose() => api.Dispose();
}

/// <summary>A leaderboard screen that also shows the player's own rank on the server.</summary>
public interface IOnlineLeaderboardScreen : ILeaderboardScreen
{
    void ShowRank(string? player, long? rank);

    /// <summary>Shows what the player must know about the server (in place of the rank).</summary>
    void ShowNotice(string notice);
}
