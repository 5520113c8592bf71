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
    public Text? priceLabel, levelLabel;
    public Image? picture, lockIcon, coinIcon;
    public Button? button;
    /// <summary>The selection key the card's goods set, if any, and the keys of its group (one of them is in use).</summary>
    public string? selectionKey;
    public string[] groupKeys = Array.Empty<string>();
    /// <summary>In use when no key of the group is set (the Knight, the default sword).</summary>
    public bool isDefault;
    /// <summary>Where the price sits beside the coin, and where without it ("OWNED", "FREE"), reference pixels.</summary>
    public Vector2 priceWithCoin, priceWithoutCoin;

    public static readonly Color LockedTint = new(0.3f, 0.28f, 0.35f, 1f);

    protected override void LateUpdate()
    {
        bool locked = levelLabel != null && levelLabel.text.Length > 0;
        string price = priceLabel != null ? priceLabel.text : "";
        bool forSale = price.EndsWith('G');
        if (picture != null) picture.color = locked ? LockedTint : Color.White;
        if (lockIcon != null) lockIcon.enabled = locked;
        if (coinIcon != null) coinIcon.enabled = forSale;
        if (priceLabel != null) priceLabel.position = forSale ? priceWithCoin : priceWithoutCoin;
        if (button == null) return;
        button.label = locked ? "LOCKED"
            : InUse() ? "EQUIPPED"
            : price == "ACTIVE" ? "READY"
            : price == "OWNED" ? (selectionKey != null ? "EQUIP" : "OWNED")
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
