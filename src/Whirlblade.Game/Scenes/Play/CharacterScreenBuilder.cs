using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;
using static Whirlblade.Game.Scenes.ShopCards;
using static Whirlblade.Game.Scenes.ShopStyle;

namespace Whirlblade.Game.Scenes;

/// <summary>The shop's CHARACTERS screen: a tall card per hero in a row, the Knight free.</summary>
public static class CharacterScreenBuilder
{
    /// <summary>A card's size, and the cards' distances from the middle across (outer and inner pair) and down, reference pixels.</summary>
    public static readonly Vector2 CardSize = new(270, 440);
    public const float OuterCardX = 435, InnerCardX = 145, CardY = -8;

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

        var knight = Card(art, box, shop, Catalog.Knight.Goods, new Vector2(-OuterCardX, CardY), CardSize, out var knightPrice, out _);
        shop.goldCostKnight = knightPrice;
        knightPrice.text = "FREE";
        var wizard = Card(art, box, shop, Catalog.Wizard.Goods, new Vector2(-InnerCardX, CardY), CardSize, out shop.goldCostWizard, out shop.levelReqWizard);
        var elf = Card(art, box, shop, Catalog.Elf.Goods, new Vector2(InnerCardX, CardY), CardSize, out shop.goldCostElf, out shop.levelReqElf);
        var phantom = Card(art, box, shop, Catalog.Phantom.Goods, new Vector2(OuterCardX, CardY), CardSize, out shop.goldCostPhantom,
            out shop.levelReqPhantom);
        wizard.listPrice = Catalog.Wizard.Goods.PriceText;
        elf.listPrice = Catalog.Elf.Goods.PriceText;
        phantom.listPrice = Catalog.Phantom.Goods.PriceText;
        SelectionGroup(PrefKeys.CharacterSelection, (knight, Catalog.Knight.Goods), (wizard, Catalog.Wizard.Goods),
            (elf, Catalog.Elf.Goods), (phantom, Catalog.Phantom.Goods));
        knight.isDefault = true;
    }
}
