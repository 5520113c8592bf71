/*
 * Builds a board's ranked list as HTML and serves the encoded bytes through the top cache. Render
 * checks the id and asks the cache for the page; the factory it passes checks that the board
 * exists and has Html load the rows and assemble the document from Head and Table. DailyPage
 * builds on the same Head and Table, so a change to their markup or style shows on both pages.
 * Head appends its title as it stands, which leaves the encoding to the caller.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Whirlblade.Server;

/// <summary>The board as a plain HTML page: its top 100 with a download link per replay, no script. Cached like the top list.</summary>
public static class BoardPage
{
    public static async Task<Results<FileContentHttpResult, JsonHttpResult<ErrorBody>>> Render(string board, Store store, TopCache tops, CancellationToken ct)
    {
        if (!Names.IsBoardId(board))
            return TypedResults.Json(new ErrorBody("board", "a board id is 1 to 64 letters, digits, '-', '_' or '.'"), statusCode: 400);
        // PageKey takes the place where the Top endpoint passes its limit, since pages and JSON
        // lists share this cache; it must not equal a valid limit. The null after it means no
        // loadout filter. The factory works under the token the cache hands it, not the request's,
        // and returns null for an unknown board.
        var page = await tops.GetOrMake(board, TopCache.PageKey, null, async once =>
            await store.BoardExistsAsync(board, once) ? Encoding.UTF8.GetBytes(await Html(board, store, once)) : null, ct);
        // A null page means the board does not exist; a board without scores still yields a page
        // and answers normally.
        return page is null
            ? TypedResults.Json(new ErrorBody("no_board", $"this server keeps no board '{board}'"), statusCode: 404)
            : TypedResults.Bytes(page, "text/html; charset=utf-8");
    }

    private static async Task<string> Html(string board, Store store, CancellationToken ct)
    {
        var rows = await store.TopAsync(board, Endpoints.PageRows, ct);
        var b = new StringBuilder();
        // Encoded once here, then used for both the title element and the heading.
        string title = WebUtility.HtmlEncode(board);
        Head(b, title).Append("<h1>").Append(title).Append("</h1>")
            .Append("<p>Every score here was verified: the server played the run again from a run's start, no faster than real time, ")
            .Append("and got the same result.</p>");
        Table(b, rows);
        b.Append("</body></html>\n");
        return b.ToString();
    }

    /// <summary>The page's head and style, up to the opening of its body.</summary>
    internal static StringBuilder Head(StringBuilder b, string title) =>
        b.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\">")
            .Append("<title>Whirlblade: ").Append(title).Append("</title><style>")
            .Append("body{font-family:sans-serif;background:#1b1b2f;color:#eee;margin:2em auto;max-width:46em}")
            .Append("h1{color:#f6c945}table{border-collapse:collapse;width:100%}th,td{padding:.35em .8em;text-align:left}")
            .Append("th{border-bottom:2px solid #f6c945}tr:nth-child(even){background:#26264a}td.n{text-align:right}a{color:#8fd3ff}")
            .Append("</style></head><body>");

    /// <summary>The ranked rows as a table with a download link per replay ("No scores yet." without any).</summary>
    internal static void Table(StringBuilder b, List<TopRow> rows)
    {
        // Returns before the table header is written, so an empty board shows the sentence alone.
        if (rows.Count == 0)
        {
            b.Append("<p id=\"empty\">No scores yet.</p>");
            return;
        }
        b.Append("<table><thead><tr><th>#</th><th>Player</th><th class=\"n\">Score</th><th>Loadout</th><th>Date</th><th>Replay</th></tr></thead><tbody>");
        foreach (var r in rows)
        {
            string id = r.Replay.ToString(CultureInfo.InvariantCulture);
            // Player and loadout are text and get encoded; the numbers need none, and the
            // invariant culture keeps them independent of the server's locale. The date is
            // labelled UTC without being converted, so TopRow.Date must already be in UTC.
            b.Append("<tr><td class=\"n\">").Append(r.Rank.ToString(CultureInfo.InvariantCulture))
                .Append("</td><td>").Append(WebUtility.HtmlEncode(r.Player))
                .Append("</td><td class=\"n\">").Append(r.Score.ToString(CultureInfo.InvariantCulture))
                .Append("</td><td class=\"l\">").Append(WebUtility.HtmlEncode(r.Loadout))
                .Append("</td><td>").Append(r.Date.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture))
                .Append(" UTC</td><td><a href=\"/v1/replays/").Append(id).Append("\" download>download</a></td></tr>");
        }
        b.Append("</tbody></table>");
    }
}
