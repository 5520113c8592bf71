/*
 * Renders today's daily board with a countdown and links to earlier days. Render has DailyRule
 * make today's board if needed, reads its rows and the past boards from the store, and reuses
 * BoardPage's Head and Table for the shared markup. The remaining time is written as text and also
 * as an end instant, from which the script keeps counting. The page is built anew for each
 * request, without the top cache.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Whirlblade.Server;

/// <summary>
/// <c>/daily</c>: today's daily board (its top 100), the time left until the next day's run (written
/// by the server, then counted down by a few lines of script), and links to the past days' boards.
/// </summary>
public static class DailyPage
{
    public const int PastDays = 30;

    public static async Task<IResult> Render(Store store, DailyRule daily, CancellationToken ct)
    {
        // Read once, so that the date shown and the time left start from the same instant.
        var now = daily.UtcNow;
        var today = DateOnly.FromDateTime(now);
        string board = await daily.TodayBoardAsync(store, ct);
        var rows = await store.TopAsync(board, Endpoints.PageRows, ct);
        // Asks for one board more than it shows because today's may be among them: of 31 rows,
        // dropping today leaves 30. DayOf also weeds out ids that carry the prefix but no real
        // date.
        var past = (await store.DailyBoardsAsync(PastDays + 1, ct)).Where(b => DailyRule.DayOf(b) is { } d && d < today).Take(PastDays).ToList();
        var ends = DailyRule.StartsAt(today.AddDays(1));
        var left = ends - now;
        var b = new StringBuilder();
        string date = DailyRule.Date(today);
        // Hours come from TotalHours because a TimeSpan's own hour field wraps at a day: exactly
        // at midnight 24 hours are left and this prints 24:00:00, not 00:00:00. The date and board
        // id are made from a fixed prefix and digits, so they go in unencoded.
        BoardPage.Head(b, "daily " + date).Append("<h1>Daily run ").Append(date).Append("</h1>")
            .Append("<p>One seed for everyone today, the free Knight with the sword. Your first daily run of the day is the one that counts; ")
            .Append("later ones are practice. Every score here was verified by playing the run again.</p>")
            .Append("<p>Next daily run in <span id=\"countdown\" data-ends=\"").Append(Endpoints.Date(ends)).Append("\">")
            .Append(((int)left.TotalHours).ToString("00", CultureInfo.InvariantCulture)).Append(left.ToString("\\:mm\\:ss", CultureInfo.InvariantCulture))
            .Append("</span> (at 00:00 UTC).</p>")
            .Append("<h2 id=\"today\"><a href=\"/boards/").Append(board).Append("\">").Append(board).Append("</a></h2>");
        BoardPage.Table(b, rows);
        b.Append("<h2>Past days</h2>");
        if (past.Count == 0) b.Append("<p id=\"no-past\">None yet.</p>");
        else
        {
            b.Append("<ul id=\"past\">");
            // The DayOf filter guarantees the prefix, so the slice is in range: daily-2026-12-30
            // is shown as 2026-12-30.
            foreach (var p in past)
                b.Append("<li><a href=\"/boards/").Append(WebUtility.HtmlEncode(p)).Append("\">")
                    .Append(WebUtility.HtmlEncode(p[DailyRule.BoardPrefix.Length..])).Append("</a></li>");
            b.Append("</ul>");
        }
        // Recomputes from the end instant on each tick, so late timer ticks do not add up. With
        // 8995 seconds left it shows 02:29:55; past the end it stays at 00:00:00.
        b.Append("<script>(function(){var e=document.getElementById('countdown'),end=Date.parse(e.dataset.ends);")
            .Append("function t(){var s=Math.max(0,Math.floor((end-Date.now())/1000)),p=function(n){return(n<10?'0':'')+n};")
            .Append("e.textContent=p(Math.floor(s/3600))+':'+p(Math.floor(s/60)%60)+':'+p(s%60);}t();setInterval(t,1000);})();</script>")
            .Append("</body></html>\n");
        return TypedResults.Content(b.ToString(), "text/html; charset=utf-8");
    }
}
