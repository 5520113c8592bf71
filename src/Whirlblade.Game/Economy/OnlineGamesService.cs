using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Whirlblade.Engine;
using Whirlblade.Game.Replays;

namespace Whirlblade.Game.Economy;

/// <summary>
/// The games service on a leaderboard server (see the server's README for its API). Every request runs
/// off the game's thread; its result waits in a queue until <see cref="Deliver"/>, which the game calls
/// once a frame, so callbacks always run on the game's thread, in a later frame than the request.
/// Each report also goes to <paramref name="local"/>, so the board on this machine keeps every score
/// whether or not the server takes it. The player's token is kept in <see cref="TokenFileName"/> in the
/// data folder, readable by this user only.
/// </summary>
public sealed partial class OnlineGamesService : IGamesService, IRunTicketProvider, IDisposable
{
    public const string TokenFileName = "leaderboard-token.json";
    /// <summary>Longest wait, at a run's start, for a ticket that is already on its way.</summary>
    public static readonly TimeSpan TicketWait = TimeSpan.FromSeconds(3);
    /// <summary>A ticket fetched ahead longer ago than this is not used (a server lets tickets expire, by default after an hour).</summary>
    public static readonly TimeSpan TicketMaxAge = TimeSpan.FromMinutes(30);

    private readonly HttpClient http;
    private readonly LocalGamesService local;
    private readonly string? tokenPath;
    private readonly string userName;
    private readonly Action<string> log;
    private readonly object gate = new();
    private readonly Queue<Action> results = new();
    private Task<bool>? signIn;
    private string? token;
    private Task<(RunTicket ticket, DateTime fetched)?>? nextTicket;
    private readonly Func<ulong> offlineSeed;
    private RunRecorder? recorder;
    /// <summary>A death's report waiting for the end of its run (the replay is complete only then).</summary>
    private (long score, string board, Action<bool> onResult)? pendingReport;
    private readonly List<Task> sending = new();

