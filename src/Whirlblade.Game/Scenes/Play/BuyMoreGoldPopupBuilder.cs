/*
 * Builds the shop's gold popup once, hidden, on the shop canvas, and wires its two buttons to the
 * ShopManager. EconomyBuilder must run this before CoverScreens, which reads the popup from the
 * manager to block input to the screens beneath it.
 */
using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Economy;
using static Whirlblade.Game.Scenes.ShopStyle;

namespace Whirlblade.Game.Scenes;

/// <summary>The popup that every "+" of the shop opens: where gold comes from, the way to Double Gold, and CLOSE.</summary>
public static class BuyMoreGoldPopupBuilder
{
    public static readonly Vector2 BoxSize = new(600, 380);

    internal static void Build(PlayKit kit, ShopContext ctx)
    {
        var (canvas, shop) = ctx;
        var popup = canvas.CreateChild("BuyMoreGoldPopup");
        UiFactory.Veil(popup, alpha: 0.6f);
        var box = UiFactory.Panel(popup, "BuyMoreGoldBox", BoxSize);
        // The pivot at the top edge makes the offset count to the coin's top, so it spans 26 to 90
        // down the box.
        UiFactory.Picture(box, "BuyMoreGoldCoin", kit.Art.CoinIcon, Top, new Vector2(0, 26), new Vector2(64, 64)).pivot = Top;
        UiFactory.Label(box, "BuyMoreGoldTitle", "NEED MORE GOLD?", new LabelStyle(36) { Color = PriceColor },
            new UiRect(Top, new Vector2(0, 124), new Vector2(560, 44)));
        UiFactory.Label(box, "BuyMoreGoldText", "Grab the coins in the arena,\nor make every coin count twice\nwith the Double Gold upgrade.",
            new LabelStyle(22), new UiRect(Top, new Vector2(0, 196), new Vector2(560, 90)));
        // Across the 600 wide box the two buttons leave 600 - (36 + 250) - (220 + 36) = 58 between
        // them.
        UiFactory.Button(box, nameof(ShopManager.OpenGoldShop), "DOUBLE GOLD", BottomLeft, new Vector2(36, -28), new Vector2(250, 58),
            shop.OpenGoldShop, fontSize: 22);
        // Marked as the back button, so Esc / B closes the popup the same way as a press on CLOSE.
        UiFactory.Button(box, nameof(ShopManager.DisableBuyMoreGoldPopup), "CLOSE", BottomRight, new Vector2(-36, -28), new Vector2(220, 58),
            shop.DisableBuyMoreGoldPopup).isBack = true;
        shop.buyMoreGoldPopup = popup;
        popup.SetActive(false);
    }
}
