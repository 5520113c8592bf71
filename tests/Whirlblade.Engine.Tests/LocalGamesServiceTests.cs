/*
 * Drives LocalGamesService, a leaderboard kept as a JSON file in a folder, through sign-in, score
 * reports and reads. Each test has a fresh temporary folder, and services made by Service share
 * that folder, the log list and the movable clock, so building another one stands in for the next
 * start of the program. SignIn and Report turn the callback calls into return values, which works
 * only because the callbacks run before the call returns. The tests then compare the file's text,
 * the entries read back, the files set aside and the log.
 */
using Whirlblade.Engine;

namespace Whirlblade.Engine.Tests;

public sealed class LocalGamesServiceTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "whirlblade-games-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> log = new();
    /// <summary>
    /// The 456 milliseconds are there on purpose: dates are stored to the whole second, so
    /// 01:02:03.456 must come back as 01:02:03.
    /// </summary>
    private DateTime now = new(2026, 12, 30, 1, 2, 3, 456, DateTimeKind.Utc);

    public LocalGamesServiceTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(dir, LocalGamesService.FileName);

    /// <summary>
    /// The lambda reads the field at each call, so moving the clock also changes the time seen by
    /// services built earlier.
    /// </summary>
    private LocalGamesService Service(string player = "ana") => new(dir, player, log.Add, () => now);

    private static (SignInStatus status, int calls) SignIn(LocalGamesService s)
    {
        // Starts as a value no test expects, so a callback that never comes can't pass for a
        // success; the count shows it came exactly once.
        SignInStatus status = SignInStatus.Canceled;
        int calls = 0;
        s.Authenticate(st => { status = st; calls++; });
        return (status, calls);
    }

    private static bool Report(LocalGamesService s, long score, string board)
    {
        // Null means the callback has not run. That throws, so a missing or late answer is not
        // mistaken for a refused report.
        bool? result = null;
        s.ReportScore(score, board, ok => result = ok);
        return result ?? throw new Xunit.Sdk.XunitException("no report result");
    }

    [Fact]
    public void Every_report_is_kept_with_its_date_and_read_back_by_the_next_start()
    {
        var first = Service();
        Assert.Equal((SignInStatus.Success, 1), SignIn(first));
        Assert.True(Report(first, 0, "whirlblade-main"));
        // 01:02:03.456 plus three minutes is written as 01:05:03Z. The next score, five billion,
        // is above int.MaxValue (2,147,483,647), so it comes back intact only if it stays a long
        // through the file.
        now = now.AddMinutes(3);
        Assert.True(Report(first, 5_000_000_000L, "whirlblade-main"));
        Assert.True(Report(first, 7, "other"));

        var text = File.ReadAllText(FilePath);
        Assert.Contains("\"version\": 1", text);
        Assert.Contains("\"date\": \"2026-12-30T01:05:03Z\"", text);

        // Signed on under another name, to show that entries keep the player who reported them and
        // not the one who reads them.
        var second = Service("bo");
        Assert.Equal(new[] { 0L, 5_000_000_000L }, second.Entries("whirlblade-main").Select(e => e.score));
        Assert.Equal(new DateTime(2026, 12, 30, 1, 2, 3, DateTimeKind.Utc), second.Entries("whirlblade-main")[0].date);
        Assert.Equal("ana", second.Entries("other").Single().player);
        Assert.True(Report(second, 9, "whirlblade-main"));
        // Two entries from the first service and one from the second: a report adds to what was
        // loaded and does not replace it.
        Assert.Equal(3, Service().Entries("whirlblade-main").Count);
    }

    /// <summary>
    /// From top to bottom: no JSON, a wrong root, version 0, no boards, a score given as text, a
    /// missing date and an unreadable date. One bad entry is enough to refuse the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[]")]
    [InlineData("{\"version\": 0, \"boards\": {}}")]
    [InlineData("{\"version\": 1}")]
    [InlineData("{\"version\": 1, \"boards\": {\"b\": [{\"score\": \"ten\", \"player\": \"a\", \"date\": \"2026-01-01T00:00:00Z\"}]}}")]
    [InlineData("{\"version\": 1, \"boards\": {\"b\": [{\"score\": 1, \"player\": \"a\"}]}}")]
    [InlineData("{\"version\": 1, \"boards\": {\"b\": [{\"score\": 1, \"player\": \"a\", \"date\": \"yesterday\"}]}}")]
    public void A_damaged_file_fails_the_sign_in_and_the_reports_quietly_and_is_kept_aside(string damaged)
    {
        File.WriteAllText(FilePath, damaged);
        var s = Service();
        // No backup exists in this folder, so there is nothing to fall back to and the sign-in has
        // to fail.
        Assert.Equal(SignInStatus.InternalError, SignIn(s).status);
        Assert.False(s.IsSignedIn);
        Assert.False(Report(s, 12, "b"));
        Assert.False(File.Exists(FilePath)); // nothing written over it
        var aside = Assert.Single(Directory.GetFiles(dir, LocalGamesService.FileName + ".corrupt-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.NotEmpty(log);
    }

    [Fact]
    public void A_damaged_file_falls_back_to_the_previous_good_one()
    {
        var s = Service();
        Report(s, 1, "b");
        Report(s, 2, "b"); // the second write keeps the first as the backup
        File.WriteAllText(FilePath, "{ torn");
        var again = Service();
        Assert.Equal(SignInStatus.Success, SignIn(again).status);
        // The backup was taken before the second report reached the file, so score 2 is lost with
        // the torn file and only 1 comes back.
        Assert.Equal(new[] { 1L }, again.Entries("b").Select(e => e.score));
    }

    [Fact]
    public void Dates_later_than_tomorrow_read_as_now_with_one_log_line()
    {
        // With the clock at 12-30 01:02:03 the limit is 12-31 01:02:03. The entry at 12-31
        // 01:02:00 is three seconds inside it, while those of 2027 and 9999 are beyond it.
        File.WriteAllText(FilePath, """
            {"version": 1, "boards": {
              "main": [{"score": 5, "player": "ana", "date": "2026-12-30T00:00:00Z"},
                       {"score": 9, "player": "bo", "date": "9999-12-31T23:59:59Z"}],
              "daily": [{"score": 3, "player": "ana", "date": "2026-12-31T01:02:00Z"},
                        {"score": 4, "player": "bo", "date": "2027-01-15T00:00:00Z"}]}}
            """);

        var s = Service();

        var stamp = new DateTime(2026, 12, 30, 1, 2, 3, DateTimeKind.Utc); // now, to the second
        Assert.Equal([new DateTime(2026, 12, 30, 0, 0, 0, DateTimeKind.Utc), stamp], s.Entries("main").Select(e => e.date));
        // Within a day of now is a clock a little ahead, taken as written.
        Assert.Equal([new DateTime(2026, 12, 31, 1, 2, 0, DateTimeKind.Utc), stamp], s.Entries("daily").Select(e => e.date));
        // One line covers both boards: it counts the two late entries together and names the
        // latest of their dates.
        Assert.Equal("leaderboard: 2 entries are dated later than tomorrow (up to 9999-12-31T23:59:59Z); they read as 2026-12-30T01:02:03Z",
            Assert.Single(log));
    }

    [Fact]
    public void A_folder_it_cannot_write_fails_the_report_without_keeping_the_score()
    {
        // A plain file stands where the parent folder should be, so the folder can't be created,
        // whatever rights the test runs with.
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "x");
        var s = new LocalGamesService(Path.Combine(blocker, "sub"), "ana", log.Add);
        Assert.False(Report(s, 3, "b"));
        Assert.Empty(s.Entries("b"));
    }

    [Fact]
    public void The_screen_lists_the_top_ten_best_first_with_ties_in_report_order_and_the_players_best()
    {
        var s = Service("ana");
        // Reports 2 and 3 (scores 9 and 1) are ana's, the others come from a rival named after the
        // index. Sorted, the twelve scores lose 2 and 1 at the cut to ten.
        long[] scores = { 5, 9, 9, 1, 3, 12, 7, 7, 2, 8, 6, 4 };
        for (int i = 0; i < scores.Length; i++)
        {
            now = now.AddSeconds(1);
            var reporter = i == 2 || i == 3 ? Service("ana") : Service("rival" + i);
            Report(reporter, scores[i], "whirlblade-main");
        }
        var shown = new List<(string, IReadOnlyList<LeaderboardEntry>, int)>();
        var screen = new RecordingScreen(shown);
        var fresh = Service("ana");
        fresh.Screen = screen;
        fresh.ScreenLeaderboardId = "whirlblade-main";
        fresh.ShowLeaderboardUI();

        var (id, top, best) = Assert.Single(shown);
        Assert.Equal("whirlblade-main", id);
        Assert.Equal(new long[] { 12, 9, 9, 8, 7, 7, 6, 5, 4, 3 }, top.Select(e => e.score));
        Assert.Equal("rival1", top[1].player); // reported before ana's 9
        // The zero-based place of ana's 9 in the list, right behind rival1's equal score at 1.
        Assert.Equal(2, best);
    }

    [Fact]
    public void In_memory_without_a_data_folder()
    {
        // A null folder leaves no file to read or write, yet sign-in and reports still succeed;
        // the empty name reads as a default one.
        var s = new LocalGamesService(null, "", log.Add);
        Assert.Equal("Player", s.PlayerName);
        Assert.Equal(SignInStatus.Success, SignIn(s).status);
        Assert.True(Report(s, 4, "b"));
        Assert.Single(s.Entries("b"));
    }

    /// <summary>
    /// Adds each call to a list the test holds, so a single element also proves that the screen was
    /// shown once.
    /// </summary>
    private sealed class RecordingScreen(List<(string, IReadOnlyList<LeaderboardEntry>, int)> into) : ILeaderboardScreen
    {
        public void Show(string leaderboardId, IReadOnlyList<LeaderboardEntry> top, int playerBest) => into.Add((leaderboardId, top, playerBest));
    }
}
