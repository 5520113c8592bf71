/*
 * Assembles the shop's gold page once, as a tree of UI objects under the box that SubScreen
 * returns. Build hands the screen, its gold total, feedback line, price and flavour labels to the
 * shared ShopManager fields, so the shop code can reach them later. The coin picture, heading and
 * how-to text stay fixed and are not kept.
 */
using System.Numerics;
using Whirlblade.Engine;
using static Whirlblade.Game.Scenes.ShopCards;
using static Whirlblade.Game.Scenes.ShopStyle;

namespace Whirlblade.Game.Scenes;

/// <summary>The shop's GOLD screen: the Double Gold card, and beside it how gold is found.</summary>
public static class GoldScreenBuilder
{
    /// <summary>The card's size and place, and the information panel's, reference pixels from the middle of the box.</summary>
    public static readonly Vector2 CardSize = new(380, 440), CardOffset = new(-200, -8);
    /// <summary>
    /// Measured from their centres, the card spans x -390 to -10 and this panel 20 to 440, leaving
    /// a gap of 30; change sizes and offsets together.
    /// </summary>
    public static readonly Vector2 InfoSize = new(420, 440), InfoOffset = new(230, -8);

    internal static void Build(PlayKit kit, ShopContext ctx)
    {
        var art = kit.Art;
        var shop = ctx.Shop;
        var parts = SubScreen(art, ctx, "GoldShop", "GOLD", isGoldScreen: true);
        var box = parts.Box;
        shop.goldShop = parts.Screen;
        shop.goldAmountGoldShopText = parts.Gold;
        shop.feedbackTextGoldShop = parts.Feedback;

        var card = Card(art, box, shop, Catalog.PermanentDoubleGold, CardOffset, CardSize, out shop.goldCostDoubleGold, out _);
        shop.doubleGoldUpgradeFlavorText = UiFactory.Label(card.gameObject, "DoubleGoldUpgradeFlavorText",
            "A dragon's lucky charm.\nEvery coin you pick up\ncounts twice. Forever.", new LabelStyle(20) { Color = UiFactory.DimColor },
            new UiRect(Top, new Vector2(0, 232), new Vector2(360, 90)));

        var info = UiFactory.Panel(box, "GoldInfo", InfoSize, InfoOffset);
        // With the pivot at the top, the offset counts to the picture's upper edge: the coin
        // covers 30 to 102, clear of the title at 130.
        UiFactory.Picture(info, "GoldInfoCoin", art.CoinIcon, Top, new Vector2(0, 30), new Vector2(72, 72)).pivot = Top;
        UiFactory.Label(info, "GoldInfoTitle", "HOW TO GET GOLD", new LabelStyle(26) { Color = PriceColor },
            new UiRect(Top, new Vector2(0, 130), new Vector2(400, 34)));
        UiFactory.Label(info, "GoldInfoText", "Coins appear around the\narena during a run.\nWalk over them to collect:\nthey are saved at once.",
            new LabelStyle(20), new UiRect(Top, new Vector2(0, 200), new Vector2(400, 110)));
        // The level is plain text here, so a changed unlock level must be edited in this string
        // too.
        shop.maxLevelUpgradeFlavorText = UiFactory.Label(info, "MaxLevelUpgradeFlavorText", "Reach level 15 and every\nhero and weapon is yours\nto buy.",
            new LabelStyle(20) { Color = UiFactory.DimColor }, new UiRect(Bottom, new Vector2(0, -30), new Vector2(400, 90)));
    }
}
