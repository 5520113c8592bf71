using System.Globalization;
using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Economy;

/// <summary>
/// The shop's screens: the menu, the character, weapon, item and gold screens, the buy-more-gold popup
/// and the route death popup → death menu → shop → death menu; and the display step that refreshes every
/// gold, level, price and level label each frame.
/// </summary>
public sealed partial class ShopManager
{
    [Required]
    public Text? goldAmountText, goldAmountShopText, goldAmountCharacterShopText, goldAmountCharacterWeaponShopText,
        goldAmountUpgradesShopText, goldAmountGoldShopText;
    [Required] public Text? goldAmountTextPopup;
    [Required] public Text? currentLevelCharacterShop, currentLevelWeaponShop, currentLevelItemShop, currentLevelShop;
    [Required] public Text? doubleGoldUpgradeFlavorText, maxLevelUpgradeFlavorText;
    [Required] public GameObject? Shop;
    [Required] public GameObject? characterShop, weaponShop, itemShop, goldShop;
    [Required] public GameObject? buyMoreGoldPopup;
    [Required] public GameObject? deathMenu;
    public Canvas? scoreCanvas;

    private void RegisterScreenOperations()
    {
        RegisterOperation(nameof(openShop), openShop);
        RegisterOperation(nameof(exitShop), exitShop);
        RegisterOperation(nameof(OpenCharacterShop), OpenCharacterShop);
        RegisterOperation(nameof(OpenWeaponShop), OpenWeaponShop);
        RegisterOperation(nameof(OpenItemShop), OpenItemShop);
        RegisterOperation(nameof(OpenGoldShop), OpenGoldShop);
        RegisterOperation(nameof(backToShopMenu), backToShopMenu);
        RegisterOperation(nameof(BuyMoreGoldPopup), BuyMoreGoldPopup);
        RegisterOperation(nameof(DisableBuyMoreGoldPopup), DisableBuyMoreGoldPopup);
        RegisterOperation(nameof(openDeathMenu), openDeathMenu);
    }

    // ---- the route ----

    public void openShop()
    {
        Prefs.SetInt(PrefKeys.GoldAmount, goldAmount);
        if (scoreCanvas != null) scoreCanvas.enabled = false;
        Show(deathMenu, false);
        player!.isDead = true;
        Show(Shop, true);
        FocusFirstButton(Shop);
    }

    public void exitShop()
    {
        Prefs.SetInt(PrefKeys.GoldAmount, goldAmount);
        if (scoreCanvas != null) scoreCanvas.enabled = true;
        Show(deathMenu, true);
        player!.isDead = false;
        Show(Shop, false);
        FocusFirstButton(deathMenu);
    }

    public void OpenCharacterShop()
    {
        Show(characterShop, true);
        Show(Shop, false);
        Show(itemShop, false);
        Show(goldShop, false);
        FocusFirstButton(characterShop);
    }

    public void OpenWeaponShop()
    {
        Show(weaponShop, true);
        Show(Shop, false);
        Show(itemShop, false);
        Show(goldShop, false);
        FocusFirstButton(weaponShop);
    }

    public void OpenItemShop()
    {
        Show(itemShop, true);
        Show(Shop, false);
        Show(characterShop, false);
        Show(goldShop, false);
        FocusFirstButton(itemShop);
    }

    /// <summary>Leaves the weapon screen as it is: opened from there (through the popup), it stays shown beneath.</summary>
    public void OpenGoldShop()
    {
        Show(goldShop, true);
        Show(itemShop, false);
        Show(Shop, false);
        Show(characterShop, false);
        Show(buyMoreGoldPopup, false);
        FocusFirstButton(goldShop);
    }

    public void backToShopMenu()
    {
        Show(Shop, true);
        Show(characterShop, false);
        Show(weaponShop, false);
        Show(itemShop, false);
        Show(goldShop, false);
        FocusFirstButton(Shop);
    }

    public void BuyMoreGoldPopup()
    {
        Show(buyMoreGoldPopup, true);
        FocusFirstButton(buyMoreGoldPopup);
    }

    public void DisableBuyMoreGoldPopup() => Show(buyMoreGoldPopup, false);

    public void openDeathMenu()
    {
        Show(deathMenu, true);
        if (player != null) Show(player.popupMenu, false);
        GoldScript.goldThisRun = 0;
        FocusFirstButton(deathMenu);
    }

    private static void Show(GameObject? screen, bool shown)
    {
        if (screen != null) screen.SetActive(shown);
    }

    [NotCopied] private GameObject? focusScreen;

    /// <summary>
    /// A game pad or keyboard player lands on the first button of a screen that opens, without an extra
    /// press. Applied after the frame's updates, once the screen is laid out with the frame it shows in.
    /// </summary>
    private void FocusFirstButton(GameObject? screen) => focusScreen = screen;

