using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using static Whirlblade.Game.Scenes.ShopCards;
using static Whirlblade.Game.Scenes.ShopStyle;

namespace Whirlblade.Game.Scenes;

/// <summary>The shop's WEAPONS screen: a grid of two rows of three wide cards, the sword free.</summary>
public static class WeaponScreenBuilder
{
    /// <summary>The grid's column step across, and its upper and lower row's distance from the middle down, reference pixels.</summary>
    public const float ColumnStep = 390, UpperRowY = -80, LowerRowY = 138;

    internal static void Build(PlayKit kit, ShopContext ctx)
    {
        var art = kit.Art;
        var shop = ctx.Shop;
        var parts = SubScreen(art, ctx, "WeaponShop", "WEAPONS");
        var box = parts.Box;
        shop.weaponShop = parts.Screen;
        shop.goldAmountCharacterWeaponShopText = parts.Gold;
        shop.currentLevelWeaponShop = parts.Level;
        shop.feedbackTextWeaponShop = parts.Feedback;
        shop.LowLevelWeapon = parts.LevelMessage;

        float dx = ColumnStep, top = UpperRowY, bottom = LowerRowY;
        var sword = WideCard(art, box, shop, Catalog.Sword.Goods!, new Vector2(-dx, top), out var swordPrice, out _);
        shop.goldCostDefaultWeapon = swordPrice;
        swordPrice.text = "FREE";
        var daggers = WideCard(art, box, shop, Catalog.ThrowingDaggers.Goods, new Vector2(0, top), out shop.goldCostThrowingDaggers,
            out shop.LevelReqThrowingDagger);
        var baguette = WideCard(art, box, shop, Catalog.Baguette.Goods!, new Vector2(dx, top), out shop.goldCostBaguette, out shop.LevelReqBaguette);
        var shurikens = WideCard(art, box, shop, Catalog.Shurikens.Goods, new Vector2(-dx, bottom), out shop.goldCostShurikens,
            out shop.LevelReqShuriken);
        var staff = WideCard(art, box, shop, Catalog.IceStaff.Goods, new Vector2(0, bottom), out shop.goldCostStaff, out shop.LevelReqStaff);
        var flame = WideCard(art, box, shop, Catalog.Flamethrower.Goods, new Vector2(dx, bottom), out shop.goldCostFlamethrower,
            out shop.LevelReqFlamethrower);
        daggers.listPrice = Catalog.ThrowingDaggers.Goods.PriceText;
        baguette.listPrice = Catalog.Baguette.Goods!.PriceText;
        shurikens.listPrice = Catalog.Shurikens.Goods.PriceText;
        staff.listPrice = Catalog.IceStaff.Goods.PriceText;
        flame.listPrice = Catalog.Flamethrower.Goods.PriceText;
        SelectionGroup(PrefKeys.WeaponSelection, (sword, Catalog.Sword.Goods!), (daggers, Catalog.ThrowingDaggers.Goods),
            (baguette, Catalog.Baguette.Goods!), (shurikens, Catalog.Shurikens.Goods), (staff, Catalog.IceStaff.Goods),
            (flame, Catalog.Flamethrower.Goods));
        sword.isDefault = true;
    }
}
