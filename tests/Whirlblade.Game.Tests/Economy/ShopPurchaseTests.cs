/*
 * Checks what a press on a shop button does to the gold, the stored keys and the message texts.
 * Rows turns the catalog's lasting goods into cases, and four theories run each case against a
 * ShopFixture whose gold and level sit at or next to the limit under test; the upgrades and the
 * free goods have tests of their own. Run looks a good up by its operation and hands it to
 * ShopManager.Buy, so no screen has to be open. The wallet is the static ShopManager.goldAmount,
 * so a test builds its fixture before it reads it.
 */
using Whirlblade.Engine;
using Whirlblade.Game;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;

namespace Whirlblade.Game.Tests.Economy;

public sealed class ShopPurchaseTests
{
    /// <summary>A lasting good of the catalog: operation, price, level, purchased key, selection key, bought / activated / level messages.</summary>
    public sealed record GoodsCase(string Op, int Price, int Level, string Purchased, string Active, string Bought, string Activated, string LevelMessage)
    {
        /// <summary>
        /// Replaces the text a record generates, which would list all eight values, so a case shown
        /// by its text reads as its operation alone.
        /// </summary>
        public override string ToString() => Op;
    }

    /// <summary>Every good the shop sells for good (characters and weapons with a purchased key), from the catalog's rows.</summary>
    public static TheoryData<GoodsCase> Goods
    {
        get
        {
            // Filled from the catalog on each read, so a lasting good added there runs through all
            // the theories without a change here.
            var data = new TheoryData<GoodsCase>();
            foreach (var g in Rows()) data.Add(g);
            return data;
        }
    }

    /// <summary>
    /// The ! marks only quiet the compiler: a lasting good with a null key or message would still
    /// get a row, and the tests on that row would show it.
    /// </summary>
    private static List<GoodsCase> Rows() => Catalog.LastingGoods
        .Select(g => new GoodsCase(g.Card.Operation, g.Price, g.Level, g.PurchasedKey!, g.ActiveKey, g.BoughtMessage!, g.ActivatedMessage!, g.LevelMessage))
        .ToList();

    /// <summary>
    /// The stored format and the names scripts click: these rows, spelled as they are, stay in the catalog (a
    /// new good adds to them, it never renames one).
    /// </summary>
    private static readonly GoodsCase[] Kept =
    {
        new("PurchaseWizardChar", 50, 5, "IsWizardPurchased", "IsWizardActive", "Wizard purchased!", "Wizard Activated", "Level Requirement: 5"),
        new("PurchaseElfChar", 150, 10, "IsElfPurchased", "IsElfActive", "Elf purchased!", "Elf Activated", "Level Requirement: 10"),
        new("PurchasePhantom", 250, 15, "IsPhantomPurchased", "IsPhantomActive", "Phantom purchased!", "Phantom Activated", "Level Requirement: 15"),
        new("PurchaseThrowingDaggerWeapon", 50, 2, "IsThrowingDaggerWeaponPurchased", "IsThrowingDaggerActive", "Throwing Dagger Purchased",
            "Throwing Daggers Activated", "Level Requirement: 2"),
        new("PurchaseBaguetteWeapon", 100, 4, "IsBaguettePurchased", "IsBaguetteActive", "Baguette Purchased", "Baguette Activated", "Level Requirement: 4"),
        new("PurchaseShurikenWeapon", 150, 6, "IsShurikenWeaponPurchased", "IsShurikenActive", "Shuriken Purchased", "Shuriken Activated",
            "Level Requirement: 6"),
        new("PurchaseStaffWeapon", 200, 8, "IsStaffWeaponPurchased", "IsStaffActive", "Ice Staff Purchased", "Ice Staff Activated", "Level Requirement: 8"),
        new("PurchaseFlameThrowerWeapon", 250, 10, "IsFlamethrowerWeaponPurchased", "IsFlamethrowerActive", "Flamethrower Purchased",
            "Flamethrower Activated", "Level Requirement: 10"),
    };

