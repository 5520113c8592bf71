/*
 * Checks which weapons are switched on after the stored loadout is applied and after the manager's
 * bulk switches. Run seeds the preferences and builds the play scene, and On then lists the active
 * weapons as one string to compare. All weapons are on at load, so a test must step twice before
 * the loadout's choice shows.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game.Tests.Weapons;

public class WeaponManagerTests
{
    /// <summary>
    /// On lists names in this order, these before the timed ones, so expected strings must follow
    /// it.
    /// </summary>
    private static readonly string[] Melee = { "Dagger", "Sword", "Axe", "Baguette" };
    private static readonly string[] Timed = { "ThrowingDagger", "Shuriken", "Staff", "Flamethrower" };

    private static string On(GameHarness h) =>
        string.Join(" ", Melee.Concat(Timed).Where(n => h.FindAny(n).activeSelf));

    /// <summary>
    /// Takes "Key=value" pairs parted by spaces and stores them before the scene is built. An empty
    /// string stores none of them.
    /// </summary>
    private static GameHarness Run(string keys)
    {
        return WeaponsFixture.PlayScene(prefs =>
        {
            foreach (var kv in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = kv.Split('=');
                prefs.SetInt(parts[0], int.Parse(parts[1]));
            }
        });
    }

    /// <summary>
    /// The sword is what remains when no other key is exactly 1, so its own key changes nothing:
    /// set together with the baguette's, the baguette still wins.
    /// </summary>
    [Theory]
    [InlineData("", "Sword")]
    [InlineData("IsDefaultSwordActive=1", "Sword")]
    [InlineData("IsThrowingDaggerActive=1", "ThrowingDagger")]
    [InlineData("IsShurikenActive=1 IsFlamethrowerActive=1", "Flamethrower")] // later keys win
    [InlineData("IsBaguetteActive=1 IsStaffActive=1", "Staff")]
    [InlineData("IsBaguetteActive=1 IsDefaultSwordActive=1", "Baguette")]
    [InlineData("IsThrowingDaggerActive=2", "Sword")] // only exactly 1 selects
    public void The_run_starts_with_the_weapon_the_stored_loadout_selects(string keys, string expected)
    {
        using var h = Run(keys);
        Assert.Equal("Dagger Sword Axe Baguette ThrowingDagger Shuriken Staff Flamethrower", On(h)); // all on at load
        h.Step(2); // the loadout runs 0.01 s into the run
        Assert.Equal(expected, On(h));
        // Only the melee weapons are read as a Weapon here; they must start with full durability
        // and normal swing speed.
        if (Melee.Contains(expected))
        {
            var w = h.Get<Weapon>(expected);
            Assert.Equal(w.weaponStats!.durability, w.durability);
            Assert.Equal(1f, w.anim![w.animName]!.speed);
        }
    }

    [Fact]
    public void A_run_that_starts_with_the_throwing_daggers_has_no_weapon_after_their_fifteen_seconds()
    {
        using var h = Run("IsThrowingDaggerActive=1");
        h.Step(2);
        var thrower = h.Get<ThrowingDagger>("ThrowingDagger");
        Assert.True(thrower.daggerEnabled);
        // 15 s of countdown plus 4 s to make up for the throwing frames.
        h.StepSeconds(19f); // the frames that throw do not count down
        Assert.True(thrower.timeRemaining <= 0);
        Assert.False(h.FindAny("DaggerUI").activeSelf);
        Assert.Equal("ThrowingDagger", On(h)); // spent but still on: nothing brings a melee weapon back
    }

    [Fact]
    public void AllWeapons_swings_dagger_sword_and_axe_fresh_and_ChaosMode_switches_on_everything_as_it_is()
    {
        using var h = Run("");
        h.Step(2);
        var manager = h.Get<WeaponManager>("Player");
        var dagger = h.Get<Weapon>("Dagger");
        // Worn on purpose, so full durability after AllWeapons proves that it was refreshed.
        dagger.durability = 2;
        // Puts a timed weapon in hand, which AllWeapons must switch off.
        manager.Equip(Catalog.IceStaff);

        manager.AllWeapons();
        Assert.Equal("Dagger Sword Axe", On(h));
        foreach (var name in new[] { "Dagger", "Sword", "Axe" })
        {
            var w = h.Get<Weapon>(name);
            Assert.Equal(w.weaponStats!.durability, w.durability);
        }

        // A broken, red sword that has switched itself off comes back as it is: its next contact breaks it again.
        var sword = h.Get<Weapon>("Sword");
        // Sets by hand the state a break leaves behind: 1 point, red, switched off. ChaosMode must
        // change only the last.
        sword.durability = 1;
        var red = new Color(1f, 0.1f, 0.1f, 1f);
        sword.sprinteRenderer!.color = red;
        sword.gameObject.SetActive(false);
        manager.ChaosMode();
        Assert.Equal("Dagger Sword Axe Baguette ThrowingDagger Shuriken Staff Flamethrower", On(h));
        Assert.Equal(1, sword.durability);
        Assert.Equal(red, sword.sprinteRenderer.color);

        // Called twice to show that it also works when everything is already off.
        manager.DisableWeapons();
        manager.DisableWeapons();
        Assert.Equal("", On(h));
    }
}
