/*
 * Checks what the shop tells the player after a purchase is refused or goes through, and how cards
 * colour and show their prices. Each test builds a ShopFixture with chosen gold and level, buys
 * through ShopManager or changes the wallet, then reads the text lines or card labels.
 */
using Whirlblade.Engine;
using Whirlblade.Game.Economy;

namespace Whirlblade.Game.Tests.Economy;

/// <summary>The shop says why nothing happened, and confirms what did, on the screen where the press was.</summary>
public class ShopFeedbackTests
{
    /// <summary>
    /// Pairs a purchase with the text line of the screen it belongs to, so that a message on
    /// another screen's line fails the test.
    /// </summary>
    private static readonly Dictionary<string, (Action<ShopManager> buy, Func<ShopManager, Text?> line)> tooDear = new()
    {
        ["Wizard"] = (s => s.Buy(Catalog.Wizard.Goods), s => s.cannotAffordItem),
        ["Shurikens"] = (s => s.Buy(Catalog.Shurikens.Goods!), s => s.feedbackTextWeaponShop),
        ["DoubleScore"] = (s => s.Buy(Catalog.DoubleScore), s => s.feedbackTextItemShop),
        ["DoubleGold"] = (s => s.Buy(Catalog.PermanentDoubleGold), s => s.feedbackTextGoldShop),
    };

    /// <summary>
    /// Passes only the names as test data; the test looks up the delegates by name.
    /// </summary>
    public static TheoryData<string> TooDear => new(tooDear.Keys);

    [Theory]
    [MemberData(nameof(TooDear))]
    public void A_buy_without_enough_gold_says_so_and_changes_nothing(string goods)
    {
        // Level 15 leaves the 20 gold as the reason for the refusal.
        using var f = new ShopFixture(gold: 20, level: 15);
        f.Frame();
        var (buy, line) = tooDear[goods];
        buy(f.Shop);
        Assert.Equal(ShopManager.NotEnoughGoldText, line(f.Shop)!.text);
        Assert.Equal(20, ShopManager.goldAmount);
    }

    [Fact]
    public void A_level_too_low_keeps_its_own_message_and_not_the_gold_one()
    {
        // The Elf is out of reach on both counts, level 1 and 20 gold, so this shows that the
        // level message wins and the gold line stays empty.
        using var f = new ShopFixture(gold: 20, level: 1);
        f.Frame();
        f.Shop.Buy(Catalog.Elf.Goods);
        Assert.Equal(Catalog.Elf.Goods.LevelMessage, f.Shop.LowLevelCharacter!.text);
        Assert.Equal("", f.Shop.cannotAffordItem!.text);
    }

    [Fact]
    public void Items_confirm_a_purchase_and_say_when_the_item_is_already_ready()
    {
        // The first purchase takes 30 of 100. The remaining 70 would cover a second, so that
        // refusal comes from the item being ready and not from the gold.
        using var f = new ShopFixture(gold: 100);
        f.Frame();
        f.Shop.Buy(Catalog.Shield);
        Assert.Equal(70, ShopManager.goldAmount);
        Assert.Equal("Shield" + ShopManager.ItemReadySuffix, f.Shop.feedbackTextItemShop!.text);
        f.Shop.Buy(Catalog.Shield);
        Assert.Equal(70, ShopManager.goldAmount);
        Assert.Equal("Shield" + ShopManager.ItemAlreadyReadySuffix, f.Shop.feedbackTextItemShop.text);
    }

    [Fact]
    public void Prices_the_gold_does_not_cover_turn_the_warning_colour_and_locked_goods_still_show_their_price()
    {
        // With 60 gold the Wizard's 50 is covered, while level 6 keeps the Elf locked.
        using var f = new ShopFixture(gold: 60, level: 6);
        f.Shop.OpenCharacterShop();
        f.Frame();
        var wizard = f.H.Get<ShopCard>("WizardCard");
        var elf = f.H.Get<ShopCard>("ElfCard");
        Assert.Equal("50G", wizard.priceLabel!.text);
        Assert.Equal(wizard.priceColor, wizard.priceLabel.color);
        Assert.False(wizard.listPriceLabel!.enabled);

        // The Elf needs level 10: its price label is empty (as it always was), the card shows the price dimmed beside the coin.
        Assert.Equal("", elf.priceLabel!.text);
        Assert.True(elf.listPriceLabel!.enabled);
        Assert.Equal("150G", elf.listPriceLabel.text);
        Assert.True(elf.coinIcon!.enabled);

        // Sets the wallet directly to 40, below the Wizard's 50; the card takes up the change on
        // the next frame.
        ShopManager.goldAmount = 40;
        f.Frame();
        Assert.Equal(wizard.warningColor, wizard.priceLabel.color);
        // If both colours were equal, the two colour checks above would prove nothing.
        Assert.NotEqual(wizard.priceColor, wizard.warningColor);
    }
}
