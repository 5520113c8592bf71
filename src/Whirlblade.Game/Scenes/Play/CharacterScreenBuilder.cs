using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using static Whirlblade.Game.Scenes.ShopCards;
using static Whirlblade.Game.Scenes.ShopStyle;

namespace Whirlblade.Game.Scenes;

/// <summary>The shop's CHARACTERS screen: a tall card per hero of the catalog in a row, the Knight free.</summary>
public static class CharacterScreenBuilder
{
    /// <summary>A card's size, the gap between two cards, and the row's distance from the middle down, reference pixels.</summary>
    public static readonly Vector2 CardSize = new(270, 440), CardGap = new(20, 0);
    public const float CardY = -8;
    /// <summary>Cards in the row before they narrow to make room for more.</summary>
    public const int Columns = 4;

    internal static void Build(PlayKit kit, ShopContext ctx)
    {
        var art = kit.Art;
        var shop = ctx.Shop;
        var parts = SubScreen(art, ctx, "CharacterShop", "CHARACTERS");
        var box = parts.Box;
        shop.characterShop = parts.Screen;
        shop.goldAmountCharacterShopText = parts.Gold;
        shop.currentLevelCharacterShop = parts.Level;
        shop.cannotAffordItem = parts.Feedback;
        shop.LowLevelCharacter = parts.LevelMessage;

        var goods = Catalog.Characters.Select(c => c.Goods).ToArray();
        var grid = ShopCardGrid.For(goods.Length, CardSize, CardGap, Columns, maxRows: 1, CardY);
        var cards = Lay(goods, grid, (g, at, size) => Card(art, box, shop, g, at, size, out _, out _));
        SelectionGroup(PrefKeys.CharacterSelection, cards);
    }
}
