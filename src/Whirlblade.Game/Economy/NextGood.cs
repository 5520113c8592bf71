using Whirlblade.Engine;

namespace Whirlblade.Game.Economy;

/// <summary>What the death screens say about the gold: how far it is to the next good that lasts.</summary>
public static class NextGood
{
    /// <summary>
    /// The cheapest lasting good not bought yet (one the level already unlocks first, else the cheapest
    /// of all), or null when everything is bought.
    /// </summary>
    public static ShopGoods? Of(PreferenceStore prefs, int level)
    {
        ShopGoods? anyLevel = null;
        foreach (var goods in Catalog.LastingGoods)
        {
            if (prefs.GetInt(goods.PurchasedKey!) == 1) continue;
            if (goods.Level <= level) return goods;
            anyLevel ??= goods;
        }
        return anyLevel;
    }

    /// <summary>"35 G to the Wizard"; with the gold there, where to get it; "" when nothing is left to buy.</summary>
    public static string Line(PreferenceStore prefs, int gold, int level)
    {
        var goods = Of(prefs, level);
        if (goods is null) return "";
        if (gold < goods.Price) return $"{goods.Price - gold} G to the {goods.Name}";
        if (level < goods.Level) return $"The {goods.Name} unlocks at level {goods.Level}";
        return $"Enough gold for the {goods.Name}: see the SHOP";
    }
}
