/*
 * Checks how kills become points and how a run's score enters the stored top three, through a
 * continue and a progress reset as well. The tests start a play scene with chosen preference
 * values, add kills through the score keeper or set the static ScoreManager.Score, and step frames
 * so that the keeper can bring the table up to date. They then read the preference store and the
 * texts on screen. The popup and best-score label tests drive those components directly in the
 * same kind of scene.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Ui;
using static Whirlblade.Game.Tests.StartedRun;

namespace Whirlblade.Game.Tests;

public class ScoreTests
{
    /// <summary>
    /// Marks a key the store does not hold, in seeded and expected tables alike. 0 cannot do this,
    /// because a run with no kills can be stored as 0.
    /// </summary>
    private const int Absent = -1;

    /// <summary>
    /// An absent place is left unwritten instead of stored as -1, so HasKey answers as it would on
    /// a fresh store.
    /// </summary>
    private static void Seed(PreferenceStore p, int first, int second, int third)
    {
        if (first != Absent) p.SetInt(PrefKeys.First, first);
        if (second != Absent) p.SetInt(PrefKeys.Second, second);
        if (third != Absent) p.SetInt(PrefKeys.Third, third);
    }

    /// <summary>
    /// Asks HasKey first, so a missing key cannot pass for a stored score.
    /// </summary>
    private static int Stored(GameHarness h, string key) => h.Prefs.HasKey(key) ? h.Prefs.GetInt(key) : Absent;

    /// <summary>
    /// The run is in the table while its score still grows, so its own entry must move up without
    /// leaving copies behind. With 10, 6, 2 stored and 12 kills, it passes 2 at three points, 6 at
    /// seven and 10 at eleven, and the end is 12, 10, 6.
    /// </summary>
    [Theory]
    // stored table before the run, the run's kills (1 point each), the table after it
    [InlineData(Absent, Absent, Absent, 5, 5, Absent, Absent)] // first run on a fresh store
    [InlineData(5, Absent, Absent, 3, 5, 3, Absent)]           // a lower second run
    [InlineData(10, 6, 2, 12, 12, 10, 6)]                      // passes the best: everything moves down one
    [InlineData(10, 6, 2, 8, 10, 8, 6)]                        // passes the second
    [InlineData(10, 6, 2, 4, 10, 6, 4)]                        // passes the third only
    [InlineData(10, 6, 2, 1, 10, 6, 2)]                        // below the table
    [InlineData(10, 6, 2, 10, 10, 10, 6)]                      // a tie does not pass
    public void The_run_is_one_entry_of_a_true_top_three(int first, int second, int third, int kills, int newFirst, int newSecond, int newThird)
    {
        using var h = RunCoreFixture.Start(p => Seed(p, first, second, third));
        var keeper = h.Engine.FindWithTag("ScoreManager")!.GetComponent<ScoreManager>()!;
        for (int i = 0; i < kills; i++)
        {
            keeper.AddScore();
            // A frame after each kill lets the keeper see each score on the way up, not just the
            // final one.
            h.Step();
        }
        Assert.Equal(kills, ScoreManager.Score);
        Assert.Equal(newFirst, Stored(h, PrefKeys.First));
        Assert.Equal(newSecond, Stored(h, PrefKeys.Second));
        Assert.Equal(newThird, Stored(h, PrefKeys.Third));
        Assert.Equal(kills.ToString(), h.Get<Text>("FinalScoreText").text);
    }

    [Fact]
    public void Continue_keeps_the_finished_run_in_the_table()
    {
        using var h = RunCoreFixture.Start(p => Seed(p, 3, Absent, Absent));
        var keeper = h.Engine.FindWithTag("ScoreManager")!.GetComponent<ScoreManager>()!;
        for (int i = 0; i < 5; i++) keeper.AddScore();
        h.Step();
        h.Get<DeathMenu>("DeathMenuController").Continue(); // Score back to 0 before the scene reloads
        h.Step(2);
        Assert.Equal(0, ScoreManager.Score);
        // The finished run's 5 must survive the reset of Score to 0. If the keeper took that 0 for
        // the same run's new score, the 5 would drop out of the table.
        Assert.Equal(5, Stored(h, PrefKeys.First));
        Assert.Equal(3, Stored(h, PrefKeys.Second));
        Assert.Equal(Absent, Stored(h, PrefKeys.Third));
    }

    [Theory]
    [InlineData(0, 1, "+1", false)]
    [InlineData(1, 2, "+2", true)]
    [InlineData(5, 0, "?", false)] // any other flag: no points, the scene's text, the indicator as the scene has it
    public void Each_kill_scores_by_the_double_score_flag(int flag, int points, string popupText, bool indicator)
    {
        using var h = RunCoreFixture.Start(p => p.SetInt(PrefKeys.DoubleScore, flag));
        var keeper = h.Engine.FindWithTag("ScoreManager")!.GetComponent<ScoreManager>()!;
        Assert.Equal("0", h.Get<Text>("ScoreText").text); // the scene's text until the first kill
        keeper.AddScore();
        // No step lies between the kill and these checks: AddScore itself must update the score,
        // the label and the indicator.
        Assert.Equal(points, ScoreManager.Score);
        Assert.Equal(points.ToString(), h.Get<Text>("ScoreText").text);
        Assert.Equal(indicator, h.FindAny("DoubleScoreUI").activeSelf);

        var popup = h.Engine.CreateObject("ScorePopup");
        var canvas = popup.AddComponent<Canvas>();
        var text = popup.CreateChild("Text").AddComponent<Text>();
        // This mark stays only if the component leaves the text alone, which is what the row with
        // flag 5 expects.
        text.text = "?";
        var remove = popup.AddComponent<RemoveScoreText>();
        remove.Score = text;
        h.Step();
        Assert.Equal(popupText, text.text);
        _ = canvas;
    }

    [Fact]
    public void A_score_popup_ages_in_scaled_time_only()
    {
        using var h = RunCoreFixture.Start();
        var popup = h.Engine.CreateObject("ScorePopup");
        popup.AddComponent<RemoveScoreText>().lifetime = 0.5f;
        h.Step();
        h.Time.timeScale = 0;
        // Two seconds is four times the lifetime, so a popup that aged in real time would be gone
        // by now.
        h.StepSeconds(2);
        Assert.True(popup != null);
        h.Time.timeScale = 1;
        h.StepSeconds(0.55f);
        // The variable still holds a reference; the engine's comparison treats a destroyed object
        // as null.
        Assert.True(popup == null);
    }

    [Fact]
    public void The_best_score_label_shows_the_stored_best_once_there_is_one()
    {
        // Built without the fixture, whose first step would fill the empty table before the "-"
        // could be checked.
        using var h = new GameHarness(seedStore: GameHarness.NotFirstStart);
        var best = h.Get<Leaderboards>("DeathBox");
        best.highscore1!.text = "-";
        best.Leaderboard();
        Assert.Equal("-", best.highscore1.text); // fresh store: the scene's text
        h.Step(); // the score keeper's first frame puts the run in the empty table
        best.Leaderboard();
        Assert.Equal("0", best.highscore1.text);
        h.Prefs.SetInt(PrefKeys.First, 42);
        best.Leaderboard();
        Assert.Equal("42", best.highscore1.text);
        Assert.Equal(42, best.topScore);
    }

    /// <summary>The score keeper used to write the table it read at the run's start back on its next frame.</summary>
    [Fact]
    public void After_RESET_the_store_holds_no_high_score_but_what_a_later_run_earns()
    {
        using var h = Run(p =>
        {
            p.SetInt(PrefKeys.First, 30);
            p.SetInt(PrefKeys.Second, 20);
            p.SetInt(PrefKeys.Third, 10);
        });
        // 25 belongs between the stored 30 and 20, so this run has a table entry of its own before
        // the reset.
        ScoreManager.Score = 25;
        h.Step();
        var player = ThePlayer(h);
        KillNow(player);
        h.RunUntil(() => player.isDead, 120, "the death");
        h.Click(nameof(DeathMenu.ShowDeathMenu));
        h.Click(nameof(ShopManager.openShop));
        h.Click("AskResetProgress");
        h.Click(nameof(ShopManager.ResetProgress));
        // Thirty frames give the keeper many chances to write old scores back while the shop is
        // still open.
        h.Step(30);
        foreach (var key in new[] { PrefKeys.First, PrefKeys.Second, PrefKeys.Third })
            Assert.False(h.Prefs.HasKey(key), key + " came back");

        h.Click(nameof(ShopManager.exitShop));
        h.Click(nameof(DeathMenu.Continue));
        h.Step(2);
        ScoreManager.Score = 3;
        h.Step(2);
        Assert.Equal(3, h.Prefs.GetInt(PrefKeys.First));
        // Only the new run's 3 may be there: an old score coming back would fill this place or
        // push the 3 out of the first.
        Assert.False(h.Prefs.HasKey(PrefKeys.Second));
    }
}
