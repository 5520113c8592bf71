using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game.Tests.Weapons;

public class DropTableTests
{
    private static readonly string[] Bought =
    {
        PrefKeys.IsShurikenWeaponPurchased, PrefKeys.IsThrowingDaggerWeaponPurchased, PrefKeys.IsBaguettePurchased,
        PrefKeys.IsStaffWeaponPurchased, PrefKeys.IsFlamethrowerWeaponPurchased,
    };

    private static PreferenceStore Store(params string[] bought)
    {
        var prefs = new PreferenceStore(null, _ => { });
        foreach (var key in bought) prefs.SetInt(key, 1);
        return prefs;
    }

    [Theory]
    [InlineData(false, "0:29 1:35 2:21 4:15")]
    [InlineData(true, "0:20 1:15 2:10 3:10 4:5 5:10 6:10 7:10 8:10")]
    public void Every_roll_of_a_fresh_crate_tallies_to_the_expected_drops(bool everythingBought, string tally)
    {
        var prefs = everythingBought ? Store(Bought) : Store();
        var counts = new SortedDictionary<int, int>();
        for (int roll = 0; roll < 100; roll++)
        {
            int drop = Crate.ChooseDrop(roll, prefs, previous: 0);
            counts[drop] = counts.GetValueOrDefault(drop) + 1;
        }
        Assert.Equal(tally, string.Join(" ", counts.Select(kv => $"{kv.Key}:{kv.Value}")));
    }

    [Theory]
    [InlineData(99, "", 0, 4)]
    [InlineData(95, "", 0, 4)]
    [InlineData(94, "", 0, 2)]
    [InlineData(70, "", 0, 1)]
    [InlineData(60, "", 0, 0)]
    [InlineData(59, "", 0, 2)]
    [InlineData(50, PrefKeys.IsShurikenWeaponPurchased, 0, 5)]
    [InlineData(49, "", 0, 2)]
    [InlineData(49, PrefKeys.IsShurikenWeaponPurchased, 0, 1)] // bought: the shuriken's fallback is skipped, the dagger's catches it
    [InlineData(40, PrefKeys.IsThrowingDaggerWeaponPurchased, 0, 3)]
    [InlineData(39, "", 0, 1)]
    [InlineData(30, PrefKeys.IsBaguettePurchased, 0, 6)]
    [InlineData(29, "", 0, 0)]
    [InlineData(20, PrefKeys.IsStaffWeaponPurchased, 0, 7)]
    [InlineData(19, "", 0, 1)]
    [InlineData(10, PrefKeys.IsFlamethrowerWeaponPurchased, 0, 8)]
    [InlineData(9, "", 0, 4)]
    [InlineData(9, PrefKeys.IsFlamethrowerWeaponPurchased, 0, 0)] // no rule matches: a fresh crate drops index 0
    [InlineData(9, PrefKeys.IsFlamethrowerWeaponPurchased, 6, 6)] // ... and a crate that dropped before repeats its drop
    [InlineData(0, "", 7, 7)]
    public void A_roll_picks_the_first_matching_rule(int roll, string bought, int previous, int expected)
    {
        var prefs = bought.Length == 0 ? Store() : Store(bought);
        Assert.Equal(expected, Crate.ChooseDrop(roll, prefs, previous));
    }

    [Fact]
    public void A_flag_that_is_neither_0_nor_1_matches_no_rule_of_its_band()
    {
        var prefs = Store();
        prefs.SetInt(PrefKeys.IsShurikenWeaponPurchased, 2);
        Assert.Equal(1, Crate.ChooseDrop(55, prefs, previous: 0)); // shuriken band passed over, the dagger's fallback at 39 catches it
    }
}
