using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game.Economy;

/// <summary>What the goods of a card are to the player now; the card's look follows from it.</summary>
public enum ShopCardLook
{
    /// <summary>Free goods (the Knight, the sword): equipped by a press.</summary>
    Free,
    ForSale,
    /// <summary>The level the goods need is not reached yet.</summary>
    Locked,
    Owned,
    /// <summary>A one-run item bought for the next run.</summary>
    Ready,
}

/// <summary>
/// The look of one card of the shop, from the state of its goods (the store and the player's level, as
/// the shop's display step reads them for the labels): a lock over a dimmed picture while the goods
/// need a higher level, with the price they will have dimmed in the price's place; the coin beside a
/// price only, the price in the warning colour while the gold total does not cover it; and a button
/// caption that says what a press will do (buy, equip, or that the goods are already in use).
/// </summary>
public sealed class ShopCard : Component
{
    [Required] public Text? priceLabel, levelLabel;
    [Required] public Image? picture, lockIcon, coinIcon;
    [Required] public Button? button;
    /// <summary>The goods on the card and the shop that sells them.</summary>
    [Required] public ShopGoods? goods;
    [Required] public ShopManager? shop;
    /// <summary>The selection key the card's goods set, if any, and the keys of its group (one of them is in use).</summary>
    public string? selectionKey;
    public string[] groupKeys = Array.Empty<string>();
    /// <summary>In use when no key of the group is set (the Knight, the default sword).</summary>
    public bool isDefault;
    /// <summary>Where the price sits beside the coin, and where without it ("OWNED", "FREE"), reference pixels.</summary>
    public Vector2 priceWithCoin, priceWithoutCoin;

    /// <summary>
    /// Shown in the price's place while the goods are locked by level (the price label is empty then),
    /// dimmed: what the goods will cost once the level is reached, e.g. "150G".
    /// </summary>
    [Required] public Text? listPriceLabel;
    public string listPrice = "";
    /// <summary>The price's colour, and its colour while the gold total does not cover it.</summary>
    public Color priceColor = Color.White, warningColor = Color.White;

    public static readonly Color LockedTint = new(0.3f, 0.28f, 0.35f, 1f);

    protected override void LateUpdate()
    {
        var look = shop!.LookOf(goods!);
        bool locked = look == ShopCardLook.Locked;
        bool forSale = look == ShopCardLook.ForSale;
        bool listed = locked && listPrice.Length > 0;
        picture!.color = locked ? LockedTint : Color.White;
        lockIcon!.enabled = locked;
        coinIcon!.enabled = forSale || listed;
        listPriceLabel!.enabled = listed;
        listPriceLabel.text = listPrice;
        listPriceLabel.position = priceWithCoin;
        priceLabel!.position = forSale ? priceWithCoin : priceWithoutCoin;
        priceLabel.color = forSale && goods!.Price > ShopManager.goldAmount ? warningColor : priceColor;
        button!.label = locked ? "LOCKED"
            : InUse() ? "EQUIPPED"
            : look == ShopCardLook.Ready ? "READY"
            : look == ShopCardLook.Owned ? (selectionKey != null ? "EQUIP" : "OWNED")
            : forSale ? "BUY"
            : "EQUIP";
    }

    private bool InUse()
    {
        if (selectionKey == null) return false;
        if (Prefs.GetInt(selectionKey) == 1) return true;
        if (!isDefault) return false;
        foreach (var key in groupKeys)
            if (Prefs.GetInt(key) == 1) return false;
        return true;
    }
}
