using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game;

/// <summary>
/// The look of one card of the shop, read from the labels the display step wrote: a lock over a dimmed
/// picture while the level label asks for a level, the coin beside a price only, and a button caption
/// that says what a press will do (buy, equip, or that the goods are already in use).
/// </summary>
public sealed class ShopCard : Component
{
    [Required] public Text? priceLabel, levelLabel;
    [Required] public Image? picture, lockIcon, coinIcon;
    [Required] public Button? button;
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
    public Text? listPriceLabel;
    public string listPrice = "";
    /// <summary>The price's colour, and its colour while the gold total does not cover it.</summary>
    public Color priceColor = Color.White, warningColor = Color.White;

    public static readonly Color LockedTint = new(0.3f, 0.28f, 0.35f, 1f);

    protected override void LateUpdate()
    {
        bool locked = levelLabel != null && levelLabel.text.Length > 0;
        string price = priceLabel != null ? priceLabel.text : "";
        bool forSale = price.EndsWith('G');
        bool listed = locked && price.Length == 0 && listPrice.Length > 0;
        if (picture != null) picture.color = locked ? LockedTint : Color.White;
        if (lockIcon != null) lockIcon.enabled = locked;
        if (coinIcon != null) coinIcon.enabled = forSale || listed;
        if (listPriceLabel != null)
        {
            listPriceLabel.enabled = listed;
            listPriceLabel.text = listPrice;
            listPriceLabel.position = priceWithCoin;
        }
        if (priceLabel != null)
        {
            priceLabel.position = forSale ? priceWithCoin : priceWithoutCoin;
            priceLabel.color = forSale && Price(price) > ShopManager.goldAmount ? warningColor : priceColor;
        }
        if (button == null) return;
        button.label = locked ? "LOCKED"
            : InUse() ? "EQUIPPED"
            : price == "ACTIVE" ? "READY"
            : price == "OWNED" ? (selectionKey != null ? "EQUIP" : "OWNED")
            : forSale ? "BUY"
            : "EQUIP";
    }

    /// <summary>The number of a price text such as "150G" (no allocation: read every frame).</summary>
    public static int Price(string text)
    {
        int value = 0;
        foreach (char c in text)
        {
            if (c < '0' || c > '9') break;
            value = value * 10 + (c - '0');
        }
        return value;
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
