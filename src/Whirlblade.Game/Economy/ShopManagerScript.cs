using System.Globalization;
using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Economy;

/// <summary>
/// The second shop screen set: a menu with character, weapon and upgrade screens that sells the
/// skeleton for 5 gold, an exit back to the death menu (the run stays stopped), and a reset. It spends
/// from the game's one wallet (<see cref="ShopManager.goldAmount"/>): a copy of its own, written back
/// at the exit, would overwrite the gold earned or spent since it was loaded.
/// </summary>
public sealed class ShopManagerScript : Component
{
    public const int SkeletonPrice = Catalog.SkeletonPrice;

    /// <summary>The game's one wallet, under this screen set's name.</summary>
    public static int goldAmount
    {
        get => ShopManager.goldAmount;
        set => ShopManager.goldAmount = value;
    }

    public int isSkeletonCharSold;
    [Required] public Text? goldAmountText;
    public Text? goldAmountShop;
    [Required] public Text? goldAmountCharShop, goldAmountWeaponShop, goldAmountUpgradeShop;
    [Required] public Text? skeletonCharPrice;
    /// <summary>The price label's colours: the gold covers it, or not (the shop's own two).</summary>
    public Color priceColor = Color.White, tooDearColor = Color.White;
    [Required] public Player? player;
    public Canvas? scoreCanvas;
    [Required] public Canvas? deathCanvas;
    [Required] public GameObject? deathMenu, Shop, characterShop, weaponShop, upgradeShop;
    [Required] public Button? buyChar1Button;
    [Required] public Button? OpenCharShop, OpenWeaponShop, OpenUpgradeShop;
    public Button? buyChar2Button, buyChar3Button;

    public ShopManagerScript()
    {
        RegisterOperation(nameof(openSkeletonShop), openSkeletonShop);
        RegisterOperation(nameof(openCharShop), openCharShop);
        RegisterOperation(nameof(openWeaponShop), openWeaponShop);
        RegisterOperation(nameof(openUpgradeShop), openUpgradeShop);
        RegisterOperation(nameof(backToShopMenu), backToShopMenu);
        RegisterOperation(nameof(buySkeletonChar), buySkeletonChar);
        RegisterOperation(nameof(exitShop), exitShop);
        RegisterOperation(nameof(ResetProgress), ResetProgress);
    }

    // The gold line is set every frame; it is built again only when the gold changes.
    private int shownGold = int.MinValue;
    private string youHave = "";

    protected override void Update()
    {
        string total = NumberText.Of(goldAmount);
        goldAmountText!.text = total;
        if (goldAmount != shownGold)
        {
            shownGold = goldAmount;
            youHave = "You have " + total + " G";
        }
        if (goldAmountShop != null) goldAmountShop.text = youHave;
        goldAmountCharShop!.text = youHave;
        goldAmountWeaponShop!.text = youHave;
        goldAmountUpgradeShop!.text = youHave;
        isSkeletonCharSold = Prefs.GetInt(PrefKeys.IsSkeletonCharSold);
        buyChar1Button!.interactable = goldAmount > SkeletonPrice - 1 && isSkeletonCharSold == 0;
        // The price reads as in the shop: red while the gold does not cover it.
        if (isSkeletonCharSold == 0) skeletonCharPrice!.color = goldAmount >= SkeletonPrice ? priceColor : tooDearColor;
    }

    /// <summary>Opens this screen set from the death menu, the way the main shop opens.</summary>
    public void openSkeletonShop()
    {
        if (scoreCanvas != null) scoreCanvas.enabled = false;
        deathMenu!.SetActive(false);
        player!.isDead = true;
        Shop!.SetActive(true);
        Focus(Shop);
    }

    public void openCharShop() => Open(characterShop);
    public void openWeaponShop() => Open(weaponShop);
    public void openUpgradeShop() => Open(upgradeShop);

    public void backToShopMenu()
    {
        foreach (var s in new[] { characterShop, weaponShop, upgradeShop })
            if (s != null) s.SetActive(false);
        Focus(Shop);
    }

    /// <summary>Tests the price and the sold flag itself: a button state is no guard against a script or a stale frame.</summary>
    public void buySkeletonChar()
    {
        if (goldAmount < SkeletonPrice || Prefs.GetInt(PrefKeys.IsSkeletonCharSold) != 0) return;
        goldAmount -= SkeletonPrice;
        Prefs.SetInt(PrefKeys.GoldAmount, goldAmount);
        Prefs.SetInt(PrefKeys.IsSkeletonCharSold, 1);
        skeletonCharPrice!.text = "Purchased!";
        buyChar1Button!.gameObject.SetActive(false);
    }

    /// <summary>
    /// Back to the death menu with the run still stopped, as the main shop's exit leaves it: setting the
    /// clock going here would run the dead run on behind the death menu (its score rising after it was reported).
    /// </summary>
    public void exitShop()
    {
        Prefs.SetInt(PrefKeys.GoldAmount, goldAmount);
        if (scoreCanvas != null) scoreCanvas.enabled = true;
        deathMenu!.SetActive(true);
        deathCanvas!.enabled = true;
        player!.isDead = false;
        Shop!.SetActive(false);
        Focus(deathMenu);
    }

    public void ResetProgress()
    {
        goldAmount = 0;
        buyChar1Button!.gameObject.SetActive(true);
        Prefs.DeleteAll();
    }

    /// <summary>Adds to the one wallet and stores it.</summary>
    public static void ChangeGoldAmount(int amount) => ShopManager.ChangeGoldAmount(amount);

    private void Open(GameObject? screen)
    {
        if (screen != null) screen.SetActive(true);
        Focus(screen);
    }

    [NotCopied] private GameObject? focusScreen;

    /// <summary>Keys and pad land on the first button of a screen that opens, once it is laid out.</summary>
    private void Focus(GameObject? screen) => focusScreen = screen;

    protected override void LateUpdate()
    {
        var screen = focusScreen;
        focusScreen = null;
        if (screen == null || !screen.activeInHierarchy) return;
        // The screen's goods first, as in the shop; its way back only when nothing else can be pressed.
        var first = ShopManager.FirstButton(screen, skipBack: true) ?? ShopManager.FirstButton(screen);
        Engine.Ui.FocusWhenShown(first);
    }
}