    [Fact]
    public void The_catalog_keeps_every_stored_key_operation_and_message_as_spelled()
    {
        var rows = Rows();
        // Records compare by value, so a kept row is found only if all eight members match; rows
        // beyond the kept ones are allowed.
        Assert.All(Kept, k => Assert.Contains(k, rows));
        // Except leaves the goods without a lasting row, in catalog order, and the comparison
        // minds that order. A new good of this kind, or two of them swapped, fails here, while a
        // new lasting good does not.
        Assert.Equal(
            new[]
            {
                "PurchaseKnightChar", "EnableDefaultSword", "PurchaseShield", "PurchaseDoubleScore", "PurchaseDoubleDurability",
                "PurchasePermanentDoubleGold",
            },
            Catalog.AllGoods.Select(g => g.Card.Operation).Except(rows.Select(r => r.Op)));
    }

    /// <summary>Presses the button of the good whose operation is <paramref name="operation"/>.</summary>
    internal static void Run(ShopManager shop, string operation) =>
        shop.Buy(Catalog.AllGoods.Single(g => g.Card.Operation == operation));

    /// <summary>
    /// The selection key decides which texts and which key group a case is checked against; a key
    /// outside the character group counts as a weapon's.
    /// </summary>
    private static bool IsCharacter(string activeKey) => PrefKeys.CharacterSelection.Contains(activeKey);
    private static Text Feedback(ShopManager s, string activeKey) => (IsCharacter(activeKey) ? s.cannotAffordItem : s.feedbackTextWeaponShop)!;
    private static Text LevelText(ShopManager s, string activeKey) => (IsCharacter(activeKey) ? s.LowLevelCharacter : s.LowLevelWeapon)!;
    private static string[] Group(string activeKey) => IsCharacter(activeKey) ? PrefKeys.CharacterSelection : PrefKeys.WeaponSelection;

