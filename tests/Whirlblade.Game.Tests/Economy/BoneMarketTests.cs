using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;

namespace Whirlblade.Game.Tests.Economy;

/// <summary>
/// The bone market beside the shop: its skeleton, its item list, its way out, all on the one wallet.
/// </summary>
public sealed class BoneMarketTests
{
    [Fact]
    public void BoneMarketSpendsFromTheOneWalletAndItsExitLosesNoGold()
    {
        using var f = new ShopFixture(gold: 40);
        var market = f.H.Get<ShopManagerScript>("BoneMarket");
        market.openSkeletonShop();
        f.Frame();
        // Gold that arrives while the market is open (a coin, the main shop) is the same gold.
        ShopManager.ChangeGoldAmount(1);
        f.Shop.Buy(Catalog.Shield);
        Assert.Equal(11, ShopManager.goldAmount);
        market.exitShop();
        Assert.Equal(11, f.Prefs.GetInt(PrefKeys.GoldAmount));

        market.buySkeletonChar();
        Assert.Equal(6, ShopManager.goldAmount);
        Assert.Equal(6, f.Prefs.GetInt(PrefKeys.GoldAmount));
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.IsSkeletonCharSold));
        f.Frame();
        Assert.Equal("6", f.Shop.goldAmountText!.text);
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(50, 1)]
    public void SkeletonPurchaseChecksPriceAndSoldFlagItself(int gold, int sold)
    {
        using var f = new ShopFixture(gold: gold, seed: s => s.SetInt(PrefKeys.IsSkeletonCharSold, sold));
        var market = f.H.Get<ShopManagerScript>("BoneMarket");
        // Called the way a stale button or a script would, whatever the button shows.
        market.buySkeletonChar();
        Assert.Equal(gold, ShopManager.goldAmount);
        Assert.Equal(gold, f.Prefs.GetInt(PrefKeys.GoldAmount));
        Assert.Equal(sold, f.Prefs.GetInt(PrefKeys.IsSkeletonCharSold));
    }

    [Fact]
    public void ItemListClickItCannotAffordChargesNothing()
    {
        using var f = new ShopFixture(gold: 4);
        var market = f.H.Get<ShopManagerScript>("BoneMarket");
        market.openSkeletonShop();
        market.openWeaponShop();
        f.H.Step(2);
        var entries = f.H.FindAny("RelicListEntries").transform;
        Assert.Equal(4, entries.childCount);
        var byName = Enumerable.Range(0, entries.childCount).Select(i => entries.GetChild(i).gameObject)
            .ToDictionary(e => e.transform.GetChild(1).gameObject.GetComponent<Text>()!.text);
        Assert.Equal(new[] { "Rusty Dagger", "Old Sword", "Bone Axe", "Stale Baguette" }, byName.Keys);
        Assert.Equal("6G", byName["Bone Axe"].transform.GetChild(2).gameObject.GetComponent<Text>()!.text);
        Assert.NotNull(byName["Bone Axe"].transform.GetChild(0).gameObject.GetComponent<Image>()!.sprite);

        Assert.Equal(4, Shop.goldAmount);
        byName["Bone Axe"].GetComponent<Button>()!.Click();
        Assert.Equal(4, Shop.goldAmount);
        byName["Rusty Dagger"].GetComponent<Button>()!.Click();
        Assert.Equal(1, Shop.goldAmount);
        byName["Stale Baguette"].GetComponent<Button>()!.Click();
        Assert.Equal(1, Shop.goldAmount);
        // The list's total is its own and never stored: the wallet and the store keep their 4.
        Assert.Equal(4, ShopManager.goldAmount);
        Assert.Equal(4, f.Prefs.GetInt(PrefKeys.GoldAmount));
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void SkeletonButtonIsPressableFromFiveGold(int gold, bool interactable)
    {
        using var f = new ShopFixture(gold: gold);
        var market = f.H.Get<ShopManagerScript>("BoneMarket");
        f.Frame();
        Assert.Equal(interactable, market.buyChar1Button!.interactable);
    }

    [Fact]
    public void BuyingTheSkeletonThenResetShowsTheButtonAgain()
    {
        using var f = new ShopFixture(gold: 5);
        var market = f.H.Get<ShopManagerScript>("BoneMarket");
        market.openSkeletonShop();
        f.H.Click("openCharShop");
        f.H.Click("buySkeletonChar");
        Assert.Equal(0, ShopManager.goldAmount);
        Assert.Equal("Purchased!", market.skeletonCharPrice!.text);
        Assert.False(market.buyChar1Button!.gameObject.activeSelf);
        f.Frame();
        // The menu shows the gold once, as the shop's number; the screens keep their line.
        Assert.Null(market.goldAmountShop);
        Assert.Equal("0", market.goldAmountText!.text);
        foreach (var t in new[] { market.goldAmountCharShop, market.goldAmountWeaponShop, market.goldAmountUpgradeShop })
            Assert.Equal("You have 0 G", t!.text);

        market.ResetProgress();
        Assert.True(market.buyChar1Button.gameObject.activeSelf);
        Assert.Empty(f.Prefs.Ints);
        f.Frame();
        Assert.False(market.buyChar1Button.interactable);
    }

    /// <summary>The exit used to set the clock going: the dead run went on behind the death menu.</summary>
    [Fact]
    public void ExitShowsTheDeathMenuWithTheRunStillStopped()
    {
        using var f = new ShopFixture(gold: 0);
        var market = f.H.Get<ShopManagerScript>("BoneMarket");
        f.H.Time.timeScale = 0;
        market.openSkeletonShop();
        market.deathCanvas!.enabled = false;
        f.H.Click("exitShop");
        Assert.Equal(0f, f.H.Time.timeScale);
        Assert.True(market.deathCanvas.enabled);
        Assert.True(market.deathMenu!.activeSelf);
        Assert.False(market.Shop!.activeSelf);
        Assert.False(f.Player.isDead);
    }

    [Theory]
    [InlineData(10, "buySkeletonChar", false)]
    [InlineData(4, "backToShopMenu", true)]   // nothing to buy: the way back, and the price in red as in the shop
    public void The_bone_markets_skeleton_screen_opens_on_its_goods_with_the_price_coloured_as_in_the_shop(int gold, string focused, bool red)
    {
        using var f = new ShopFixture(gold: gold);
        var market = f.H.Get<ShopManagerScript>("BoneMarket");
        market.openSkeletonShop();
        f.H.Step(2);
        market.openCharShop();
        f.H.Step(3);
        Assert.Equal(focused, f.H.Engine.Ui.Focused?.gameObject.name);
        Assert.Equal(red ? market.tooDearColor : market.priceColor, market.skeletonCharPrice!.color);
        Assert.NotEqual(market.priceColor, market.tooDearColor);
    }
}
