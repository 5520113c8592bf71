using System.Numerics;
using Whirlblade.Engine;
using static Whirlblade.Game.Scenes.ShopCards;
using static Whirlblade.Game.Scenes.ShopStyle;

namespace Whirlblade.Game.Scenes;

/// <summary>
/// The shop's WEAPONS screen: a wide card per weapon the catalog sells, cheapest first, on a grid of at most two
/// rows (three columns for six weapons; more weapons, more and narrower columns), the sword free.
/// </summary>
public static class WeaponScreenBuilder
{
    /// <summary>The gap between two cards across and between the rows, and the grid's centre below the middle, reference pixels.</summary>
    public static readonly Vector2 CardGap = new(20, 13);
    public const float GridY = 29;
    public const int Columns = 3, MaxRows = 2;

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

        var grid = ShopCardGrid.For(Catalog.WeaponGoods.Length, WeaponCardSize, CardGap, Columns, MaxRows, GridY);
        var cards = Lay(Catalog.WeaponGoods, grid, (g, at, size) => WideCard(art, box, shop, g, at, size, out _, out _));
        SelectionGroup(PrefKeys.WeaponSelection, cards);
    }
}
