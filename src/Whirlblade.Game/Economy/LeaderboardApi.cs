using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Whirlblade.Engine;
using Whirlblade.Wire;

namespace Whirlblade.Game.Economy;

/// <summary>A submission's last answer: its status, its body as sent, and the body read as a score or as a refusal.</summary>
public sealed record SubmitAnswer(HttpStatusCode Status, string Body, ScoreAccepted? Score, ErrorBody? Refusal)
{
    public bool Verified => Status == HttpStatusCode.Created && Score is not null;
}

/// <summary>
/// The leaderboard server's API as the game calls it (see the server's README): one method per request,
/// the bodies read and written through the wire's generated JSON (<see cref="WireJson"/>), no state but
/// the connection. Every method runs on the caller's thread and throws what HTTP throws; which thread
/// that is, and what the game is told, is <see cref="OnlineGamesService"/>'s.
/// </summary>
public sealed class LeaderboardApi : IDisposable
{
    /// <summary>How often, and how many times, the status of a submission that is still being verified is asked for.</summary>
    public static readonly TimeSpan StatusPollInterval = TimeSpan.FromSeconds(1);
    public const int MaxStatusPolls = 120;
    /// <summary>The largest replay downloaded (a server keeps none larger).</summary>
    public const int MaxReplayDownload = 2 * 1024 * 1024;

    private readonly HttpClient http;

    public LeaderboardApi(Uri baseUrl, HttpMessageHandler? handler = null)
    {
        http = handler is null ? new HttpClient() : new HttpClient(handler);
        http.BaseAddress = baseUrl;
        http.Timeout = TimeSpan.FromSeconds(15);
    }

    public Uri BaseUrl => http.BaseAddress!;

    private static string Board(string board) => Uri.EscapeDataString(board);

    private static HttpRequestMessage Request(HttpMethod method, string path, string? token)
    {
        var r = new HttpRequestMessage(method, path);
        if (token is not null) r.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return r;
    }

    /// <summary>The body read as <typeparamref name="T"/>; a <see cref="JsonException"/> when it is not one.</summary>
    private static T Read<T>(string body, JsonTypeInfo<T> type) =>
        JsonSerializer.Deserialize(body, type) ?? throw new JsonException($"the server answered null for {typeof(T).Name}");

