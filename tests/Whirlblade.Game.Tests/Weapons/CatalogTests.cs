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
        Assert.Equal(Catalog.MeleeWeapons.Select(k => k.ObjectName), manager.weapons.Select(w => w.name));
        Assert.Equal(Catalog.TimedWeapons.Select(k => k.ObjectName), manager.rangedWeapons.Select(w => w.name));
        Assert.All(Catalog.MeleeWeapons, k => Assert.Same(k.Stats, manager.weapons[k.Slot].GetComponent<Weapon>()!.weaponStats));
        Assert.All(Catalog.TimedWeapons, k => Assert.Equal(k.ObjectName, manager.rangedWeapons[k.Slot].name));

        var pickups = h.Engine.FindObjectOfType<PickupManager>()!.items;
        Assert.Equal(Catalog.DropList.Select(p => (p.Name, p.Kind)), pickups.Select(p => (p.name, p.GetComponent<PickUp>()!.weaponNumber)));
        // The one kind no other drop index covers, at drop index 4; each drop index names its pickup.
        Assert.Equal(4, DropIndex.AllWeapons);
        var byIndex = new (int index, int kind)[]
        {
            (DropIndex.Dagger, PickupKind.Dagger), (DropIndex.Sword, PickupKind.Sword), (DropIndex.Axe, PickupKind.Axe),
            (DropIndex.ThrowingDagger, PickupKind.ThrowingDagger), (DropIndex.AllWeapons, PickupKind.AllWeapons),
            (DropIndex.Shuriken, PickupKind.Shuriken), (DropIndex.Baguette, PickupKind.Baguette),
            (DropIndex.Staff, PickupKind.Staff), (DropIndex.Flamethrower, PickupKind.Flamethrower),
        };
        Assert.All(byIndex, p => Assert.Equal(p.kind, pickups[p.index].GetComponent<PickUp>()!.weaponNumber));
    }

    [Fact]
    public void Every_sold_good_has_one_card_whose_button_runs_its_operation()
    {
        using var h = new GameHarness(seedStore: GameHarness.NotFirstStart);
        var goods = Catalog.Characters.Select(c => c.Goods).Concat(Catalog.WeaponGoods).Concat(Catalog.Items).Append(Catalog.PermanentDoubleGold).ToList();
        Assert.Equal(goods.Count, goods.Select(g => g.Card.ObjectName).Distinct().Count());
        foreach (var g in goods)
        {
            var card = h.FindAny(g.Card.ObjectName).GetComponent<ShopCard>()!;
            Assert.Equal(g.Card.Operation, card.button!.gameObject.name);
        }
        // The stored keys of the selectable goods are the store's selection groups, in full.
        Assert.Equal(PrefKeys.CharacterSelection.Order(), Catalog.Characters.Select(c => c.Goods.ActiveKey).Order());
        Assert.Equal(PrefKeys.WeaponSelection.Order(), Catalog.WeaponGoods.Select(g => g.ActiveKey).Order());
    }

    [Fact]
    public void The_shurikens_card_buys_the_shurikens()
    {
        using var h = new GameHarness(seedStore: p =>
        {
            GameHarness.NotFirstStart(p);
            p.SetInt(PrefKeys.GoldAmount, 500);
            p.SetInt(PrefKeys.Player_Level, 15);
        });
        h.Step(2);
        h.FindAny(Catalog.Shurikens.Goods.Card.ObjectName).GetComponent<ShopCard>()!.button!.onClick.Invoke();
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.IsShurikenWeaponPurchased));
        Assert.Equal(500 - Catalog.Shurikens.Goods.Price, h.Prefs.GetInt(PrefKeys.GoldAmount));
    }
}
