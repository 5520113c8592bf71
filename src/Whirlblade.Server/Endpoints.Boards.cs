/*
 * Answers the read requests for boards: the ranked list, one player's best score and a replay
 * download. Each handler validates its input before it queries the store, and refuses with an
 * ErrorBody. Top goes through the cache as ready-made JSON bytes, while Best and Replay ask the
 * store on each request. Replay ids leave as decimal strings, the form in which Replay parses
 * them.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.Options;

namespace Whirlblade.Server;

// Reading the boards: the top, a player's best, a replay.
public static partial class Endpoints
{

    private static async Task<Results<FileContentHttpResult, JsonHttpResult<ErrorBody>>> Top(string board, HttpContext h, Store store, TopCache tops,
        IOptions<JsonOptions> json, CancellationToken ct)
    {
        if (!Names.IsBoardId(board)) return BadBoard();
        int limit = 10;
        string? l = h.Request.Query["limit"];
        // Without the parameter the limit stays 10. An empty value, "+5" or "0" is refused, and so
        // is a repeated parameter, whose values are joined by a comma.
        if (l is not null && (!int.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit < 1 || limit > MaxTop))
            return Refuse(400, "limit", $"limit is a whole number from 1 to {MaxTop}");
        string? loadout = h.Request.Query["loadout"];
        if (loadout is not null && !Names.IsLoadout(loadout))
            return Refuse(400, "loadout", "a loadout is 1 to 64 lower-case letters, digits and '-', such as knight-sword");
        // Board, limit and loadout identify the cached answer; anything new that changes the
        // result must become part of them, or requests would share the wrong bytes.
        var answer = await tops.GetOrMake(board, limit, loadout, async once =>
        {
            // Null stands for an unknown board and becomes a 404 below; a known board without
            // scores gives an empty array.
            if (!await store.BoardExistsAsync(board, once)) return null;
            var rows = await store.TopAsync(board, limit, once, loadout);
            var entries = rows.Select(r => new TopEntry(r.Rank, r.Player, r.Score, r.Loadout, Date(r.Date), r.Replay.ToString(CultureInfo.InvariantCulture)));
            // Takes the type information from the app's configured JSON options, which must be
            // able to resolve TopEntry[]; GetTypeInfo throws otherwise.
            return JsonSerializer.SerializeToUtf8Bytes(entries.ToArray(), json.Value.SerializerOptions.GetTypeInfo(typeof(TopEntry[])));
        }, ct);
        return answer is null ? NoBoard(board) : TypedResults.Bytes(answer, "application/json; charset=utf-8");
    }

    private static async Task<Results<Ok<PlayerBest>, JsonHttpResult<ErrorBody>>> Best(string board, string player, Store store, CancellationToken ct)
    {
        if (!Names.IsBoardId(board)) return BadBoard();
        if (!Names.IsPlayerName(player)) return Refuse(400, "name", "a name is 1 to 24 letters, digits, spaces, '-' or '_'");
        if (!await store.BoardExistsAsync(board, ct)) return NoBoard(board);
        var best = await store.BestAsync(board, player, ct);
        if (best is not null)
            return TypedResults.Ok(new PlayerBest(best.Player, best.Score, best.Loadout, best.Rank, Date(best.Date),
                best.Replay.ToString(CultureInfo.InvariantCulture)));
        // The extra query runs just when no score was found, to tell a player without a ranked
        // score from an unknown name.
        return await store.PlayerExistsAsync(player, ct)
            ? Refuse(404, "no_score", "that player has no ranked score on this board")
            : Refuse(404, "not_found", "no such player");
    }

    private static async Task<Results<FileContentHttpResult, JsonHttpResult<ErrorBody>>> Replay(string id, Store store, CancellationToken ct)
    {
        // A malformed id gets the same 404 as an unknown one, without a query.
        if (!long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n < 1)
            return Refuse(404, "not_found", "no such replay");
        var data = await store.ReplayAsync(n, ct);
        // The file name uses the parsed number, so a request for 007 downloads
        // whirlblade-7.replay.
        return data is null
            ? Refuse(404, "not_found", "no such replay")
            : TypedResults.File(data, "application/octet-stream", $"whirlblade-{n}.replay");
    }
}
