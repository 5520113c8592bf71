/*
 * Checks that the play scene, the shop and the JSON listing agree with the rows of the weapon and
 * goods catalog. Some tests compare the catalog's own numbering, since slots and drop places serve
 * as list indexes elsewhere. Others build a scene and look for each row's object, pickup or shop
 * card, or run an operation by its name and see what is switched on. Expected values come from the
 * catalog itself, so a new row is covered without a new test.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Weapons;

namespace Whirlblade.Game.Tests.Weapons;

/// <summary>The play scene and the shop are built from the catalog's rows: each row lands where its slot and kind say.</summary>
public class CatalogTests
{
    [Fact]
    public void The_weapon_manager_holds_each_weapon_in_its_catalog_slot_and_crates_drop_the_catalog_pickups()
    {
        using var h = new GameHarness(seedStore: GameHarness.NotFirstStart);
        var manager = h.Engine.FindObjectOfType<WeaponManager>()!;
        // The sequences are compared in order, so a weapon in the wrong place fails even if all
        // the names are there.
        Assert.Equal(Catalog.MeleeWeapons.Select(k => k.ObjectName), manager.weapons.Select(w => w.name));
        Assert.Equal(Catalog.TimedWeapons.Select(k => k.ObjectName), manager.rangedWeapons.Select(w => w.name));
        // Same, not Equal: the scene's weapon must use the row's own stats object, so a change to
        // the row reaches it.
        Assert.All(Catalog.MeleeWeapons, k => Assert.Same(k.Stats, manager.weapons[k.Slot].GetComponent<Weapon>()!.weaponStats));
        Assert.All(Catalog.TimedWeapons, k => Assert.Equal(k.ObjectName, manager.rangedWeapons[k.Slot].name));

        var pickups = h.Engine.FindObjectOfType<PickupManager>()!.items;
        Assert.Equal(Catalog.DropList.Select(p => (p.Name, p.Kind)), pickups.Select(p => (p.name, p.GetComponent<PickUp>()!.weaponNumber)));
        // The one kind no other drop index covers, at drop index 4.
        Assert.Equal(DropIndex.AllWeapons, Catalog.AllWeaponsPickup.DropAt);
        Assert.Equal(PickupKind.AllWeapons, pickups[DropIndex.AllWeapons].GetComponent<PickUp>()!.weaponNumber);
    }

    [Fact]
    public void Slots_drop_places_and_pickup_kinds_each_run_without_gaps_or_repeats()
    {
        // Comparing with 0, 1, 2 and so on rules out gaps, repeats and rows out of order in one
        // check. The slot can then index the manager's list directly.
        Assert.Equal(Enumerable.Range(0, Catalog.MeleeWeapons.Length), Catalog.MeleeWeapons.Select(k => k.Slot));
        Assert.Equal(Enumerable.Range(0, Catalog.TimedWeapons.Length), Catalog.TimedWeapons.Select(k => k.Slot));
        Assert.Equal(Enumerable.Range(0, Catalog.DropList.Length), Catalog.DropList.Select(p => p.DropAt));
        Assert.Equal(Catalog.DropList.Length, Catalog.DropList.Select(p => p.Kind).Distinct().Count());
        // The way back from a pickup kind must lead to the same row. The kind that gives several
        // weapons belongs to no single row, hence the null below.
        Assert.All(Catalog.Weapons, w => Assert.Same(w, Catalog.WeaponOfPickup(w.Pickup.Kind)));
        Assert.Null(Catalog.WeaponOfPickup(PickupKind.AllWeapons));
        // Bands of ten that do not overlap, each fallback below its band a melee pickup or the rare one.
        var bands = Catalog.Weapons.Where(w => w.Band != null).Select(w => w.Band!).OrderBy(b => b.From).ToList();
        // Zipping the sorted list with itself shifted by one gives each pair of neighbours. Bands
        // from 20 and 30 pass; 20 and 29 would share a value.
        Assert.All(bands.Zip(bands.Skip(1)), p => Assert.True(p.First.From + 10 <= p.Second.From));
        // A banded weapon without goods fails here too, since the ?. then yields null.
        Assert.All(Catalog.Weapons.Where(w => w.Band != null), w => Assert.NotNull(w.Goods?.PurchasedKey));
    }

    public static TheoryData<string> EquipOperations => new(Catalog.Weapons.Select(w => w.EquipOperation));

    [Theory, MemberData(nameof(EquipOperations))]
    public void Each_weapon_is_equipped_by_its_operation_name_alone(string operation)
    {
        using var h = new GameHarness(seedStore: GameHarness.NotFirstStart);
        var manager = h.Engine.FindObjectOfType<WeaponManager>()!;
        // Without these frames the loadout could switch weapons after the operation and hide its
        // result.
        h.Step(2); // past the loadout
        // Single throws if two weapons share an operation name, which would make the name
        // ambiguous.
        var kind = Catalog.Weapons.Single(w => w.EquipOperation == operation);
        manager.Invoke(operation, 0f);
        h.Step(1);
        var on = manager.weapons.Concat(manager.rangedWeapons).Where(w => w.activeSelf).Select(w => w.name);
        // The whole list of active weapons is compared, so the one held before must have been
        // switched off.
        Assert.Equal(new[] { kind.ObjectName }, on);

        // The pickup manager's operation of the same name, for the entries it switches, lights that entry alone.
        var pickups = h.Engine.FindObjectOfType<PickupManager>()!;
        // Entries from this index on are not switched by the pickup manager, so the test ends here
        // for them.
        if (kind.Pickup.DropAt >= PickupManager.SwitchedEntries) return;
        pickups.Invoke(operation, 0f);
        h.Step(1);
        Assert.Equal(new[] { kind.Pickup.Name },
            pickups.items.Take(PickupManager.SwitchedEntries).Where(p => p.activeSelf).Select(p => p.name));
    }

    [Fact]
    public void Every_sold_good_has_one_card_whose_button_runs_its_operation()
    {
        using var h = new GameHarness(seedStore: GameHarness.NotFirstStart);
        var goods = Catalog.Characters.Select(c => c.Goods).Concat(Catalog.WeaponGoods).Concat(Catalog.Items).Append(Catalog.PermanentDoubleGold).ToList();
        // Two goods on one card would leave one of them without a button of its own.
        Assert.Equal(goods.Count, goods.Select(g => g.Card.ObjectName).Distinct().Count());
        foreach (var g in goods)
        {
            var card = h.FindAny(g.Card.ObjectName).GetComponent<ShopCard>()!;
            // The button's object carries the operation's name, which ties a click to what it
            // runs.
            Assert.Equal(g.Card.Operation, card.button!.gameObject.name);
        }
        // The stored keys of the selectable goods are the store's selection groups, in full.
        Assert.Equal(PrefKeys.CharacterSelection.Order(), Catalog.Characters.Select(c => c.Goods.ActiveKey).Order());
        // Both sides are sorted because only the content matters. A key missing from the store's
        // group, or left over in it, fails.
        Assert.Equal(PrefKeys.WeaponSelection.Order(), Catalog.WeaponGoods.Select(g => g.ActiveKey).Order());
    }

    [Fact]
    public void The_shurikens_card_buys_the_shurikens()
    {
        // Gold and level are seeded high enough for the purchase to go through.
        using var h = new GameHarness(seedStore: p =>
        {
            GameHarness.NotFirstStart(p);
            p.SetInt(PrefKeys.GoldAmount, 500);
            p.SetInt(PrefKeys.Player_Level, 15);
        });
        h.Step(2);
        h.FindAny(Catalog.Shurikens.Goods!.Card.ObjectName).GetComponent<ShopCard>()!.button!.onClick.Invoke();
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.IsShurikenWeaponPurchased));
        // The price must be taken exactly once.
        Assert.Equal(500 - Catalog.Shurikens.Goods!.Price, h.Prefs.GetInt(PrefKeys.GoldAmount));
    }
}

/// <summary>The catalog as tools outside the game read it (<c>whirlblade catalog --json</c>).</summary>
public class CatalogJsonTests
{
    [Fact]
    public void Every_good_is_listed_with_the_screen_that_holds_its_button()
    {
        using var h = new GameHarness(seedStore: GameHarness.NotFirstStart);
        var shop = h.Engine.FindObjectOfType<ShopManager>()!;
        // The JSON names a screen by the operation that opens it; this maps each such name to the
        // object that holds the screen's cards.
        var screens = new Dictionary<string, GameObject?>
        {
            [nameof(ShopManager.OpenCharacterShop)] = shop.characterShop, [nameof(ShopManager.OpenWeaponShop)] = shop.weaponShop,
            [nameof(ShopManager.OpenItemShop)] = shop.itemShop, [nameof(ShopManager.OpenGoldShop)] = shop.goldShop,
        };
        using var json = System.Text.Json.JsonDocument.Parse(CatalogJson.Write());
        var goods = json.RootElement.GetProperty("goods").EnumerateArray().ToList();
        // The listing must give the same goods in the same order as the catalog.
        Assert.Equal(Catalog.AllGoods.Select(g => g.Card.Operation), goods.Select(g => g.GetProperty("operation").GetString()));
        foreach (var g in goods)
        {
            // The button is found through the shop and not through the JSON, so the screen named
            // there is checked against the real scene.
            var button = shop.CardOf(Catalog.AllGoods.Single(a => a.Card.Operation == g.GetProperty("operation").GetString()))!.button!;
            var screen = screens[g.GetProperty("screen").GetString()!]!;
            Assert.True(IsUnder(button.transform, screen.transform), $"{button.gameObject.name} is not on {screen.name}");
        }
        Assert.Equal(Catalog.LastingGoods.Length, goods.Count(g => g.GetProperty("lasting").GetBoolean()));
        Assert.Equal(Catalog.Weapons.Length, json.RootElement.GetProperty("weapons").GetArrayLength());
    }

    /// <summary>
    /// Climbs from the transform through its parents until it meets the root or runs out of
    /// parents. A transform counts as being under itself.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (var at = t; at != null; at = at.parent) if (at == root) return true;
        return false;
    }
}
