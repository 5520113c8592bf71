/*
 * Checks what the shop shows and how its screens lead into one another, from single labels up to a
 * run that ends in the shop and starts again. The label and card tests seed or set stored keys,
 * run one frame and read what the display step wrote. The navigation tests open the shop and then
 * click buttons by object name or tap keys, checking which screens are active and whether a press
 * reaches a good. The longer routes first start time again, since ShopFixture leaves it stopped,
 * and let the player die to reach the menus.
 */
using Whirlblade.Engine;
using Whirlblade.Game;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;

namespace Whirlblade.Game.Tests.Economy;

public sealed class ShopScreenTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the rows below name a good by a short text and
    /// this table finds the catalog object. The names are local to these tests; a misspelled one
    /// throws at the lookup.
    /// </summary>
    private static readonly Dictionary<string, ShopGoods> goodsNamed = new()
    {
        ["Wizard"] = Catalog.Wizard.Goods, ["Elf"] = Catalog.Elf.Goods, ["Phantom"] = Catalog.Phantom.Goods,
        ["ThrowingDaggers"] = Catalog.ThrowingDaggers.Goods!, ["Shurikens"] = Catalog.Shurikens.Goods!, ["Baguette"] = Catalog.Baguette.Goods!,
        ["Staff"] = Catalog.IceStaff.Goods!, ["Flamethrower"] = Catalog.Flamethrower.Goods!,
        ["Shield"] = Catalog.Shield, ["DoubleScore"] = Catalog.DoubleScore, ["DoubleDurability"] = Catalog.DoubleDurability,
        ["DoubleGold"] = Catalog.PermanentDoubleGold,
    };

    /// <summary>The price label of a good's card, and its level label for goods that need a level.</summary>
    private static (Text? price, Text? level) Labels(ShopManager s, string goods)
    {
        var g = goodsNamed[goods];
        var card = s.CardOf(g)!;
        // Goods without a purchased key, such as the shield, give null here, and the test then
        // leaves the level label alone.
        return (card.priceLabel, g.PurchasedKey != null ? card.levelLabel : null);
    }

    /// <summary>
    /// Written into the labels before the frame, so a label the display step skipped can be told
    /// from one it set to an empty text.
    /// </summary>
    private const string Untouched = "untouched";

    /// <summary>Goods, the stored key and its value, the player's level, then the price and level labels ("untouched": left as they were).</summary>
    [Theory]
    [InlineData("Wizard", "IsWizardPurchased", 0, 4, "", "UNLOCK AT LEVEL 5")]
    [InlineData("Wizard", "IsWizardPurchased", 0, 5, "50G", "")]
    [InlineData("Wizard", "IsWizardPurchased", 1, 1, "OWNED", "")]
    [InlineData("Wizard", "IsWizardPurchased", 2, 9, Untouched, Untouched)]
    [InlineData("Elf", "IsElfPurchased", 0, 9, "", "UNLOCK AT LEVEL 10")]
    [InlineData("Elf", "IsElfPurchased", 0, 15, "150G", "")]
    [InlineData("Phantom", "IsPhantomPurchased", 0, 14, "", "UNLOCK AT LEVEL 15")]
    [InlineData("Phantom", "IsPhantomPurchased", 0, 15, "250G", "")]
    [InlineData("Phantom", "IsPhantomPurchased", 0, 16, Untouched, Untouched)]
    [InlineData("Phantom", "IsPhantomPurchased", 1, 3, "OWNED", "")]
    [InlineData("ThrowingDaggers", "IsThrowingDaggerWeaponPurchased", 0, 1, "", "UNLOCK AT LEVEL 2")]
    [InlineData("ThrowingDaggers", "IsThrowingDaggerWeaponPurchased", 0, 2, "50G", "")]
    [InlineData("ThrowingDaggers", "IsThrowingDaggerWeaponPurchased", 1, 1, "OWNED", "")]
    [InlineData("Shurikens", "IsShurikenWeaponPurchased", 0, 5, "", "UNLOCK AT LEVEL 6")]
    [InlineData("Shurikens", "IsShurikenWeaponPurchased", 0, 6, "150G", "")]
    [InlineData("Baguette", "IsBaguettePurchased", 0, 3, "", "UNLOCK AT LEVEL 4")]
    [InlineData("Baguette", "IsBaguettePurchased", 0, 4, "100G", "")]
    [InlineData("Baguette", "IsBaguettePurchased", 1, 15, "OWNED", "")]
    [InlineData("Staff", "IsStaffWeaponPurchased", 0, 7, "", "UNLOCK AT LEVEL 8")]
    [InlineData("Staff", "IsStaffWeaponPurchased", 0, 8, "200G", "")]
    [InlineData("Flamethrower", "IsFlamethrowerWeaponPurchased", 0, 9, "", "UNLOCK AT LEVEL 10")]
    [InlineData("Flamethrower", "IsFlamethrowerWeaponPurchased", 0, 10, "250G", "")]
    [InlineData("Flamethrower", "IsFlamethrowerWeaponPurchased", 2, 10, Untouched, Untouched)]
    [InlineData("Shield", "ShieldStatus", 0, 1, "30G", null)]
    [InlineData("DoubleScore", "DoubleScore", 1, 1, "ACTIVE", null)]
    [InlineData("DoubleScore", "DoubleScore", 0, 1, "60G", null)]
    [InlineData("DoubleDurability", "DoubleDurability", 1, 1, "ACTIVE", null)]
    [InlineData("DoubleDurability", "DoubleDurability", 0, 1, "40G", null)]
    [InlineData("DoubleDurability", "DoubleDurability", 3, 1, Untouched, null)]
    [InlineData("DoubleGold", "PermanentDoubleGoldUpgrade", 1, 1, "OWNED", null)]
    [InlineData("DoubleGold", "PermanentDoubleGoldUpgrade", 0, 1, "300G", null)]
    public void DisplayStepWritesPriceAndLevelLabels(string goods, string key, int value, int level, string price, string? levelLabel)
    {
        using var f = new ShopFixture(level: level, seed: s => s.SetInt(key, value));
        var (priceText, levelText) = Labels(f.Shop, goods);
        // The fixture's own first frame has already filled the labels, so the marker must go in
        // after it and before the frame under test.
        priceText!.text = Untouched;
        if (levelText != null) levelText.text = Untouched;
        f.Frame();
        Assert.Equal(price, priceText.text);
        // Rows for goods without a level requirement pass null and check the price alone.
        if (levelLabel != null) Assert.Equal(levelLabel, levelText!.text);
    }

    [Fact]
    public void ShieldBoughtReadsActiveUntilTheNextRunUsesItUp()
    {
        using var f = new ShopFixture(gold: 30);
        f.Shop.Buy(Catalog.Shield);
        f.Frame();
        Assert.Equal("ACTIVE", f.Shop.CardOf(Catalog.Shield)!.priceLabel!.text);
        // Starts the next run. The shield bought above is stored, and the new run takes it from
        // there.
        f.H.Engine.Scenes.LoadScene("BASEGAME");
        f.H.Step(3);
        // The new scene has its own Player object, so the shop is fetched again; f.Shop still
        // belongs to the old one.
        var next = f.H.Get<ShopManager>("Player");
        // The health of 2 shows that the shield went into this run, and the price being back shows
        // that it was used up. The wallet is empty by now, so the label names the price whether or
        // not it can be paid.
        Assert.Equal(2, f.H.Get<Player>("Player").curHealth);
        Assert.Equal("30G", next.CardOf(Catalog.Shield)!.priceLabel!.text);
    }

    [Fact]
    public void GoldAndLevelTextsFollowTheWalletAndTheStore()
    {
        using var f = new ShopFixture(gold: 12, level: 7);
        // Unlike the wallet total this is not seeded through the store. It differs from 12 so that
        // the popup's text cannot be mistaken for the total.
        GoldScript.goldThisRun = 5;
        f.Frame();
        var s = f.Shop;
        foreach (var t in new[]
        {
            s.goldAmountText, s.goldAmountShopText, s.goldAmountCharacterShopText, s.goldAmountCharacterWeaponShopText,
            s.goldAmountUpgradesShopText, s.goldAmountGoldShopText,
        })
            Assert.Equal("12", t!.text);
        Assert.Equal("5", s.goldAmountTextPopup!.text);
        foreach (var t in new[] { s.currentLevelCharacterShop, s.currentLevelWeaponShop, s.currentLevelItemShop, s.currentLevelShop })
            Assert.Equal("7", t!.text);
        // The change reaches the static wallet at once, 12 + 3 = 15, but the texts only on the
        // next frame.
        ShopManager.ChangeGoldAmount(3);
        f.Frame();
        Assert.Equal("15", s.goldAmountShopText!.text);
    }

    [Fact]
    public void SubScreensOpenOneAtATimeAndGoldScreenLeavesTheWeaponScreen()
    {
        using var f = new ShopFixture(gold: 5);
        var s = f.Shop;
        s.openShop();
        f.H.Click("OpenWeaponShop");
        Assert.True(s.weaponShop!.activeSelf);
        Assert.False(s.Shop!.activeSelf);
        f.H.Click("BuyMoreGoldPopup");
        Assert.True(s.buyMoreGoldPopup!.activeSelf);
        f.H.Click("OpenGoldShop");
        Assert.True(s.goldShop!.activeSelf);
        // The gold screen lies over the weapon screen and does not replace it; only the popup
        // closes. Going back must therefore close both.
        Assert.True(s.weaponShop.activeSelf);
        Assert.False(s.buyMoreGoldPopup.activeSelf);
        f.H.Click("backToShopMenu");
        Assert.True(s.Shop.activeSelf);
        Assert.False(s.weaponShop.activeSelf || s.goldShop.activeSelf);
        f.H.Click("OpenCharacterShop");
        Assert.True(s.characterShop!.activeSelf);
        f.H.Click("backToShopMenu");
        f.H.Click("OpenItemShop");
        Assert.True(s.itemShop!.activeSelf);
        Assert.False(s.characterShop.activeSelf);
    }

    [Fact]
    public void KeysAndPadAloneOpenAScreenAndBuy()
    {
        // Exactly the wizard's price and level, so the purchase at the end can only be that one,
        // and it empties the wallet.
        using var f = new ShopFixture(gold: 50, level: 5);
        f.Shop.openShop();
        // The focus is read only after a frame has run with the shop open.
        f.H.Step();
        var focused = f.H.Engine.Ui.Focused;
        Assert.True(focused != null, "the shop opens with a focused button");
        Assert.Equal("OpenCharacterShop", focused!.gameObject.name);
        f.H.Input.Tap(Key.Enter);
        f.H.Step(2);
        Assert.True(f.Shop.characterShop!.activeSelf);
        // One move to the right from where the character screen puts the focus must reach the
        // wizard's button, as the purchase below proves. Reordering the cards would break this.
        f.H.Input.Tap(Key.PadRight);
        f.H.Step(2);
        f.H.Input.Tap(Key.PadA);
        f.H.Step(2);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.IsWizardPurchased));
        Assert.Equal(0, ShopManager.goldAmount);
    }

    [Fact]
    public void WeaponScreenBeneathTheGoldScreenTakesNoPress()
    {
        // Price and level of the baguette are met exactly, so nothing but the screen on top can
        // stop the first press.
        using var f = new ShopFixture(gold: 100, level: 4);
        f.Shop.openShop();
        f.H.Step();
        f.H.Click("OpenWeaponShop");
        f.H.Click("BuyMoreGoldPopup");
        f.H.Click("OpenGoldShop");
        f.H.Step();
        f.H.Click("PurchaseBaguetteWeapon");
        Assert.Equal(100, ShopManager.goldAmount);
        f.H.Click("backToShopMenu");
        f.H.Click("OpenWeaponShop");
        f.H.Step();
        // The same press with the weapon screen on top does buy, which shows that the earlier one
        // failed because of the gold screen and not for its price, level or name.
        f.H.Click("PurchaseBaguetteWeapon");
        Assert.Equal(0, ShopManager.goldAmount);
    }

    [Fact]
    public void RouteFromThePopupThroughTheShopBackToTheDeathMenu()
    {
        using var f = new ShopFixture(gold: 20);
        var s = f.Shop;
        var player = f.Player;
        player.TakeDamage(1);
        // The fixture stopped time; the popup is awaited with time running, as in a real death.
        f.H.Time.timeScale = 1;
        f.H.RunUntil(() => player.popupMenu!.activeSelf, 120, "the death popup");
        GoldScript.goldThisRun = 6;
        f.H.Step();
        Assert.Equal("6", s.goldAmountTextPopup!.text);

        f.H.Click("ShowDeathMenu");
        Assert.False(player.popupMenu!.activeSelf);
        Assert.True(player.deathMenu!.activeSelf);
        // Leaving the popup ends the count of the run's gold, so the 6 it showed must not carry
        // over.
        Assert.Equal(0, GoldScript.goldThisRun);

        ShopManager.goldAmount = 23; // a total the store has not seen
        f.H.Click("openShop");
        Assert.True(player.isDead);
        Assert.False(player.scoreCanvas!.enabled);
        Assert.False(player.deathMenu.activeSelf);
        Assert.True(s.Shop!.activeSelf);
        // Opening the shop stores the wallet, so the 23 set behind the store's back must now be in
        // it.
        Assert.Equal(23, f.Prefs.GetInt(PrefKeys.GoldAmount));

        // Space presses the shop's focused button; it must not also start the next run.
        f.H.Input.Tap(Key.Space);
        f.H.Step(3);
        // Starting a run would have brought a new Player object, so finding the same one proves
        // that the key did not reach the game behind the shop.
        Assert.Same(player, f.H.Get<Player>("Player"));

        // Another total the store has not seen, different from 23, so the check below can tell
        // that leaving the shop stores the wallet too.
        ShopManager.goldAmount = 21;
        // Space has pressed the focused button, which opens the character screen, so the main shop
        // screen with its exit must be brought back first.
        s.backToShopMenu();
        f.H.Click("exitShop");
        Assert.False(player.isDead);
        Assert.False(player.scoreCanvas.enabled); // GAME OVER looks as it did before the shop: no HUD behind it
        Assert.True(player.deathMenu.activeSelf);
        Assert.False(s.Shop.activeSelf);
        Assert.Equal(21, f.Prefs.GetInt(PrefKeys.GoldAmount));
        Assert.Equal(0f, f.H.Time.timeScale);
    }

    /// <summary>
    /// The whole way: a run dies, the popup leads to the death menu, the shop sells the throwing daggers,
    /// and the next run starts with them.
    /// </summary>
    [Fact]
    public void ScriptedRunBuysThrowingDaggersAndTheNextRunStartsWithThem()
    {
        using var f = new ShopFixture(gold: 70, level: 2);
        var h = f.H;
        h.Time.timeScale = 1;
        var firstRun = f.Player;
        firstRun.TakeDamage(1);
        h.RunUntil(() => firstRun.isDead, 120, "the death");
        h.Step();
        h.Click("ShowDeathMenu");
        h.Click("openShop");
        h.Click("OpenWeaponShop");
        // Read once the shop is open and has stored the wallet. The price is checked against this
        // value and not against the 70 of the start, so gold gained in the run would not upset the
        // test.
        int before = h.Prefs.GetInt(PrefKeys.GoldAmount);
        h.Click("PurchaseThrowingDaggerWeapon");

        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.IsThrowingDaggerWeaponPurchased));
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.IsThrowingDaggerActive));
        Assert.Equal(before - 50, h.Prefs.GetInt(PrefKeys.GoldAmount));
        Assert.Equal("Throwing Dagger Purchased", f.Shop.feedbackTextWeaponShop!.text);
        Assert.Equal("OWNED", f.Shop.CardOf(Catalog.ThrowingDaggers.Goods!)!.priceLabel!.text);

        h.Click("backToShopMenu");
        h.Click("exitShop");
        h.Click("Continue");
        h.Step(2);
        var nextPlayer = h.Get<Player>("Player");
        // A new object proves that Continue started a run and did not just close the menu.
        Assert.NotSame(firstRun, nextPlayer);
        h.RunUntil(() => h.FindAny("ThrowingDagger").activeInHierarchy, 30, "the throwing dagger of the next run");
        // The new run takes over the reduced total; neither the old gold nor a second charge may
        // appear.
        Assert.Equal(before - 50, ShopManager.goldAmount);
    }

    /// <summary>
    /// Ownership outranks level: the staff needs level 8 to be bought, yet an owned one reads EQUIP
    /// at level 1. The lock goes with LOCKED alone, and the coin shows as long as the good is still
    /// to be bought, locked or not.
    /// </summary>
    [Theory]
    // card, store keys set to 1 (comma-separated), level: the button's caption, the lock shown, the coin shown
    [InlineData("StaffCard", "", 6, "LOCKED", true, true)] // the coin beside the price it will have
    [InlineData("StaffCard", "", 8, "BUY", false, true)]
    [InlineData("StaffCard", "IsStaffWeaponPurchased", 1, "EQUIP", false, false)]
    [InlineData("StaffCard", "IsStaffWeaponPurchased,IsStaffActive", 1, "EQUIPPED", false, false)]
    [InlineData("SwordCard", "", 1, "EQUIPPED", false, false)] // the default while no weapon is selected
    [InlineData("SwordCard", "IsBaguetteActive", 1, "EQUIP", false, false)]
    [InlineData("ShieldCard", "", 1, "BUY", false, true)]
    [InlineData("ShieldCard", "ShieldStatus", 1, "READY", false, false)]
    [InlineData("DoubleGoldCard", "PermanentDoubleGoldUpgrade", 1, "OWNED", false, false)]
    [InlineData("PhantomCard", "", 15, "BUY", false, true)]
    public void A_card_looks_the_way_its_goods_stand(string card, string keys, int level, string caption, bool locked, bool coin)
    {
        // Enough gold for every price in the shop, so the caption depends only on level and keys.
        using var f = new ShopFixture(gold: 1000, level: level);
        // Set after the run's start, which uses up a bought item.
        foreach (var key in keys.Split(',', StringSplitOptions.RemoveEmptyEntries)) f.Prefs.SetInt(key, 1);
        var shopCard = f.H.FindAny(card).GetComponent<ShopCard>()!;
        // Shown: the card's screen open (the weapon screen stays open under the gold screen).
        foreach (var screen in new[] { f.Shop.characterShop!, f.Shop.weaponShop!, f.Shop.itemShop!, f.Shop.goldShop! }) screen.SetActive(true);
        f.Frame();
        Assert.Equal(caption, shopCard.button!.label);
        Assert.Equal(locked, shopCard.lockIcon!.enabled);
        Assert.Equal(coin, shopCard.coinIcon!.enabled);
    }
}
