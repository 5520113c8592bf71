using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using static Whirlblade.Game.Scenes.ShopCards;
using static Whirlblade.Game.Scenes.ShopStyle;

namespace Whirlblade.Game.Scenes;

/// <summary>
/// The shop's WEAPONS screen: a wide card per weapon the catalog sells, cheapest first, on a grid of two rows
/// of three, the sword free. More weapons than a grid holds go on pages of their own, turned by arrows beside
/// the level.
/// </summary>
public static class WeaponScreenBuilder
{
    /// <summary>The gap between two cards across and between the rows, and the grid's centre below the middle, reference pixels.</summary>
    public static readonly Vector2 CardGap = new(20, 13);
    public const float GridY = 29;
    public const int Columns = 3, MaxRows = 2, CardsPerPage = Columns * MaxRows;
    /// <summary>The page arrows' size, and where the first sits from the screen's top left, after the level pill.</summary>
    public static readonly Vector2 ArrowSize = new(48, 56), ArrowOffset = new(186, 22);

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

        SelectionGroup(PrefKeys.WeaponSelection, LayWeaponCards(art, box, shop, Catalog.WeaponGoods));
    }

    /// <summary>The cards of <paramref name="goods"/>: on the screen's box while one grid holds them, else on pages.</summary>
    internal static ShopCard[] LayWeaponCards(GameArt art, GameObject box, ShopManager shop, IReadOnlyList<ShopGoods> goods)
    {
        var grid = ShopCardGrid.For(Math.Min(goods.Count, CardsPerPage), WeaponCardSize, CardGap, Columns, MaxRows, GridY);
        if (goods.Count <= CardsPerPage) return Lay(goods, grid, (g, at, size) => WideCard(art, box, shop, g, at, size, out _, out _));

        var pager = box.AddComponent<ShopCardPages>();
        var cards = new List<ShopCard>();
        for (int first = 0; first < goods.Count; first += CardsPerPage)
        {
            var page = box.CreateChild("WeaponPage" + (pager.pages.Count + 1));
            var frame = page.AddComponent<Image>();
            frame.Place(Centre, Vector2.Zero, ShopScreenSize);
            (frame.color, frame.raycastTarget) = (Color.Clear, false);
            var onPage = goods.Skip(first).Take(CardsPerPage).ToArray();
            cards.AddRange(Lay(onPage, grid, (g, at, size) => WideCard(art, page, shop, g, at, size, out _, out _)));
            pager.pages.Add(page);
        }
        UiFactory.Button(box, nameof(ShopCardPages.PreviousPage), "<", TopLeft, ArrowOffset, ArrowSize, pager.PreviousPage, fontSize: 30);
        pager.pageLabel = UiFactory.Label(box, "WeaponPageNumber", "", new LabelStyle(24),
            new UiRect(TopLeft, ArrowOffset + new Vector2(ArrowSize.X, 0), new Vector2(64, ArrowSize.Y)));
        UiFactory.Button(box, nameof(ShopCardPages.NextPage), ">", TopLeft, ArrowOffset + new Vector2(ArrowSize.X + 64, 0), ArrowSize,
            pager.NextPage, fontSize: 30);
        pager.Show(0);
        return cards.ToArray();
    }
}
