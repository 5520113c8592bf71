using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Scenes;
using Whirlblade.Game.Ui;

namespace Whirlblade.Game.Tests.Menus;

public class RunStatsTests
{
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(59.9f, "0:59")]
    [InlineData(83f, "1:23")]
    [InlineData(3725f, "1:02:05")]
    [InlineData(-4f, "0:00")]
    public void Clock_shows_whole_minutes_and_seconds(float seconds, string shown) => Assert.Equal(shown, RunStats.Clock(seconds));

    [Theory]
    [InlineData(new int[0], 3, true)]           // an empty table: any score above 0 is the best
    [InlineData(new[] { 9, 8, 7 }, 7, false)]
    [InlineData(new[] { 9, 8, 7 }, 8, false)]   // a place in the top three, but BEST beside it says 9
    [InlineData(new[] { 9, 8, 7 }, 9, false)]   // a tie with the best is not a new one
    [InlineData(new[] { 9, 8, 7 }, 10, true)]
    [InlineData(new int[0], 0, false)]          // nothing scored, nothing to celebrate
    public void Death_screens_show_time_kills_score_gold_and_new_best_only_above_the_best(int[] table, int score, bool newBest)
    {
        string[] keys = { PrefKeys.First, PrefKeys.Second, PrefKeys.Third };
        using var h = RunCoreFixture.Start(p => { for (int i = 0; i < table.Length; i++) p.SetInt(keys[i], table[i]); }, enemies: false);
        h.StepSeconds(3f);
        ScoreManager.Score = score;
        RunStats.CountKill();
        RunStats.CountKill();
        GoldScript.goldThisRun = 4;
        h.Step();
        var stats = h.Get<RunStats>("ScoreManager");
        float hitAfter = h.Time.time - stats.runStartTime;
        h.Player().TakeDamage(1);
        h.Time.timeScale = 1;
        h.RunUntil(() => h.Player().popupMenu!.activeSelf || h.Player().deathMenu!.activeSelf, 120, "the death screens");
        h.Step();

        // Survived ends at the killing hit: neither the dying half second nor the stopped time after
        // it counts, and the run's replay claims the same time.
        Assert.InRange(hitAfter, 3f, 3.1f);
        Assert.Equal(hitAfter, stats.secondsSurvived);
        var replay = Whirlblade.Game.Replays.RunRecorder.Current!.LastRun!.Header;
        Assert.Equal(Whirlblade.Game.Replays.RunEnding.Death, replay.Ending);
        Assert.Equal(stats.secondsSurvived, replay.SurvivedSeconds);
        Assert.Equal("TIME 0:03   KILLS 2   SCORE " + score, stats.popupLine!.text);
        Assert.Equal("TIME 0:03   KILLS 2   GOLD 4", stats.deathMenuLine!.text);
        Assert.Equal(newBest, h.FindAny("PopupNewBest").activeSelf);
        Assert.Equal(newBest, h.FindAny("DeathNewBest").activeSelf);

        // The way on clears the run's gold; what the screens show was taken at the death and stays.
        GoldScript.goldThisRun = 0;
        h.Step(5);
        Assert.Equal("TIME 0:03   KILLS 2   GOLD 4", stats.deathMenuLine.text);
    }

    [Theory]
    [InlineData(15, 2, "", "35 G to the Throwing Daggers")]                 // the Wizard waits for level 5
    [InlineData(15, 5, "", "35 G to the Wizard")]
    [InlineData(60, 5, "", "Enough gold for the Wizard: see the SHOP")]
    [InlineData(60, 1, "IsThrowingDaggerWeaponPurchased", "The Wizard unlocks at level 5")]
    [InlineData(0, 5, "IsWizardPurchased", "50 G to the Throwing Daggers")]
    public void The_death_screens_say_how_far_the_gold_is_from_the_next_good(int gold, int level, string bought, string line)
    {
        var prefs = new PreferenceStore(null, _ => { });
        if (bought != "") prefs.SetInt(bought, 1);
        Assert.Equal(line, NextGood.Line(prefs, gold, level));
        foreach (var g in Catalog.LastingGoods) prefs.SetInt(g.PurchasedKey!, 1);
        Assert.Equal("", NextGood.Line(prefs, gold, level));
    }

    /// <summary>The next good's line is the wallet's and the purchases' of now: a buy in the shop changes what the death menu shows on its return.</summary>
    [Fact]
    public void The_next_good_line_follows_a_purchase_in_the_shop()
    {
        using var f = new Economy.ShopFixture(gold: 70, level: 2);
        var h = f.H;
        h.Time.timeScale = 1;
        f.Player.TakeDamage(1);
        h.RunUntil(() => f.Player.isDead, 120, "the death");
        h.Step();
        var popupLine = h.FindAny("PopupNextGood").GetComponent<Text>()!;
        var deathLine = h.FindAny("DeathNextGood").GetComponent<Text>()!;
        Assert.Equal("Enough gold for the Throwing Daggers: see the SHOP", popupLine.text);
        h.Click("ShowDeathMenu");
        h.Click("openShop");
        h.Click("OpenWeaponShop");
        h.Click("PurchaseThrowingDaggerWeapon");
        h.Click("backToShopMenu");
        h.Click("exitShop");
        h.Step(2);

        Assert.True(h.FindAny("DeathMenu").activeSelf);
        string now = NextGood.Line(h.Prefs, ShopManager.goldAmount, f.Player.Player_Level);
        Assert.DoesNotContain("Throwing Daggers", now);
        Assert.Equal(now, deathLine.text);
        Assert.Equal(now, popupLine.text);
    }
}
