using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;

namespace Whirlblade.Game.Scenes;

/// <summary>What the economy's build needs: the player, the canvases, and the death screens' parts that the death route fills in.</summary>
internal sealed record EconomyContext(
    GameObject PlayerObject, Player Player, GameObject HudCanvas, GameObject MenuCanvas,
    GameObject PopupBox, Button PopupNextButton, GameObject DeathBox)
{
    public EconomyContext(PlayerParts p, RunParts run)
        : this(p.PlayerObject, p.Player, p.HudCanvas, p.MenuCanvas, run.PopupBox, run.PopupNextButton, run.DeathBox) { }
}

/// <summary>What every shop screen is built on: the shop's canvas and the shop manager its buttons call.</summary>
internal sealed record ShopContext(GameObject Canvas, ShopManager Shop);

/// <summary>
/// The economy: the coins, the shop manager, the HUD's gold, the five shop screens and the popup, the
/// bone market, and the death route that leads to them. Each screen has its builder.
/// </summary>
public static class EconomyBuilder
{
    /// <summary>The shop sits over the death menu (MenuCanvas is at 10).</summary>
    public const int ShopCanvasOrder = 20;

    internal static void Build(PlayKit kit, EconomyContext ctx)
    {
        CoinsBuilder.Build(kit, ctx.PlayerObject);
        var shop = ctx.PlayerObject.AddComponent<ShopManager>();
        var player = ctx.Player;
        player.shopManager = shop;
        shop.player = player;
        // No score canvas: the shops open only after a death, which has already hidden the HUD, and their
        // way back must not bring it up behind GAME OVER (the death menu looks the same however it was reached).
        shop.scoreCanvas = null;
        shop.deathMenu = player.deathMenu;

        var screens = new ShopContext(UiFactory.Canvas(kit.Engine, "ShopCanvas", ShopCanvasOrder), shop);
        HudGoldBuilder.Build(kit, ctx.HudCanvas, shop);
        var resetConfirm = ShopMenuBuilder.Build(kit, screens);
        CharacterScreenBuilder.Build(kit, screens);
        WeaponScreenBuilder.Build(kit, screens);
        ItemScreenBuilder.Build(kit, screens);
        GoldScreenBuilder.Build(kit, screens);
        BuyMoreGoldPopupBuilder.Build(kit, screens);
        CoverScreens(shop, resetConfirm);
        var boneMarket = BoneMarketBuilder.Build(kit, new BoneMarketContext(screens.Canvas, player, ctx.MenuCanvas));
        DeathRouteBuilder.Build(kit, new DeathRouteContext(ctx.PopupBox, ctx.PopupNextButton, ctx.DeathBox, shop, boneMarket));
        // The shops pick the first button of a screen themselves; every screen hands the focus back to its opener.
        foreach (var page in new[] { shop.Shop, shop.characterShop, shop.weaponShop, shop.itemShop, shop.goldShop, shop.buyMoreGoldPopup,
            boneMarket.Shop, boneMarket.characterShop, boneMarket.weaponShop, boneMarket.upgradeShop })
            if (page != null) page.AddComponent<Ui.MenuFocus>();
    }

    /// <summary>Screens left shown beneath another (the weapon screen under the gold screen, any screen under a popup) take no input meanwhile.</summary>
    private static void CoverScreens(ShopManager shop, GameObject resetConfirm)
    {
        var popup = shop.buyMoreGoldPopup!;
        ShopStyle.Cover(shop.Shop!, popup, resetConfirm);
        ShopStyle.Cover(shop.characterShop!, popup);
        ShopStyle.Cover(shop.weaponShop!, popup, shop.goldShop!);
        ShopStyle.Cover(shop.itemShop!, popup);
        ShopStyle.Cover(shop.goldShop!, popup);
    }
}