    [Theory, MemberData(nameof(Goods))]
    public void BuyChargesThePriceStoresGoldAndGoodsAndActivates(GoodsCase g)
    {
        // Both values sit exactly on the limit: the wizard is bought with 50 gold at level 5,
        // which leaves 0. A comparison that demanded more than the price or the level would fail
        // here.
        using var f = new ShopFixture(gold: g.Price, level: g.Level);
        Run(f.Shop, g.Op);
        Assert.Equal(0, ShopManager.goldAmount);
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.GoldAmount));
        Assert.Equal(1, f.Prefs.GetInt(g.Purchased));
        // The whole group is checked, because a purchase must leave exactly one selected key in
        // it.
        foreach (var key in Group(g.Active)) Assert.Equal(key == g.Active ? 1 : 0, f.Prefs.GetInt(key));
        Assert.Equal(g.Bought, Feedback(f.Shop, g.Active).text);
        Assert.Equal("", LevelText(f.Shop, g.Active).text);
    }

    [Theory, MemberData(nameof(Goods))]
    public void LevelTooLowShowsTheRequirementWhateverTheGold(GoodsCase g)
    {
        // 1000 gold covers the price of each good, so only the level, one below the requirement (4
        // for the wizard), can refuse the sale.
        using var f = new ShopFixture(gold: 1000, level: g.Level - 1);
        Run(f.Shop, g.Op);
        Assert.Equal(1000, ShopManager.goldAmount);
        Assert.Equal(g.LevelMessage, LevelText(f.Shop, g.Active).text);
        Assert.Equal("", Feedback(f.Shop, g.Active).text);
        // HasKey is stricter than reading a 0: a refused press must not even write the key.
        Assert.False(f.Prefs.HasKey(g.Purchased));
        Assert.False(f.Prefs.HasKey(g.Active));
    }

    [Theory, MemberData(nameof(Goods))]
    public void OwnedGoodsActivateForNothing(GoodsCase g)
    {
        // 20 gold is less than the cheapest lasting good (50), so neither a charge nor a refusal
        // for lack of gold could go unnoticed.
        using var f = new ShopFixture(gold: 20, level: g.Level, seed: s =>
        {
            s.SetInt(g.Purchased, 1);
            // Selecting everything at once is a state the shop does not leave behind; it makes the
            // test see that activation clears the rest of the group and not just one former
            // choice.
            foreach (var key in PrefKeys.CharacterSelection.Concat(PrefKeys.WeaponSelection)) s.SetInt(key, 1);
        });
        // Refreshes the purchased copies from the seeded keys; without it a character press would
        // still find its copy at 0 and not activate.
        f.Frame();
        Run(f.Shop, g.Op);
        Assert.Equal(20, ShopManager.goldAmount);
        Assert.Equal(g.Activated, Feedback(f.Shop, g.Active).text);
        foreach (var key in Group(g.Active)) Assert.Equal(key == g.Active ? 1 : 0, f.Prefs.GetInt(key));
        if (!IsCharacter(g.Active)) Assert.False(f.Prefs.Dirty, "a weapon activation flushes the store");
    }

    [Theory, MemberData(nameof(Goods))]
    public void OneGoldShortChangesNothingAndSaysNotEnoughGold(GoodsCase g)
    {
        // One below the price, 49 for the wizard, with the level met, so gold alone is the reason
        // for the refusal.
        using var f = new ShopFixture(gold: g.Price - 1, level: g.Level);
        Run(f.Shop, g.Op);
        Assert.Equal(g.Price - 1, ShopManager.goldAmount);
        Assert.Equal(g.Price - 1, f.Prefs.GetInt(PrefKeys.GoldAmount));
        Assert.False(f.Prefs.HasKey(g.Purchased));
        Assert.False(f.Prefs.HasKey(g.Active));
        Assert.Equal(ShopManager.NotEnoughGoldText, Feedback(f.Shop, g.Active).text);
        Assert.Equal("", LevelText(f.Shop, g.Active).text);
    }

    [Fact]
    public void WizardBoughtByOnePressIsActivatedByAPressInALaterFrame()
    {
        using var f = new ShopFixture(gold: 50, level: 5);
        Run(f.Shop, "PurchaseWizardChar");
        Assert.Equal("Wizard purchased!", f.Shop.cannotAffordItem!.text);
        // Same frame: the purchased copy is still 0, so this press neither buys nor activates.
        Run(f.Shop, "PurchaseWizardChar");
        Assert.Equal("Wizard purchased!", f.Shop.cannotAffordItem.text);
        f.Frame();
        Run(f.Shop, "PurchaseWizardChar");
        Assert.Equal("Wizard Activated", f.Shop.cannotAffordItem.text);
        // Three presses cost 50 once; the 50 gold of the start would not have paid for a second
        // wizard.
        Assert.Equal(0, ShopManager.goldAmount);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.IsWizardActive));
    }

    [Fact]
    public void KnightAndDefaultSwordAreFreeAndClearTheOthers()
    {
        // One character and one weapon start selected, so each free press has something to clear
        // in its own group.
        using var f = new ShopFixture(gold: 0, level: 1, seed: s =>
        {
            s.SetInt(PrefKeys.IsPhantomActive, 1);
            s.SetInt(PrefKeys.IsFlamethrowerActive, 1);
        });
        Run(f.Shop, "PurchaseKnightChar");
        Assert.Equal("Knight Activated", f.Shop.cannotAffordItem!.text);
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.IsPhantomActive));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.IsKnightActive));
        Run(f.Shop, "EnableDefaultSword");
        Assert.Equal("Sword Activated", f.Shop.feedbackTextWeaponShop!.text);
        foreach (var key in PrefKeys.WeaponSelection) Assert.Equal(key == PrefKeys.IsDefaultSwordActive ? 1 : 0, f.Prefs.GetInt(key));
        // Dirty belongs to the whole store, so the sword's flush must also have written the keys
        // the knight press changed.
        Assert.False(f.Prefs.Dirty);
    }

    [Theory]
    [InlineData("PurchaseShield", 30, "ShieldStatus")]
    [InlineData("PurchaseDoubleScore", 60, "DoubleScore")]
    [InlineData("PurchaseDoubleDurability", 40, "DoubleDurability")]
    [InlineData("PurchasePermanentDoubleGold", 300, "PermanentDoubleGoldUpgrade")]
    public void UpgradeBoughtTwiceIsChargedOnceAndFlushed(string op, int price, string key)
    {
        // Enough for two purchases and 1 over: a shield at 30 starts from 61 and must end at 31.
        // With less gold the second press could be refused for its price and hide a missing check
        // for ownership.
        using var f = new ShopFixture(gold: price * 2 + 1);
        Run(f.Shop, op);
        Run(f.Shop, op);
        Assert.Equal(price + 1, ShopManager.goldAmount);
        Assert.Equal(price + 1, f.Prefs.GetInt(PrefKeys.GoldAmount));
        Assert.Equal(1, f.Prefs.GetInt(key));
        Assert.False(f.Prefs.Dirty);
        if (key == PrefKeys.ShieldStatus) Assert.True(f.Player.shieldBuffActive);
    }

    [Theory]
    [InlineData("PurchaseShield", 30, "ShieldStatus")]
    [InlineData("PurchaseDoubleScore", 60, "DoubleScore")]
    [InlineData("PurchaseDoubleDurability", 40, "DoubleDurability")]
    [InlineData("PurchasePermanentDoubleGold", 300, "PermanentDoubleGoldUpgrade")]
    public void UnaffordableUpgradeChangesNothing(string op, int price, string key)
    {
        using var f = new ShopFixture(gold: price - 1);
        Run(f.Shop, op);
        Assert.Equal(price - 1, ShopManager.goldAmount);
        Assert.Equal(0, f.Prefs.GetInt(key));
    }

    [Fact]
    public void FeedbackShowsTwoRealSecondsWhileTheRunIsStoppedThenClears()
    {
        using var f = new ShopFixture(gold: 0);
        var text = f.Shop.cannotAffordItem!;
        Run(f.Shop, "PurchaseKnightChar");
        // Time scale is 0 here, so the message can only run out if its wait counts real seconds;
        // 1.9 s is just before the 2 s limit and the next 0.2 s passes it.
        f.H.StepSeconds(1.9f);
        Assert.True(text.enabled);
        Assert.Equal("Knight Activated", text.text);
        f.H.StepSeconds(0.2f);
        Assert.False(text.enabled);
        // A second message within the first's 3 s is hidden and cleared by the first sequence's later steps.
        Run(f.Shop, "PurchaseKnightChar");
        // The second press came at about 2.1 s, so this ends near 3.1 s: past the first message's
        // clearing at 3 s, but before the second's own hiding at about 4.1 s. Hence the text is
        // enabled and yet empty.
        f.H.StepSeconds(1f);
        Assert.True(text.enabled);
        Assert.Equal("", text.text);
    }

    [Fact]
    public void ResetEmptiesTheWalletAtOnceAndForgetsEveryKey()
    {
        using var f = new ShopFixture(gold: 77, level: 9, seed: s => s.SetInt(PrefKeys.IsElfPurchased, 1));
        f.Shop.ResetProgress();
        // Read before any frame runs, so the wallet must be emptied by the call itself; the label
        // needs the frame below.
        Assert.Equal(0, ShopManager.goldAmount);
        Assert.Empty(f.Prefs.Ints);
        Assert.Empty(f.Prefs.Floats);
        f.Frame();
        Assert.Equal("0", f.Shop.goldAmountShopText!.text);
    }
}
