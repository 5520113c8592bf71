namespace Whirlblade.Engine.Tests.Reliability;

/// <summary>
/// A player who plays for years reports a score at every death; the leaderboard file (rewritten each
/// time) keeps the best scores only, so it stops growing while the top of the board stays right.
/// </summary>
public sealed class LeaderboardGrowthTests : IDisposable
{
    private readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Many_runs_keep_the_best_scores_with_ties_in_report_order_and_a_bounded_file()
    {
        var now = new DateTime(2026, 12, 30, 0, 0, 0, DateTimeKind.Utc);
        var service = new LocalGamesService(dir.Path, "ana", _ => { }, () => now);
        var rng = new Rng(12);
        var reported = new List<LeaderboardEntry>();
        long sizeAtCap = 0;
        for (int run = 0; run < 3 * LocalGamesService.MaxEntriesPerBoard; run++)
        {
            now = now.AddMinutes(1);
            long score = rng.Range(0, 40); // many ties
            bool ok = false;
            service.ReportScore(score, "whirlblade-main", r => ok = r);
            Assert.True(ok);
            reported.Add(new LeaderboardEntry(score, "ana", now));
            if (run == LocalGamesService.MaxEntriesPerBoard - 1) sizeAtCap = new FileInfo(dir.File(LocalGamesService.FileName)).Length;
        }

        var expected = reported.OrderByDescending(e => e.score).Take(LocalGamesService.MaxEntriesPerBoard).ToList();
        var reread = new LocalGamesService(dir.Path, "ana", _ => { });
        Assert.Equal(LocalGamesService.MaxEntriesPerBoard, reread.Entries("whirlblade-main").Count);
        Assert.Equal(expected.Take(LocalGamesService.ScreenRows), reread.Top("whirlblade-main", LocalGamesService.ScreenRows));
        Assert.Equal(expected, reread.Top("whirlblade-main", LocalGamesService.MaxEntriesPerBoard));
        Assert.True(new FileInfo(dir.File(LocalGamesService.FileName)).Length <= sizeAtCap + 64, "the file kept growing");
    }
}
