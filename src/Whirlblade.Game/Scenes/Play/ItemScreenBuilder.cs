using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Economy;
using static Whirlblade.Game.Scenes.ShopCards;
using static Whirlblade.Game.Scenes.ShopStyle;

namespace Whirlblade.Game.Scenes;

/// <summary>The shop's ITEMS screen: a tall card per one-run item of the catalog, in a row.</summary>
public static class ItemScreenBuilder
{
    /// <summary>A card's size, the gap between two cards, the row's distance from the middle down, and the top of their text, reference pixels.</summary>
    public static readonly Vector2 CardSize = new(320, 420), CardGap = new(40, 0);
    public const float CardY = 20, ItemBlurbTop = 240;
    public const int Columns = 3;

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

        var grid = ShopCardGrid.For(Catalog.Items.Length, CardSize, CardGap, Columns, maxRows: 1, CardY);
        Lay(Catalog.Items, grid, (g, at, size) => Card(art, box, shop, g, at, size, out _, out _, blurbTop: ItemBlurbTop));
    }
}
