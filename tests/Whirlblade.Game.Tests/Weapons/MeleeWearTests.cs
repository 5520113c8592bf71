/*
 * Checks the row of pips that shows how worn the melee weapon in hand is. Lit is tested alone as
 * plain arithmetic, then the HUD is driven in a running scene by changing the sword's durability
 * and stepping a frame so the display catches up.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Scenes;
using Whirlblade.Game.Ui;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game.Tests.Weapons;

public class MeleeWearTests
{
    /// <summary>
    /// Part pips count upwards at the half: 19 of 20 gives 9.5 and lights 10, 1 of 20 gives 0.5 and
    /// lights 1.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 10)]
    [InlineData(5, 10, 5)]
    [InlineData(1, 20, 1)]  // the last point still shows
    [InlineData(19, 20, 10)]
    [InlineData(0, 10, 0)]
    [InlineData(3, 0, 0)]   // nothing known yet
    public void Lit_pips_follow_the_share_of_durability_left(int durability, int full, int lit) =>
        Assert.Equal(lit, MeleeWearDisplay.Lit(durability, full, 10));

    [Fact]
    public void Hud_shows_the_weapon_in_hand_and_its_wear_and_hides_without_one()
    {
        using var h = RunCoreFixture.Start();
        h.StepSeconds(0.2f);
        var sword = h.Get<Weapon>("Sword");
        var wear = h.Get<MeleeWearDisplay>("MeleeWear");
        // Read while the sword is unworn, so it serves as the full value later.
        int full = sword.durability;
        Assert.True(full > Weapon.RedTintDurability);
        h.Step();
        Assert.True(wear.icon!.enabled);
        Assert.Same(h.Engine.Find("Sword")!.GetComponent<SpriteRenderer>()!.sprite, wear.icon.sprite);
        Assert.All(wear.pips, p => Assert.Equal(MeleeWearBuilder.MeleeWearFull, p.color));

        sword.durability = Weapon.RedTintDurability;
        h.Step();
        int lit = MeleeWearDisplay.Lit(sword.durability, full, wear.pips.Count);
        // Guarantees both lit and empty pips, since Assert.All passes on an empty list.
        Assert.InRange(lit, 1, wear.pips.Count - 1);
        Assert.All(wear.pips.Take(lit), p => Assert.Equal(MeleeWearBuilder.MeleeWearWorn, p.color));
        Assert.All(wear.pips.Skip(lit), p => Assert.Equal(MeleeWearBuilder.MeleeWearEmpty, p.color));

        h.Get<WeaponManager>("Player").DisableWeapons();
        h.Step();
        Assert.False(wear.icon.enabled);
        Assert.All(wear.pips, p => Assert.False(p.enabled));
    }
}
