using Whirlblade.Engine;
using Whirlblade.Game.Art;

namespace Whirlblade.Game.Economy;

/// <summary>
/// One line of the shop's table of goods: what it costs, the level it needs, the keys it writes and
/// the messages it shows. Prices and levels are fixed; the price labels show the same numbers.
/// </summary>
public sealed record ShopGoods(
    string Name,
    int Price,
    int Level,
    string? PurchasedKey,
    string ActiveKey,
    string? BoughtMessage,
    string? ActivatedMessage)
{
    // Made once: the shop's labels are set every frame, and building these texts each time was most
    // of what a frame allocated.
    /// <summary>The price label of goods that can be bought now, e.g. "50G".</summary>
    public string PriceText { get; } = Price + "G";
    public string LevelMessage { get; } = "Level Requirement: " + Level;
    public string UnlockText { get; } = "UNLOCK AT LEVEL " + Level;

    /// <summary>Bought once for good (the double gold); other goods without a purchased key last one run.</summary>
    public bool Permanent { get; init; }

    /// <summary>How the goods show in the shop: their card.</summary>
    public ShopCardEntry Card { get; init; } = null!;
}

/// <summary>
/// A shop card: its object's name, title, line of text and picture, and the shop operation its button
/// runs (by name for scripts and the snapshot, and as the call the button makes).
/// </summary>
public sealed record ShopCardEntry(string ObjectName, string Title, string Blurb, Func<GameArt, Sprite> Picture,
    string Operation, Action<ShopManager> Buy);
