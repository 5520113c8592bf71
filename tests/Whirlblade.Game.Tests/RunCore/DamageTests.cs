/*
 * Covers what a hit does to the player, from the health lost to the delayed death and what it
 * clears, opens and reports. Tests call TakeDamage directly for a single hit, or let a
 * TouchingHazard keep hitting. A killing hit starts the dying at once, but isDead turns true only
 * some frames later, so tests run the harness until then before they check menus, stored upgrades
 * or the leaderboard. Sounds are counted through the harness.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Enemies;
using Whirlblade.Game.Sound;

namespace Whirlblade.Game.Tests;

public class DamageTests
{
    private static readonly GameSounds Sounds = GameSounds.Shared;

    /// <summary>
    /// The first two rows stand on either side of the limit: 3 health left is silent, 2 left plays
    /// the sound and gives invincibility.
    /// </summary>
    [Theory]
    // max health, health after one hit, invincible after it, hit sounds, dying
    [InlineData(4, 3, false, 0, false)] // above 2 left: silent, no invincibility
    [InlineData(3, 2, true, 1, false)]
    [InlineData(2, 1, true, 1, false)]
    [InlineData(1, 0, false, 1, true)]  // the killing hit gives no invincibility
    public void One_hit_by_remaining_health(int maxHealth, int health, bool invincible, int hitSounds, bool dying)
    {
        using var h = RunCoreFixture.Start();
        var p = h.Player();
        p.maxHealth = p.curHealth = maxHealth;

        p.TakeDamage(1);

        Assert.Equal(health, p.curHealth);
        Assert.Equal(invincible, p.isInvincible);
        Assert.Equal(hitSounds, h.Count(Sounds.PlayerHit));
        // The death effect flag is set inside TakeDamage itself, before any frame runs.
        Assert.Equal(dying, p.deathParticleHasPlayed);
        h.Step(); // the sprite renderer goes at the end of the frame
        Assert.Equal(dying, p.spriteRenderer == null);
        // A dying player is stopped by a speed of 0; a surviving one keeps the speed the scene
        // gave it.
        Assert.Equal(dying ? 0f : BaseGameSceneSpeed, p.speedPC);
    }

    private const float BaseGameSceneSpeed = Scenes.PlayerBuilder.PlayerSpeed;

    [Fact]
    public void The_shield_takes_the_first_hit_and_breaks_again_on_the_killing_hit()
    {
        using var h = RunCoreFixture.Start(p => p.SetInt(PrefKeys.ShieldStatus, 1));
        var p = h.Player();
        var shield = h.FindAny("Shield");
        Assert.True(shield.activeSelf);
        Assert.Equal(2, p.curHealth);
        // The stored flag is already 0 right after the start, so from here on the run depends on
        // the value loaded into the player.
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.ShieldStatus)); // used up by this run

        p.TakeDamage(1);
        // The shield does not absorb the damage: health still falls from 2 to 1, and what breaks
        // is the shield itself.
        Assert.Equal(1, p.curHealth);
        Assert.True(p.isInvincible);
        Assert.True(shield.GetComponent<SpriteShatter>()!.isShattered);
        Assert.Equal(0f, shield.GetComponent<ShieldRotation>()!.speed);
        Assert.Equal(1, h.Count(Sounds.ShieldBreak));
        Assert.NotNull(h.Engine.Find("ShieldBreakEffect"));

        p.TakeDamage(1); // during the invincibility: ignored entirely
        Assert.Equal(1, p.curHealth);
        Assert.Equal(1, h.Count(Sounds.PlayerHit));

        // The hit also froze the clock, so the freeze is waited out before the frames of the
        // invincibility are counted.
        h.WaitOutFreeze();
        h.RunUntil(() => !p.isInvincible, 120, "the end of the invincibility");
        p.TakeDamage(1);
        Assert.Equal(0, p.curHealth);
        Assert.Equal(2, h.Count(Sounds.ShieldBreak)); // the loaded flag stays 1 for the whole run
        Assert.True(p.deathParticleHasPlayed);
    }

    [Fact]
    public void Killing_hits_before_death_replay_the_hit_sound_but_the_death_runs_once()
    {
        using var h = RunCoreFixture.Start();
        var p = h.Player();
        var hazard = h.Engine.CreateObject("Hazard").AddComponent<TouchingHazard>();
        hazard.target = p;

        h.RunUntil(() => p.isDead, 120, "the death");
        int hitsBeforeDeath = hazard.hits;
        // Proves that many hits landed between the killing one and the delayed death; with a
        // single hit the checks below would show little.
        Assert.True(hitsBeforeDeath > 5);
        // One sound for each hit means that none was swallowed by invincibility.
        Assert.Equal(hitsBeforeDeath, h.Count(Sounds.PlayerHit));
        Assert.Equal(1, h.Count(Sounds.PlayerDeath));
        Assert.Single(h.SoundsPlayed, s => s == Sounds.PlayerDeath.Name);
        // Destroyed objects are left out, so this counts the effects that still exist.
        Assert.Equal(1, h.Engine.AllObjects.Count(o => o.IsAlive && o.name == "PlayerDeathEffect"));

        // Even if something sets the clock running again behind the death screen: no second death.
        h.Time.timeScale = 1;
        h.StepSeconds(2);
        Assert.Equal(1, h.Count(Sounds.PlayerDeath));
        var service = (LocalGamesService)GamesService.Active!;
        Assert.Single(service.Entries(GameSettings.Current.LeaderboardId)); // one death, one report
        Assert.True(h.FindAny("PopupMenu").activeSelf);
    }

    /// <summary>
    /// The stored value picks the screen: 0 opens the popup, 1 the death menu, and another value
    /// such as 7 neither of them.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(7, false, false)]
    public void Death_clears_the_run_upgrades_and_opens_the_popup_or_the_death_menu(int permanentDoubleGold, bool popup, bool menu)
    {
        using var h = RunCoreFixture.Start(p =>
        {
            p.SetInt(PrefKeys.DoubleDurability, 1);
            p.SetInt(PrefKeys.ShieldStatus, 1);
            p.SetInt(PrefKeys.DoubleScore, 1);
            p.SetInt(PrefKeys.PermanentDoubleGoldUpgrade, permanentDoubleGold);
        });
        var p = h.Player();
        // The seeded upgrades can start the player with more health, so it is set to 1 to make the
        // next hit the killing one.
        p.curHealth = 1;
        p.isInvincible = false;
        p.TakeDamage(1);
        Assert.False(p.isDead); // dying: still counted alive until the delayed death
        h.RunUntil(() => p.isDead, 120, "the death");

        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.DoubleDurability));
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.ShieldStatus));
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.DoubleScore));
        Assert.Equal(popup, h.FindAny("PopupMenu").activeSelf);
        Assert.Equal(menu, h.FindAny("DeathMenu").activeSelf);
        Assert.Equal(0f, h.Time.timeScale);
        Assert.True(Player.isPaused);
        Assert.False(p.shieldBuffActive);
        Assert.False(h.FindAny("Experience_Bar").activeSelf);
        Assert.False(h.Get<Canvas>("ScoreCanvas").enabled);
    }

    [Fact]
    public void Death_removes_every_live_bomb()
    {
        using var h = RunCoreFixture.Start();
        // A bare object is enough, because death finds bombs through the activeBombs list and not
        // by their components.
        var bomb = h.Engine.CreateObject("Bomb");
        GameController.Instance!.activeBombs.Add(bomb);
        var p = h.Player();
        p.TakeDamage(p.curHealth);
        h.RunUntil(() => p.isDead, 120, "the death");
        // Destruction takes effect at the end of a frame, so one more frame must pass.
        h.Step();
        // The local variable still holds its reference. The engine's own equality makes a
        // destroyed object equal to null, which is why this is not Assert.Null.
        Assert.True(bomb == null);
        Assert.Empty(GameController.Instance!.activeBombs);
    }
}
