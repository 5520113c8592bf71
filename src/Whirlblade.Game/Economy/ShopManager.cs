using Whirlblade.Engine;

namespace Whirlblade.Game;

/// <summary>The shop: purchases, activations and its screens. Holds the game's one gold total.</summary>
public sealed class ShopManager : Component
{
    /// <summary>The gold total of the whole game (one wallet), stored as GoldAmount.</summary>
    public static int goldAmount;
}