    /// <summary>A refusal's body, or null when the body is not one.</summary>
    private static ErrorBody? RefusalIn(string body)
    {
        try
        {
            return JsonSerializer.Deserialize(body, WireJson.Default.ErrorBody) is { Error: not null } e ? e : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Creates a player named <paramref name="name"/>: the new player, or the status that refused it (409: the name is taken).</summary>
    public async Task<(HttpStatusCode status, PlayerCreated? player)> SignUpAsync(string name)
    {
        using var content = new StringContent(JsonSerializer.Serialize(new SignUp(name), WireJson.Default.SignUp), Encoding.UTF8, "application/json");
        using var r = await http.PostAsync("v1/players", content);
        if (r.StatusCode != HttpStatusCode.Created) return (r.StatusCode, null);
        var created = Read(await r.Content.ReadAsStringAsync(), WireJson.Default.PlayerCreated);
        return (r.StatusCode, created.Player is null || created.Token is null ? null : created);
    }

    /// <summary>A ticket of <paramref name="board"/>, or the status and body that refused it.</summary>
    public async Task<(HttpStatusCode status, TicketIssued? ticket, string body)> TicketAsync(string board, string? token)
    {
        using var request = Request(HttpMethod.Post, $"v1/boards/{Board(board)}/tickets", token);
        using var r = await http.SendAsync(request);
        string body = await r.Content.ReadAsStringAsync();
        if (r.StatusCode != HttpStatusCode.Created) return (r.StatusCode, null, body);
        var t = Read(body, WireJson.Default.TicketIssued);
        if (t.Ticket is null) throw new JsonException("a ticket answer without its ticket");
        return (r.StatusCode, t, body);
    }

    /// <summary>
    /// Sends a run's replay to <paramref name="board"/>. A busy server answers 202 with a status URL once
    /// its wait bound has passed: that URL is asked until the run is verified or refused, or
    /// <see cref="MaxStatusPolls"/> times.
    /// </summary>
    public async Task<SubmitAnswer> SubmitAsync(string board, string token, byte[] replay)
    {
        using var content = new ByteArrayContent(replay);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        using var request = Request(HttpMethod.Post, $"v1/boards/{Board(board)}/scores", token);
        request.Content = content;
        var (status, body) = await SendAsync(request);
        for (int polls = 0; status == HttpStatusCode.Accepted && polls < MaxStatusPolls; polls++)
        {
            if (StatusUrl(body) is not { } url) break;
            await Task.Delay(StatusPollInterval);
            using var poll = Request(HttpMethod.Get, url.TrimStart('/'), token);
            (status, body) = await SendAsync(poll);
        }
        ScoreAccepted? score = null;
        if (status == HttpStatusCode.Created)
            try { score = JsonSerializer.Deserialize(body, WireJson.Default.ScoreAccepted); } catch (JsonException) { }
        return new SubmitAnswer(status, body, score, status is HttpStatusCode.Created or HttpStatusCode.Accepted ? null : RefusalIn(body));
    }

    private async Task<(HttpStatusCode, string)> SendAsync(HttpRequestMessage request)
    {
        using var r = await http.SendAsync(request);
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    /// <summary>The status URL of a 202 answer (a path on this server), or null when the answer has none.</summary>
    public static string? StatusUrl(string body)
    {
        try
        {
            return JsonSerializer.Deserialize(body, WireJson.Default.SubmissionPending) is { Url: { } url }
                   && url.StartsWith(SubmissionPending.UrlPrefix, StringComparison.Ordinal) ? url : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The board's best <paramref name="limit"/> runs, best first.</summary>
    public async Task<List<LeaderboardEntry>> TopAsync(string board, int limit)
    {
        var text = await http.GetStringAsync($"v1/boards/{Board(board)}/top?limit={limit}");
        var list = new List<LeaderboardEntry>();
        foreach (var e in Read(text, WireJson.Default.TopEntryArray))
        {
            if (e.Player is null) throw new JsonException("a place of the board without its player");
            list.Add(new LeaderboardEntry(e.Score, e.Player, WireFormat.ParseDate(e.Date)) { replay = e.Replay });
        }
        return list;
    }

    /// <summary>The player's rank on the board, or null when they have no ranked score there.</summary>
    public async Task<long?> RankAsync(string board, string player)
    {
        using var r = await http.GetAsync($"v1/boards/{Board(board)}/players/{Uri.EscapeDataString(player)}");
        if (r.StatusCode == HttpStatusCode.NotFound) return null;
        r.EnsureSuccessStatusCode();
        return Read(await r.Content.ReadAsStringAsync(), WireJson.Default.PlayerBest).Rank;
    }

    /// <summary>Today's run (with <paramref name="token"/>, the player's attempt and rank); throws unless the server answers it.</summary>
    public async Task<DailyAnswer> DailyAsync(string? token)
    {
        using var request = Request(HttpMethod.Get, "v1/daily", token);
        var (status, body) = await SendAsync(request);
        if (status != HttpStatusCode.OK) throw new HttpRequestException($"the server answers {(int)status} to the daily run");
        return Read(body, WireJson.Default.DailyAnswer);
    }

    /// <summary>A replay of a board, or null when it is not there or larger than <see cref="MaxReplayDownload"/>; throws when the server is silent.</summary>
    public async Task<byte[]?> ReplayAsync(string replayId)
    {
        if (replayId.Length is 0 or > 19 || !replayId.All(char.IsAsciiDigit)) return null;
        using var r = await http.GetAsync("v1/replays/" + replayId);
        if (!r.IsSuccessStatusCode || r.Content.Headers.ContentLength is > MaxReplayDownload) return null;
        var data = await r.Content.ReadAsByteArrayAsync();
        return data.Length <= MaxReplayDownload ? data : null;
    }

    public void Dispose() => http.Dispose();
}
