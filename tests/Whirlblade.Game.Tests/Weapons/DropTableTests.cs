using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game.Tests.Weapons;

public class DropTableTests
{
    /// <summary>The purchased key of every weapon the catalog gives a crate band.</summary>
    private static readonly string[] Bought =
        Catalog.Weapons.Where(w => w.Band != null).Select(w => w.Goods!.PurchasedKey!).ToArray();

    public static TheoryData<string> Banded => new(Catalog.Weapons.Where(w => w.Band != null).Select(w => w.ObjectName));

    [Theory, MemberData(nameof(Banded))]
    // Before it is bought, the roll under its band and all of the band but its top roll (where the band above falls back).
    public void A_banded_weapon_drops_over_its_band_once_bought_and_its_fallback_before(string weapon)
    {
        var kind = Catalog.Weapons.Single(w => w.ObjectName == weapon);
        var band = kind.Band!;
        var bought = Store(Bought); // with it alone, the band's top roll is the fallback of the band above
        for (int roll = band.From; roll < band.From + 10; roll++) Assert.Equal(kind.Pickup.DropAt, Crate.ChooseDrop(roll, bought, previous: -1));
        var fresh = Store();
        for (int roll = band.From - 1; roll < band.From + 9; roll++) Assert.Equal(band.Fallback, Crate.ChooseDrop(roll, fresh, previous: -1));
    }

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
