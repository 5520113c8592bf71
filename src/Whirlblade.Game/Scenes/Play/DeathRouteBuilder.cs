using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Economy;
using static Whirlblade.Game.Scenes.DeathScreensBuilder;
using static Whirlblade.Game.Scenes.ShopStyle;

namespace Whirlblade.Game.Scenes;

/// <summary>What the death route joins: the death screens' boxes and the popup's way on, and the two shops.</summary>
internal sealed record DeathRouteContext(GameObject PopupBox, Button PopupNextButton, GameObject DeathBox, ShopManager Shop, ShopManagerScript BoneMarket);

/// <summary>The way from a death to the shops: the run's gold on the death popup, and GAME OVER's SHOP and BONE MARKET.</summary>
public static class DeathRouteBuilder
{
    /// <summary>The popup's gold row: its place under the middle of the box and its size, reference pixels.</summary>
    public static readonly Vector2 GoldRowOffset = new(0, 32), GoldRowSize = new(260, 36);

    internal static void Build(PlayKit kit, DeathRouteContext ctx)
    {
        var (shop, skeletonShop) = (ctx.Shop, ctx.BoneMarket);
        var row = ctx.PopupBox.CreateChild("GoldThisRunRow");
        row.AddComponent<Image>().Place(Centre, GoldRowOffset, GoldRowSize);
        row.GetComponent<Image>()!.color = Color.Clear;
        UiFactory.Label(row, "GoldThisRunLabel", "GOLD", new LabelStyle(22) { Align = TextAlign.Right, Color = UiFactory.DimColor },
            new UiRect(Centre, new Vector2(-30, 0), new Vector2(100, 32))).pivot = MiddleRight;
        UiFactory.Picture(row, "GoldThisRunIcon", kit.Art.CoinIcon, Centre, Vector2.Zero, new Vector2(32, 32));
        shop.goldAmountTextPopup = UiFactory.Label(row, "GoldAmountTextPopup", "0", new LabelStyle(30) { Align = TextAlign.Left, Color = PriceColor },
            new UiRect(Centre, new Vector2(28, 0), new Vector2(110, 36)));
        shop.goldAmountTextPopup.pivot = MiddleLeft;
        // The popup's way on is also the shop's: it clears the gold counted for the popup.
        ctx.PopupNextButton.onClick.AddListener(shop.openDeathMenu);

        UiFactory.Button(ctx.DeathBox, nameof(ShopManager.openShop), "SHOP", Top, new Vector2(-DeathButtonX, DeathShopRowY), DeathButtonSize,
                shop.openShop, DeathButtonFont)
            .SameTextSizeAs(UiFactory.DeathMenuButtons);
        UiFactory.Button(ctx.DeathBox, nameof(ShopManagerScript.openSkeletonShop), "BONE MARKET", Top, new Vector2(DeathButtonX, DeathShopRowY),
                DeathButtonSize, skeletonShop.openSkeletonShop, DeathButtonFont)
            .SameTextSizeAs(UiFactory.DeathMenuButtons);
    }
}
