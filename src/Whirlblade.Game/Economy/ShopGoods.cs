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
    /// <summary>The name in a loadout's name ("ice-staff" in <c>knight-ice-staff</c>).</summary>
    public string Slug { get; } = Name.ToLowerInvariant().Replace(' ', '-');

    /// <summary>Bought once for good (the double gold); other goods without a purchased key last one run.</summary>
    public bool Permanent { get; init; }

    /// <summary>The price label shows only at exactly <see cref="Level"/>, not above it (the Phantom's).</summary>
    public bool PriceOnlyAtExactLevel { get; init; }

    /// <summary>A purchase also writes the stored purchased key and the bought message to the debug log (the baguette's).</summary>
    public bool LogsPurchase { get; init; }

    /// <summary>How the goods show in the shop: their card.</summary>
    public ShopCardEntry Card { get; init; } = null!;
}

/// <summary>
/// A shop card: its object's name, title, line of text and picture, and the name of the shop operation its
/// button runs (the button's name too, which scripts click); the shop registers that name for these goods.
/// </summary>
public sealed record ShopCardEntry(string ObjectName, string Title, string Blurb, Func<GameArt, Sprite> Picture, string Operation);