    protected override void LateUpdate()
    {
        var screen = focusScreen;
        focusScreen = null;
        if (screen == null || !screen.activeInHierarchy) return;
        // On a screen of goods, the first card's button; elsewhere the first button.
        var card = screen.GetComponentInChildren<ShopCard>();
        var first = card != null && card.button != null ? card.button : FirstButton(screen);
        Engine.Ui.FocusWhenShown(first);
    }

    /// <summary>
    /// Depth first, of those that can be pressed; the gold counter's "+" comes first on every screen but is
    /// not what a screen is opened for.
    /// </summary>
    internal static Button? FirstButton(GameObject root, bool skipBack = false)
    {
        var own = root.GetComponent<Button>();
        if (own != null && own.interactable && root.activeSelf && root.name != nameof(BuyMoreGoldPopup) && !(skipBack && own.isBack)) return own;
        for (int i = 0; i < root.transform.childCount; i++)
        {
            var child = root.transform.GetChild(i).gameObject;
            if (!child.activeSelf) continue;
            var found = FirstButton(child, skipBack);
            if (found != null) return found;
        }
        return null;
    }

    // ---- the display step ----

    protected override void Update() => RefreshDisplay();

    /// <summary>Every frame: the purchased copies, gold and level texts, then every price and level label.</summary>
    public void RefreshDisplay()
    {
        isWizardPurchased = Prefs.GetInt(PrefKeys.IsWizardPurchased);
        IsElfPurchased = Prefs.GetInt(PrefKeys.IsElfPurchased);
        IsPhantomPurchased = Prefs.GetInt(PrefKeys.IsPhantomPurchased);

        string gold = Number(goldAmount);
        SetText(goldAmountText, gold);
        SetText(goldAmountShopText, gold);
        SetText(goldAmountTextPopup, Number(GoldScript.goldThisRun));
        SetText(goldAmountCharacterShopText, gold);
        SetText(goldAmountCharacterWeaponShopText, gold);
        SetText(goldAmountUpgradesShopText, gold);
        SetText(goldAmountGoldShopText, gold);

        string storedLevel = Number(Prefs.GetInt(PrefKeys.Player_Level, 0));
        SetText(currentLevelCharacterShop, storedLevel);
        SetText(currentLevelWeaponShop, storedLevel);
        SetText(currentLevelItemShop, storedLevel);
        SetText(currentLevelShop, storedLevel);

        // Every card's price and level labels: goods kept once bought, one-run items and the permanent good.
        // Free goods keep the "FREE" the scene wrote.
        int level = Level;
        foreach (var card in cards)
        {
            if (card == null || card.goods is not { } goods) continue;
            if (goods.PurchasedKey != null) GoodsLabels(goods, card.priceLabel, card.levelLabel, level);
            else if (goods.Price > 0) UpgradeLabel(goods, card.priceLabel);
        }
    }

    /// <summary>What the goods are to the player now, from the same store values and level as their labels.</summary>
    internal ShopCardLook LookOf(ShopGoods goods)
    {
        if (goods.PurchasedKey is null && goods.Price == 0) return ShopCardLook.Free;
        if (goods.PurchasedKey is not null)
        {
            if (Prefs.GetInt(goods.PurchasedKey) == 1) return ShopCardLook.Owned;
            return Level < goods.Level ? ShopCardLook.Locked : ShopCardLook.ForSale;
        }
        if (Prefs.GetInt(goods.ActiveKey) != 1) return ShopCardLook.ForSale;
        return goods.Permanent ? ShopCardLook.Owned : ShopCardLook.Ready;
    }

    private void GoodsLabels(ShopGoods goods, Text? price, Text? levelLabel, int level)
    {
        int owned = Prefs.GetInt(goods.PurchasedKey!);
        if (owned == 1)
        {
            SetText(price, "OWNED");
            SetText(levelLabel, "");
        }
        else if (owned == 0)
        {
            bool reached = goods.PriceOnlyAtExactLevel ? level == goods.Level : level >= goods.Level;
            if (reached)
            {
                SetText(price, goods.PriceText);
                SetText(levelLabel, "");
            }
            else if (level < goods.Level)
            {
                SetText(price, "");
                SetText(levelLabel, goods.UnlockText);
            }
        }
    }

    private void UpgradeLabel(ShopGoods goods, Text? price)
    {
        int bought = Prefs.GetInt(goods.ActiveKey);
        if (bought == 1) SetText(price, goods.Permanent ? "OWNED" : "ACTIVE");
        else if (bought == 0) SetText(price, goods.PriceText);
    }

    private static string Number(int value) => NumberText.Of(value); // set every frame: shared texts, no allocation

    private static void SetText(Text? label, string value)
    {
        if (label != null) label.text = value;
    }
}
