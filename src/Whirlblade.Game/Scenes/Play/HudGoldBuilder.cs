using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Art;
using Whirlblade.Game.Economy;
using static Whirlblade.Game.Scenes.ShopStyle;

namespace Whirlblade.Game.Scenes;

/// <summary>The HUD's gold counter, top right: a framed pill with the coin and the total.</summary>
public static class HudGoldBuilder
{
    /// <summary>The counter's place from the top-right corner and its size, reference pixels.</summary>
    public static readonly Vector2 CounterOffset = new(-88, 20), CounterSize = new(150, 52);

    internal static void Build(PlayKit kit, GameObject hudCanvas, ShopManager shop)
    {
        var art = kit.Art;
        var counter = hudCanvas.CreateChild("GoldCounter");
        Frame(art, counter, TopRight, CounterOffset, CounterSize);
        UiFactory.Picture(counter, "GoldCoinIcon", art.CoinIcon, MiddleLeft, new Vector2(30, 0), new Vector2(34, 34)).pivot = Centre;
        shop.goldAmountText = UiFactory.Label(counter, "GoldAmountText", "0", new LabelStyle(30) { Align = TextAlign.Right, Color = PriceColor },
            new UiRect(MiddleRight, new Vector2(-14, 0), new Vector2(90, 40)));
    }
}
