/*
 * Follows a run past its end: the death popup, the death menu, starting again, and the scores
 * written to the local leaderboard file. Most tests seed a store or a file, start the game, attach
 * a hazard with Kill and advance frames until the popup or the death shows, then press buttons by
 * the name of their handler. A leaderboard file must be in the data directory before the harness
 * starts. Continuing loads the play scene again, so the player has to be fetched anew after it.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Tests;

public class DeathAndLeaderboardTests
{
    /// <summary>
    /// A fresh Guid in the name gives each caller its own leaderboard file, so tests cannot see
    /// each other's entries.
    /// </summary>
    private static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "whirlblade-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Only attaches the hazard and returns with the player still alive. The hits come in the
    /// frames that follow, so callers must run the harness until the death or the popup.
    /// </summary>
    private static void Kill(GameHarness h)
    {
        var hazard = h.Engine.CreateObject("Hazard").AddComponent<TouchingHazard>();
        hazard.target = h.Player();
    }

    [Fact]
    public void A_run_ends_on_the_death_popup_with_the_upgrades_cleared_and_one_new_leaderboard_entry()
    {
        string dir = NewDataDir();
        // An entry from before the run, written through the game's own serializer, shows that a
        // new report adds to the file instead of replacing it.
        var earlier = new Dictionary<string, List<LeaderboardEntry>>
        {
            ["whirlblade-main"] = new() { new LeaderboardEntry(3, "someone", new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc)) },
        };
        File.WriteAllText(Path.Combine(dir, LocalGamesService.FileName), LocalGamesService.Serialize(earlier));
        using var h = new GameHarness(dataDir: dir, seedStore: p =>
        {
            GameHarness.NotFirstStart(p);
            p.SetInt(PrefKeys.ShieldStatus, 1);
            p.SetInt(PrefKeys.DoubleScore, 1);
            p.SetInt(PrefKeys.DoubleDurability, 1);
        });
        h.Step();
        var keeper = h.Engine.FindWithTag("ScoreManager")!.GetComponent<ScoreManager>()!;
        // DoubleScore is on, so three calls give 3 * 2 = 6.
        for (int i = 0; i < 3; i++) keeper.AddScore();
        Assert.Equal(6, ScoreManager.Score);

        Kill(h); // breaks the shield, then keeps hitting until the player is dead
        // The limit is twice that of the other tests, because the invincibility after the first
        // hit delays the killing one.
        h.RunUntil(() => h.FindAny("PopupMenu").activeSelf, 600, "the death popup");
        // Half a second more behind the popup would bring out a second report if the death ran
        // again.
        h.Step(30);

        Assert.True(h.Get<Player>("Player").isDead);
        Assert.Equal(0f, h.Time.timeScale);
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.ShieldStatus));
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.DoubleScore));
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.DoubleDurability));
        var board = LocalGamesService.Parse(File.ReadAllText(Path.Combine(dir, LocalGamesService.FileName)))["whirlblade-main"];
        Assert.Equal(2, board.Count);
        // The file keeps the order of arrival: the earlier entry stays first although its score of
        // 3 is below 6. Its date has to survive the round trip as well.
        Assert.Equal(earlier["whirlblade-main"][0], board[0]);
        Assert.Equal(6, board[1].score);
        Assert.Equal(Environment.UserName, board[1].player);
        // The lower limit leaves room for a slow run, the upper one for small clock differences.
        Assert.InRange(board[1].date, DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow.AddSeconds(1));
    }

    [Fact]
    public void The_popup_leads_to_the_death_menu_which_shows_the_run_score_and_continues()
    {
        using var h = RunCoreFixture.Start();
        var keeper = h.Engine.FindWithTag("ScoreManager")!.GetComponent<ScoreManager>()!;
        keeper.AddScore();
        keeper.AddScore();
        Kill(h);
        h.RunUntil(() => h.FindAny("PopupMenu").activeSelf, 300, "the death popup");

        h.Click(nameof(DeathMenu.ShowDeathMenu));
        Assert.False(h.FindAny("PopupMenu").activeSelf);
        Assert.True(h.FindAny("DeathMenu").activeSelf);
        Assert.Equal("2", h.Get<Text>("FinalScoreText").text);
        // The store held no earlier best, so the best score equals the score of this run.
        Assert.Equal("2", h.Get<Text>("BestScoreText").text);

        h.Click(nameof(DeathMenu.Continue));
        h.Step();
        Assert.Equal(0, ScoreManager.Score);
        Assert.Equal(1f, h.Time.timeScale);
        Assert.False(Player.isPaused);
        // The scene was loaded again, so this is a new player and the killed one is gone.
        var fresh = h.Player();
        Assert.False(fresh.isDead);
        Assert.False(h.FindAny("PopupMenu").activeSelf);
        Assert.Equal(2, h.Prefs.GetInt(PrefKeys.First));
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.PadA)]
    public void Space_or_A_continues_only_while_the_player_is_dead(Key key)
    {
        using var h = RunCoreFixture.Start();
        var firstPlayer = h.Player();
        // A score other than 0 makes the later reset visible, and shows that the key leaves a
        // living player's run alone.
        ScoreManager.Score = 4;
        h.Input.Tap(key);
        h.Step(2);
        Assert.True(firstPlayer != null); // alive: nothing happens
        Assert.Equal(4, ScoreManager.Score);

        Kill(h);
        // The captured player is polled here, since no new scene is loaded before the death.
        h.RunUntil(() => firstPlayer.isDead, 300, "the death");
        h.Step();
        // The popup opens with NEXT focused: the key presses it; on the death menu PLAY AGAIN has the focus.
        h.Input.Tap(key);
        h.Step(2);
        Assert.True(h.FindAny("DeathMenu").activeSelf);
        h.Input.Tap(key);
        h.Step(2);
        Assert.True(firstPlayer == null); // the play scene was loaded again
        Assert.Equal(0, ScoreManager.Score);
        Assert.Equal(1f, h.Time.timeScale);
        Assert.NotSame(firstPlayer, h.Player());
    }

    [Fact]
    public void The_leaderboard_button_opens_the_top_ten_with_the_best_marked_and_escape_closes_it()
    {
        string dir = NewDataDir();
        var me = Environment.UserName;
        var t0 = new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc);
        // Scores run from 10 to 120 in rising order, so the panel has to sort them. Two entries
        // are mine, 20 and 70, and 20 falls outside the top ten.
        var entries = Enumerable.Range(1, 12).Select(i => new LeaderboardEntry(i * 10, i == 7 || i == 2 ? me : "rival" + i, t0.AddDays(i))).ToList();
        File.WriteAllText(Path.Combine(dir, LocalGamesService.FileName),
            LocalGamesService.Serialize(new Dictionary<string, List<LeaderboardEntry>> { ["whirlblade-main"] = entries }));
        using var h = new GameHarness(dataDir: dir, seedStore: GameHarness.NotFirstStart);
        h.Step();
        Kill(h);
        // This death reports a score of 0 as well, which ranks below all seeded entries and shifts
        // none of the rows checked.
        h.RunUntil(() => h.FindAny("PopupMenu").activeSelf, 300, "the death popup");
        h.Click(nameof(DeathMenu.ShowDeathMenu));

        h.Click(nameof(GamesServiceController.ShowLeaderboardUI));
        Assert.Contains("Button Clicked", h.Log);
        Assert.True(h.FindAny("LeaderboardPanel").activeSelf);
        Assert.False(h.FindAny("DeathMenu").activeSelf); // nothing to press behind the panel
        Assert.Equal("120", h.Get<Text>("Score0").text);
        Assert.Equal("1.", h.Get<Text>("Rank0").text);
        Assert.Equal("30", h.Get<Text>("Score9").text); // 12 entries, ten shown
        // Rows count down from 120 in tens, so 70 stands at index (120 - 70) / 10 = 5.
        Assert.Equal(me + "  (best)", h.Get<Text>("Player5").text); // 70 is the best of mine
        Assert.Equal("rival3", h.Get<Text>("Player9").text);
        // The mark belongs to the player's own best entry, not to the top of the table.
        Assert.NotEqual(me + "  (best)", h.Get<Text>("Player0").text);
        Assert.False(h.FindAny("LeaderboardEmpty").activeSelf);

        h.Input.Tap(Key.Escape);
        h.Step();
        Assert.False(h.FindAny("LeaderboardPanel").activeSelf);
        Assert.True(h.FindAny("DeathMenu").activeSelf);
        Assert.Equal(0f, h.Time.timeScale); // Escape closed the panel; it did not set the run going again
        Assert.False(h.FindAny("PausePanel").activeSelf);
        Assert.False(h.Get<Canvas>("ScoreCanvas").enabled);

        // Opened a second time to check the close button, which must lead back to the same menu as
        // Escape.
        h.Click(nameof(GamesServiceController.ShowLeaderboardUI));
        h.Click(nameof(LeaderboardPanel.CloseLeaderboard));
        Assert.False(h.FindAny("LeaderboardPanel").activeSelf);
        Assert.True(h.FindAny("DeathMenu").activeSelf);
    }

    [Fact]
    public void Deaths_report_to_the_leaderboard_of_the_settings()
    {
        string dir = NewDataDir();
        try
        {
            // The engine is built by hand here so that Install can receive settings with another
            // leaderboard id. The inner using disposes it before the file is read and the
            // directory deleted.
            using (var engine = new GameEngine(new EngineOptions { DataDirectory = dir, InputSource = new ScriptedInput() }))
            {
                engine.World.MakeCurrent();
                GameSetup.Install(engine, new GameSettings { LeaderboardId = "weekly" });
                GameHarness.NotFirstStart(engine.Prefs);
                engine.Scenes.LoadSceneImmediately("BASEGAME");
                engine.RunFrame(1f / 60f);
                var player = Player.Instance!;
                engine.CreateObject("Hazard").AddComponent<TouchingHazard>().target = player;
                // At most 300 frames, about 5 s. The assertion after the loop tells a death from a
                // loop that merely ran out.
                for (int i = 0; i < 300 && !player.isDead; i++) engine.RunFrame(1f / 60f);
                Assert.True(player.isDead);
            }
            var boards = LocalGamesService.Parse(File.ReadAllText(Path.Combine(dir, LocalGamesService.FileName)));
            // A single key shows that nothing was also written under the default id.
            Assert.Equal(new[] { "weekly" }, boards.Keys);
            Assert.Single(boards["weekly"]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void With_a_damaged_leaderboard_file_each_press_signs_in_again_and_still_opens_the_screen()
    {
        string dir = NewDataDir();
        File.WriteAllText(Path.Combine(dir, LocalGamesService.FileName), "{ torn");
        using var h = new GameHarness(dataDir: dir, seedStore: GameHarness.NotFirstStart);
        h.Step();
        var games = h.Get<GamesServiceController>("GamesService");
        // The sign-in at the start has already failed on the torn file.
        Assert.False(games.connectedToGamesService);
        Kill(h);
        h.RunUntil(() => h.FindAny("PopupMenu").activeSelf, 300, "the death popup"); // the failed report is dropped quietly
        h.Click(nameof(DeathMenu.ShowDeathMenu));
        // Earlier failures are in the log already, so the test compares the count before and after
        // the press instead of expecting a fixed number.
        int signInsBefore = h.Log.Count(l => l.StartsWith("games service: sign-in failed", StringComparison.Ordinal));

        h.Click(nameof(GamesServiceController.ShowLeaderboardUI));
        Assert.Equal(signInsBefore + 1, h.Log.Count(l => l.StartsWith("games service: sign-in failed", StringComparison.Ordinal)));
        Assert.True(h.FindAny("LeaderboardPanel").activeSelf);
        Assert.True(h.FindAny("LeaderboardEmpty").activeSelf);
        // The torn file no longer stands under its name, and neither the dropped report nor the
        // empty screen has written a new one.
        Assert.False(File.Exists(Path.Combine(dir, LocalGamesService.FileName)));
    }

    [Fact]
    public void Two_deaths_report_two_scores_to_the_same_leaderboard()
    {
        string dir = NewDataDir();
        using var h = new GameHarness(dataDir: dir, seedStore: GameHarness.NotFirstStart);
        h.Step();
        Kill(h);
        // The lambda fetches the player on each poll; after the reload the same expression finds
        // the second player.
        h.RunUntil(() => h.Player().isDead, 300, "the first death");
        h.Click(nameof(DeathMenu.ShowDeathMenu));
        h.Click(nameof(DeathMenu.Continue));
        h.Step();
        h.Engine.FindWithTag("ScoreManager")!.GetComponent<ScoreManager>()!.AddScore();
        // A new hazard is needed, because the first one was aimed at the player of the first run.
        Kill(h);
        h.RunUntil(() => h.Player().isDead, 300, "the second death");

        var boards = LocalGamesService.Parse(File.ReadAllText(Path.Combine(dir, LocalGamesService.FileName)));
        Assert.Equal(new[] { "whirlblade-main" }, boards.Keys);
        // The first run scored nothing and the second one point. Both entries are kept, in the
        // order of the deaths.
        Assert.Equal(new[] { 0L, 1L }, boards["whirlblade-main"].Select(e => e.score));
    }
}
