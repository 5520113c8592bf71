/*
 * Tests the experience bar: what a kill adds, when the level rises, how the requirement grows and
 * what is stored. Most tests seed the store before the start, because the bar and the player load
 * their values from it, then call AddExperience or LevelUP_Scenario directly in place of real
 * kills. Level and requirement change within the call, while the level text, the fill and the
 * stored experience follow in later frames. At level 15 the growth ends and experience is no
 * longer stored.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game.Tests;

public class ExperienceTests
{
    /// <summary>
    /// The first requirement is 60, so 6 * 10 and 5 * 12 both reach it exactly and leave no
    /// surplus.
    /// </summary>
    [Theory]
    [InlineData(0, 6)] // Knight, Elf, Phantom: 10 a kill
    [InlineData(1, 5)] // Wizard: 12 a kill
    public void From_a_fresh_store_the_first_level_up_comes_at_60_experience(int wizard, int killsToLevel)
    {
        using var h = RunCoreFixture.Start(p => p.SetInt(PrefKeys.IsWizardActive, wizard));
        var bar = h.Get<Experience_Bar_Script>("Experience_Bar");
        var p = h.Player();
        int start = p.Player_Level;

        // Stops one kill short, at 50 or 48 experience, to show that the level does not rise
        // early.
        for (int kill = 1; kill < killsToLevel; kill++) bar.AddExperience();
        Assert.Equal(start, p.Player_Level);
        bar.AddExperience();

        Assert.Equal(start + 1, p.Player_Level);
        Assert.Equal(start + 1, h.Prefs.GetInt(PrefKeys.Player_Level));
        // The requirement grows by a quarter: 60 * 1.25 = 75.
        Assert.Equal(75f, bar.Max_XP);
        Assert.Equal(75f, h.Prefs.GetFloat(PrefKeys.Max_XP));
        Assert.Equal(0f, bar.Current_XP);
        Assert.Equal(0f, bar.Mask!.fillAmount); // the bar drops back at once
        Assert.Contains(wizard == 1 ? "Wizard is active" : "knight not active", h.Log);
        // The text and the banner are checked only after a frame has run.
        h.Step();
        Assert.Equal("LEVEL " + (start + 1), h.Get<Text>("LevelText").text);
        Assert.True(h.FindAny("LevelUpCanvas").activeSelf);
        Assert.Contains("Your new level is: " + (start + 1), h.Log);
    }

    [Fact]
    public void The_surplus_carries_over_into_the_next_level()
    {
        using var h = RunCoreFixture.Start(p =>
        {
            p.SetInt(PrefKeys.IsWizardActive, 1);
            p.SetFloat(PrefKeys.Current_XP, 72);
            p.SetFloat(PrefKeys.Max_XP, 75);
        });
        var bar = h.Get<Experience_Bar_Script>("Experience_Bar");
        bar.AddExperience();
        // A wizard's kill adds 12: 72 + 12 = 84, and 84 - 75 leaves 9. The next requirement is 75
        // * 1.25 = 93.75.
        Assert.Equal(9f, bar.Current_XP);
        Assert.Equal(93.75f, bar.Max_XP);
        h.Step();
        Assert.Equal(9f, h.Prefs.GetFloat(PrefKeys.Current_XP)); // stored every frame below level 15
    }

    [Fact]
    public void The_requirement_grows_step_by_step_in_single_precision_up_to_the_cap()
    {
        using var h = RunCoreFixture.Start();
        var bar = h.Get<Experience_Bar_Script>("Experience_Bar");
        var p = h.Player();
        float expected = 60f;
        while (p.Player_Level < 14)
        {
            bar.Current_XP = bar.Max_XP;
            bar.LevelUP_Scenario();
            // Written as the same single-precision sum, step by step, because the comparison has
            // no tolerance; a power of 1.25 could round differently.
            expected += expected * 0.25f;
            Assert.Equal(expected, bar.Max_XP);
        }
        h.Step();
        float storedBefore = h.Prefs.GetFloat(PrefKeys.Current_XP);

        // The kill that reaches 15 stores the level, but the experience of the frame before stays stored.
        bar.Current_XP = bar.Max_XP - 5;
        bar.AddExperience();
        Assert.Equal(15, p.Player_Level);
        Assert.Equal(15, h.Prefs.GetInt(PrefKeys.Player_Level));
        // Fourteen rises from the first requirement: 60 * 1.25^14 is about 1364.2421.
        Assert.Equal(1364.2421f, bar.Max_XP, 0.0001f);
        h.Step();
        Assert.Equal(storedBefore, h.Prefs.GetFloat(PrefKeys.Current_XP));
    }

    [Fact]
    public void At_level_15_the_bar_is_full_and_kills_give_nothing()
    {
        using var h = RunCoreFixture.Start(p =>
        {
            p.SetInt(PrefKeys.Player_Level, 15);
            p.SetFloat(PrefKeys.Current_XP, 3);
            p.SetFloat(PrefKeys.Max_XP, 1364.2421f);
        });
        var bar = h.Get<Experience_Bar_Script>("Experience_Bar");
        // The stored 3 is not shown: at the cap the current value is set to the maximum on
        // loading.
        Assert.Equal(bar.Max_XP, bar.Current_XP);
        h.Step();
        // The fill moves in steps and may end slightly above 1, so only the lower limit is
        // checked.
        Assert.True(bar.Mask!.fillAmount >= 1f);

        bar.AddExperience();
        h.Step();
        Assert.Equal(15, h.Player().Player_Level);
        Assert.Equal(bar.Max_XP, bar.Current_XP);
        Assert.Equal(3f, h.Prefs.GetFloat(PrefKeys.Current_XP)); // no longer stored
        Assert.Equal("LEVEL 15", h.Get<Text>("LevelText").text);
    }

    [Theory]
    [InlineData(2, false)]  // another stored value: a kill gives nothing
    [InlineData(0, true)]   // a dying player, dead since the delayed death ran
    public void No_experience_for_other_wizard_values_or_after_death(int wizard, bool dead)
    {
        using var h = RunCoreFixture.Start(p => p.SetInt(PrefKeys.IsWizardActive, wizard));
        var bar = h.Get<Experience_Bar_Script>("Experience_Bar");
        // Set directly after the start, so the row tests the check in AddExperience without
        // running a death.
        h.Player().isDead = dead;
        bar.AddExperience();
        Assert.Equal(0f, bar.Current_XP);
    }

    [Fact]
    public void The_fill_rises_towards_the_experience_over_frames()
    {
        using var h = RunCoreFixture.Start(p => p.SetFloat(PrefKeys.Current_XP, 30));
        h.Step();
        h.Get<WeaponManager>("Player").DisableWeapons(); // no kills: the whirling sword would add experience
        var mask = h.Get<Experience_Bar_Script>("Experience_Bar").Mask!;
        float last = mask.fillAmount;
        h.Step();
        Assert.True(mask.fillAmount > last);
        h.StepSeconds(3);
        // The target is 30 / 60 = 0.5. The last step can pass it by at most 31 / 60 of a sixtieth,
        // about 0.0086.
        Assert.InRange(mask.fillAmount, 0.5f, 0.5f + 1f / 60f * 31f / 60f); // at most one step past 30/60
    }

    [Fact]
    public void A_second_level_up_banner_is_hidden_when_the_first_sequence_ends()
    {
        using var h = RunCoreFixture.Start();
        var bar = h.Get<Experience_Bar_Script>("Experience_Bar");
        var banner = h.FindAny("LevelUpCanvas");
        bar.Current_XP = bar.Max_XP;
        bar.LevelUP_Scenario();
        h.StepSeconds(1.5f);
        bar.Current_XP = bar.Max_XP;
        bar.LevelUP_Scenario();
        // Now 3.1 s have passed since the first level-up but only 1.6 s since the second, and the
        // banner they share is already hidden.
        h.StepSeconds(1.6f);
        Assert.False(banner.activeSelf);
    }
}