    /// <summary>The server's last answer to a run's submission (board, verified, the answer's body), on the game's thread.</summary>
    public event Action<string, bool, string>? SubmissionAnswered;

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
    public OnlineGamesService(Uri baseUrl, string? dataDirectory, string userName, LocalGamesService local, Action<string> log,
        HttpMessageHandler? handler = null, Func<ulong>? offlineSeed = null)
    {
        this.offlineSeed = offlineSeed ?? (() => BitConverter.ToUInt64(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)));
        BaseUrl = baseUrl;
        http = handler is null ? new HttpClient() : new HttpClient(handler);
        http.BaseAddress = baseUrl;
        http.Timeout = TimeSpan.FromSeconds(15);
        this.local = local;
        this.log = log;
        this.userName = LocalName(userName);
        tokenPath = dataDirectory is null ? null : Path.Combine(dataDirectory, TokenFileName);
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
        if (DebugLogEnabled) Post(() => log("games service: " + line));
    }

    private void Post(Action a)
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
            Post(() => onResult(status));
        }, TaskScheduler.Default);
    }

    private async Task<bool> SignInAsync()
    {
        try
        {
            var kept = ReadToken();
            if (kept is not null)
            {
                token = kept.Value.token;
                PlayerName = kept.Value.player;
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
            string name = attempt == 0 ? userName
                : userName + "-" + (attempt < 6 ? (attempt + 1).ToString(CultureInfo.InvariantCulture) : Random.Shared.Next(1000, 100000).ToString(CultureInfo.InvariantCulture));
            using var r = await http.PostAsync("v1/players", new StringContent(JsonObject(("name", name)), Encoding.UTF8, "application/json"));
            if (r.StatusCode == HttpStatusCode.Conflict) continue;
            if (r.StatusCode != HttpStatusCode.Created)
            {
                Write($"sign-up refused: {(int)r.StatusCode}");
                return false;
            }
            using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
            token = doc.RootElement.GetProperty("token").GetString();
            PlayerName = doc.RootElement.GetProperty("player").GetString();
            if (token is null || PlayerName is null) return false;
            KeepToken(PlayerName, token);
            return true;
        }
        return false;
    }

    private async Task<(HttpStatusCode status, (RunTicket, DateTime)? ticket)> FetchTicketAsync()
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"v1/boards/{Uri.EscapeDataString(RunBoard)}/tickets");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var r = await http.SendAsync(request);
        if (r.StatusCode != HttpStatusCode.Created)
        {
            if (r.StatusCode != HttpStatusCode.Unauthorized) Write($"no ticket for a run on {RunBoard}: {(int)r.StatusCode} {await r.Content.ReadAsStringAsync()}");
            return (r.StatusCode, null);
        }
        using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
        return (r.StatusCode, (new RunTicket(doc.RootElement.GetProperty("seed").GetUInt64(), doc.RootElement.GetProperty("ticket").GetString()!), DateTime.UtcNow));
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

    /// <summary>Sends each death's report with the replay of its run, once the recorder has finished it.</summary>
    public void Follow(RunRecorder runs)
    {
        if (recorder is not null) recorder.RunFinished -= OnRunFinished;
        recorder = runs;
        runs.RunFinished += OnRunFinished;
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> onResult)
    {
        local.ReportScore(score, leaderboardId, _ => { });
        if (recorder is { RunActive: true } && token is not null)
        {
            // The death is reported before the frame ends, the run's recording at its end.
            pendingReport = (score, leaderboardId, onResult);
            return;
        }
        Write($"score {score} to {leaderboardId}: kept on this machine only");
        onResult(false);
    }

    private void OnRunFinished(FinishedRun run)
    {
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
        var send = Task.Run(async () =>
        {
            bool ok = false;
            string what, answer = "";
            try
            {
                using var content = new ByteArrayContent(replay);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                using var request = new HttpRequestMessage(HttpMethod.Post, $"v1/boards/{Uri.EscapeDataString(leaderboardId)}/scores") { Content = content };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                var r = await http.SendAsync(request);
                string body = await r.Content.ReadAsStringAsync();
                // A busy server answers 202 with a status URL once its wait bound has passed: ask it until the run is verified or refused.
                for (int polls = 0; r.StatusCode == HttpStatusCode.Accepted && polls < MaxStatusPolls; polls++)
                {
                    string? url = StatusUrl(body);
                    r.Dispose();
                    if (url is null) break;
                    await Task.Delay(StatusPollInterval);
                    using var poll = new HttpRequestMessage(HttpMethod.Get, url.TrimStart('/'));
                    poll.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                    r = await http.SendAsync(poll);
                    body = await r.Content.ReadAsStringAsync();
                }
                using (r)
                {
                    ok = r.StatusCode == HttpStatusCode.Created;
                    answer = body;
                    what = ok ? "verified " + body : r.StatusCode == HttpStatusCode.Accepted ? "still being verified; not waited for longer" : $"refused {(int)r.StatusCode} {body}";
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                what = "not sent: " + e.Message;
            }
            Write($"score {score} to {leaderboardId} on the server: {what}");
            Post(() =>
            {
                onResult(ok);
                SubmissionAnswered?.Invoke(leaderboardId, ok, answer);
            });
        });
        lock (gate)
        {
            sending.RemoveAll(t => t.IsCompleted);
            sending.Add(send);
        }
    }

    /// <summary>How often, and how many times, the status of a submission that is still being verified is asked for.</summary>
    public static readonly TimeSpan StatusPollInterval = TimeSpan.FromSeconds(1);
    public const int MaxStatusPolls = 120;

    /// <summary>The status URL of a 202 answer (a path on this server), or null when the answer has none.</summary>
    private static string? StatusUrl(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("url", out var u) && u.ValueKind == JsonValueKind.String
                && u.GetString() is { } url && url.StartsWith("/v1/submissions/", StringComparison.Ordinal) ? url : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>At the end of the session: waits up to <paramref name="limit"/> for reports still being sent, then delivers what arrived.</summary>
    public void Settle(TimeSpan limit)
    {
        // What arrives may ask for more (a daily run's rank, then the day's standing): until nothing is open.
        var until = DateTime.UtcNow + limit;
        while (true)
        {
            Task[] open;
            lock (gate) open = sending.Where(t => !t.IsCompleted).ToArray();
            var left = until - DateTime.UtcNow;
            if (open.Length > 0 && left > TimeSpan.Zero) Task.WaitAll(open, left);
            Deliver();
            lock (gate)
                if (results.Count == 0 && (sending.All(t => t.IsCompleted) || DateTime.UtcNow >= until)) return;
        }
    }

    /// <summary>Keeps <paramref name="t"/> among the requests <see cref="Settle"/> waits for.</summary>
    private void Track(Task t)
    {
        lock (gate)
        {
            sending.RemoveAll(s => s.IsCompleted);
            sending.Add(t);
        }
    }

    public void ShowLeaderboardUI()
    {
        string board = ScreenLeaderboardId;
        Write("leaderboard screen for " + board);
        _ = Task.Run(async () =>
        {
            try
            {
                var top = await TopAsync(board, LocalGamesService.ScreenRows);
                long? rank = PlayerName is null ? null : await RankAsync(board, PlayerName);
                Post(() => ShowOnline(board, top, rank));
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or KeyNotFoundException or InvalidOperationException)
            {
                Write("the server's board cannot be read (" + e.Message + "); showing this machine's");
                Post(() =>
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
        if (Screen is null) return;
        int best = -1;
        for (int i = 0; i < top.Count && best < 0; i++)
            if (top[i].player == PlayerName) best = i;
        Screen.Show(board, top, best);
        if (Screen is IOnlineLeaderboardScreen online) online.ShowRank(PlayerName, rank);
    }

    public async Task<List<LeaderboardEntry>> TopAsync(string board, int limit)
    {
        var text = await http.GetStringAsync($"v1/boards/{Uri.EscapeDataString(board)}/top?limit={limit}");
        using var doc = JsonDocument.Parse(text);
        var list = new List<LeaderboardEntry>();
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            var date = DateTime.ParseExact(e.GetProperty("date").GetString()!, "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            string? replay = e.TryGetProperty("replay", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString() : null;
            list.Add(new LeaderboardEntry(e.GetProperty("score").GetInt64(), e.GetProperty("player").GetString()!, date) { replay = replay });
        }
        return list;
    }

    /// <summary>The player's rank on the board, or null when they have no ranked score there.</summary>
    private async Task<long?> RankAsync(string board, string player)
    {
        using var r = await http.GetAsync($"v1/boards/{Uri.EscapeDataString(board)}/players/{Uri.EscapeDataString(player)}");
        if (r.StatusCode == HttpStatusCode.NotFound) return null;
        r.EnsureSuccessStatusCode();
        using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
        return doc.RootElement.GetProperty("rank").GetInt64();
    }

    /// <summary>Downloads a replay of the board; the callback (on the game's thread) gets its bytes, or null.</summary>
    public void DownloadReplay(string replayId, Action<byte[]?> onResult)
    {
        _ = Task.Run(async () =>
        {
            byte[]? data = null;
            try
            {
                if (replayId.All(char.IsAsciiDigit))
                {
                    using var r = await http.GetAsync("v1/replays/" + replayId);
                    if (r.IsSuccessStatusCode && r.Content.Headers.ContentLength is null or <= 2 * 1024 * 1024)
                        data = await r.Content.ReadAsByteArrayAsync();
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                Write("replay " + replayId + " cannot be downloaded: " + e.Message);
            }
            Post(() => onResult(data));
        });
    }

    private (string player, string token)? ReadToken()
    {
        if (tokenPath is null) return null;
        var kind = SafeFile.KindOf(tokenPath);
        if (kind == EntryKind.None) return null;
        if (kind != EntryKind.File)
        {
            // Like the store's files: moved out of the way (a link as a link), so the next token can be kept.
            string aside;
            try { aside = Path.GetFileName(SafeFile.SetAside(tokenPath, "corrupt")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
            Post(() => log($"leaderboard: {TokenFileName} is {SafeFile.Describe(kind)}, not a file; set aside as {aside}; signing up again"));
            return null;
        }
        try
        {
            // Read like the other data files: a link at the name is not followed, nor a huge file read.
            using var doc = JsonDocument.Parse(SafeFile.ReadRegular(tokenPath));
            var root = doc.RootElement;
            if (root.GetProperty("url").GetString() != BaseUrl.ToString()) return null; // kept for another server
            var p = root.GetProperty("player").GetString();
            var t = root.GetProperty("token").GetString();
            return p is null || t is null ? null : (p, t);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException)
        {
            Write(e is UnsafeFileException ? $"the kept token cannot be read ({e.Message}); signing up again" : "the kept token cannot be read; signing up again");
            return null;
        }
    }

    /// <summary>Writes the token file atomically, created readable and writable by this user only.</summary>
    private void KeepToken(string player, string secret)
    {
        if (tokenPath is null) return;
        var json = JsonObject(("version", "1"), ("url", BaseUrl.ToString()), ("player", player), ("token", secret));
        AtomicFile.WriteAllBytes(tokenPath, Encoding.UTF8.GetBytes(json), line => Post(() => log("leaderboard: " + line)), keepBackup: false, privateFile: true);
    }

    /// <summary>A flat JSON object of texts (written by hand: the game's builds are trimmed and compiled ahead of time).</summary>
    private static string JsonObject(params (string key, string value)[] fields)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var (key, value) in fields) w.WriteString(key, value);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    public void Dispose() => http.Dispose();
}

/// <summary>A leaderboard screen that also shows the player's own rank on the server.</summary>
public interface IOnlineLeaderboardScreen : ILeaderboardScreen
{
    void ShowRank(string? player, long? rank);
}
