/*
 * Covers the goals from their JSON file up to the screen. The first tests use GoalBook alone:
 * load, offer a value, save, load again, also with damaged files and links in the way. The later
 * ones play runs, where kills counted in RunStats reach the book through the scene's tracker, and
 * check the call-out, the final list, replays and the scratch store. They share only a temp
 * folder, which the constructor makes and Dispose removes.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Goals;
using Whirlblade.Game.Replays;
using Whirlblade.Game.Tests.Replays;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Tests.Menus;

/// <summary>The goals: their file in the data folder, the call-out when one is reached, GAME OVER's list.</summary>
public sealed class GoalTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets a folder of its own and no
    /// goals file leaks from one to the next.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "wb-goals-" + Guid.NewGuid().ToString("N"));
    private string File_ => Path.Combine(dir, GoalBook.FileName);

    public GoalTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); // a harness on it removes it already
    }

    /// <summary>
    /// Single throws on an unknown or doubled id, so a renamed goal fails here and not as a
    /// puzzling zero later.
    /// </summary>
    private static Goal G(string id) => Goal.All.Single(g => g.Id == id);

    [Fact]
    public void The_book_keeps_the_best_of_each_goal_and_reads_back_what_it_wrote()
    {
        var book = GoalBook.Load(dir, _ => { });
        // Offer answers whether the value beat the stored best: 34 beats nothing stored, 20 does
        // not beat 34. The later 40 is a new best but still short of 50, so after reloading only
        // survive-60, with 75, counts as reached.
        Assert.True(book.Offer(G("kills-50"), 34));
        Assert.False(book.Offer(G("kills-50"), 20)); // a worse run keeps the best
        Assert.True(book.Offer(G("survive-60"), 75));
        Assert.True(book.Save());
        book.Offer(G("kills-50"), 40);
        book.Save(); // over a backup

        var again = GoalBook.Load(dir, _ => { });
        Assert.Equal(40, again.Best(G("kills-50")));
        Assert.True(again.Reached(G("survive-60")));
        Assert.False(again.Reached(G("kills-50")));
        Assert.Equal(1, again.ReachedCount);
        Assert.Equal(EntryKind.File, SafeFile.KindOf(File_ + ".bak"));
    }

    /// <summary>
    /// The first file is usable: 12 is kept and the other three entries, an unknown id, a negative
    /// number and a text, cost one log line each. The third is valid JSON but has no version, so it
    /// is refused whole like the unreadable one: its 12 is not taken, and one line is logged.
    /// </summary>
    [Theory]
    [InlineData("""{"version": 1, "best": {"kills-50": 12, "no-such-goal": 3, "wave-10": -4, "gold-20": "lots"}}""", 12, 3)]
    [InlineData("""not json at all""", 0, 1)]
    [InlineData("""{"best": {"kills-50": 12}}""", 0, 1)]
    public void A_file_with_strange_entries_or_no_goals_file_at_all_is_read_as_far_as_it_goes(string text, int kills, int logLines)
    {
        File.WriteAllText(File_, text);
        var log = new List<string>();
        var book = GoalBook.Load(dir, log.Add);
        Assert.Equal(kills, book.Best(G("kills-50")));
        Assert.Equal(0, book.Best(G("wave-10")));
        Assert.Equal(logLines, log.Count);
        // A damaged file is set aside, not overwritten in place.
        if (kills == 0) Assert.Single(Directory.GetFiles(dir, GoalBook.FileName + ".corrupt-*"));
    }

    [Fact]
    public void A_link_planted_at_the_goals_names_is_never_followed()
    {
        string outside = Path.Combine(dir, "outside");
        Directory.CreateDirectory(outside);
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        string data = Path.Combine(dir, "data");
        foreach (var name in new[] { GoalBook.FileName + ".tmp", GoalBook.FileName + ".bak" })
        {
            File.WriteAllText(Path.Combine(outside, name), "precious");
            // Creating links on Windows needs developer mode or a special privilege; without it
            // the test stops here with an exception.
            File.CreateSymbolicLink(Path.Combine(data, name), Path.Combine(outside, name));
        }
        var book = GoalBook.Load(data, _ => { });
        book.Offer(G("kills-50"), 5);
        // The first save starts without a goals file, the second finds one in place, so both ways
        // of saving meet the links. The last assertion shows that saving still worked and was not
        // merely given up.
        book.Save();
        book.Offer(G("kills-50"), 6);
        book.Save();
        foreach (var name in new[] { GoalBook.FileName + ".tmp", GoalBook.FileName + ".bak" })
            Assert.Equal("precious", File.ReadAllText(Path.Combine(outside, name)));
        Assert.Equal(6, GoalBook.Load(data, _ => { }).Best(G("kills-50")));
    }

    [Fact]
    public void A_goal_reached_in_a_run_is_called_out_with_its_badge_kept_at_once_and_listed_on_GAME_OVER()
    {
        // The stored best is one short of the goal and survive-60 is already reached. The new goal
        // therefore makes two reached, the 2 in the "2/12" of the title below.
        File.WriteAllText(File_, """{"version": 1, "best": {"kills-50": 49, "survive-60": 60}}""");
        using var h = RunCoreFixture.Start(dataDir: dir, enemies: false);
        var tracker = h.Get<GoalTracker>("Goals");
        for (int i = 0; i < 50; i++) RunStats.CountKill();
        h.Step();
        var line = h.FindAny("GoalCalloutText").GetComponent<Text>()!;
        Assert.Equal("GOAL: 50 KILLS IN A RUN", line.text);
        Assert.True(line.enabled && h.FindAny("GoalBadge").GetComponent<Image>()!.enabled);
        // Read from disk while the run is still going: the best is saved when the goal is reached,
        // not at the run's end.
        Assert.Equal(50, GoalBook.Load(dir, _ => { }).Best(G("kills-50")));

        h.Player().TakeDamage(1);
        h.Time.timeScale = 1;
        h.RunUntil(() => tracker.finished, 120, "the run's end");
        Assert.Equal("GOALS 2/12", h.FindAny("GoalsTitle").GetComponent<Text>()!.text);
        // The list's objects are numbered by the goal's place in Goal.All, so the row is looked up
        // and stays right if goals are reordered.
        int row = Array.IndexOf(Goal.All, G("kills-50"));
        Assert.Equal("NEW!", h.FindAny("GoalProgress" + row).GetComponent<Text>()!.text);
        // The goal's 300 seconds are shown as 5:00. The 60 stored under survive-60 does not count
        // toward it.
        Assert.Equal("0:00/5:00", h.FindAny("GoalProgress" + Array.IndexOf(Goal.All, G("survive-300"))).GetComponent<Text>()!.text);
        Assert.Equal(Whirlblade.Game.Art.GameArt.Shared.GoalBadge, h.FindAny("GoalBadge" + row).GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void Runs_with_a_goals_file_verify_where_no_such_file_is()
    {
        // What the goals show comes from their file, not from the run's start: the state hash leaves it out.
        File.WriteAllText(File_, """{"version": 1, "best": {"kills-50": 3, "survive-60": 60, "gold-20": 19}}""");
        var runs = ReplayFixture.Session(ReplayFixture.WanderingScript(7, 120), 110 * 60, seed: 7, dataDir: dir, seedStore: GameHarness.NotFirstStart);
        // Without a recorded run the loop below would check nothing and the test would pass.
        Assert.NotEmpty(runs);
        foreach (var run in runs)
        {
            // Verify is handed only the replay, not the folder, so it plays without the stored
            // bests. If they entered the state hash, the outcome would differ from Verified.
            var v = ReplayVerifier.Verify(run.Replay!);
            Assert.True(v.Outcome == VerifyOutcome.Verified, $"{v.Outcome} {v.Detail}");
        }
    }

    [Fact]
    public void The_demo_on_a_scratch_store_keeps_no_goals()
    {
        using var h = RunCoreFixture.Start(dataDir: dir, enemies: false);
        // The scratch store has to be in place before the scene loads, since the play scene is
        // built on it.
        h.Prefs.BeginScratch();
        // As the attract screen builds it: a fresh play scene on the scratch store.
        h.Engine.Scenes.LoadSceneImmediately("BASEGAME");
        h.Step();
        // Sixty kills pass the goal of 50, which in a normal run puts the file on disk within a
        // frame, so its absence afterwards means something.
        for (int i = 0; i < 60; i++) RunStats.CountKill();
        h.Step(2);
        Assert.False(File.Exists(File_));
        h.Prefs.EndScratch();
    }
}
