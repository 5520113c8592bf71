using System.Numerics;
using Whirlblade.Engine;
using static Whirlblade.Game.Scenes.ShopCards;
using static Whirlblade.Game.Scenes.ShopStyle;

namespace Whirlblade.Game.Scenes;

/// <summary>The shop's ITEMS screen: three tall cards for the one-run items.</summary>
public static class ItemScreenBuilder
{
    /// <summary>A card's size, the cards' step across and their distance from the middle down, and the top of their text, reference pixels.</summary>
    public static readonly Vector2 CardSize = new(320, 420);
    public const float CardStep = 360, CardY = 20, ItemBlurbTop = 240;

    internal static void Build(PlayKit kit, ShopContext ctx)
    {
        var art = kit.Art;
        var shop = ctx.Shop;
        var parts = SubScreen(art, ctx, "ItemShop", "ITEMS");
        var box = parts.Box;
        shop.feedbackTextItemShop = parts.Feedback;
        shop.itemShop = parts.Screen;
        shop.goldAmountUpgradesShopText = parts.Gold;
        shop.currentLevelItemShop = parts.Level;
        UiFactory.Label(box, "ItemShopHint", "Each item lasts for your next run.", new LabelStyle(22) { Color = UiFactory.DimColor },
            new UiRect(Top, new Vector2(0, 116), new Vector2(700, 28)));

        Card(art, box, shop, Catalog.Shield, new Vector2(-CardStep, CardY), CardSize, out shop.goldCostShieldUpgrade, out _, blurbTop: ItemBlurbTop);
        Card(art, box, shop, Catalog.DoubleScore, new Vector2(0, CardY), CardSize, out shop.goldCostDoubleScore, out _, blurbTop: ItemBlurbTop);
        Card(art, box, shop, Catalog.DoubleDurability, new Vector2(CardStep, CardY), CardSize, out shop.goldCostDoubleDurability, out _,
            blurbTop: ItemBlurbTop);
    }
}
