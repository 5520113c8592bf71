using Whirlblade.Engine;

namespace Whirlblade.Game.Economy;

/// <summary>A record of one entry of an item list (<see cref="Shop"/>): its picture, name, shown price and charged price.</summary>
public sealed class ShopItem
{
    public Sprite? sprite;
    public string itemName = "";
    /// <summary>The price as shown.</summary>
    public string goldCost = "";
    /// <summary>The price charged.</summary>
    public int cost;
}
