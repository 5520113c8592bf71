using Whirlblade.Engine;
using Whirlblade.Game.Core;
using Whirlblade.Game.Economy;
using Whirlblade.Game.Ui;
using static Whirlblade.Game.Tests.StartedRun;

namespace Whirlblade.Game.Tests.Economy;

/// <summary>
/// The gold: charged once for what is bought, on disk with what it paid for, held at its limits.
/// </summary>
public sealed class WalletTests
{
    /// <summary>Reads what is on disk, as the next start of the game would.</summary>
    private static PreferenceStore OnDisk(GameHarness h) => new(h.Prefs.FilePath, _ => { });

    /// <summary>
    /// A game closed in the shop right after a purchase: the weapon and upgrade purchases flush the store
    /// themselves, the character purchase at the store's next flush. The goods on disk are always paid for.
    /// </summary>
    [Theory]
    [InlineData("PurchaseThrowingDaggerWeapon", "IsThrowingDaggerWeaponPurchased", 50, false)]
    [InlineData("PurchaseDoubleScore", "DoubleScore", 60, false)]
    [InlineData("PurchasePermanentDoubleGold", "PermanentDoubleGoldUpgrade", 300, false)]
    [InlineData("PurchaseWizardChar", "IsWizardPurchased", 50, true)]
    public void GoodsOnDiskAreNeverUnpaid(string op, string key, int price, bool flushAfter)
    {
        using var f = new ShopFixture(gold: 400, level: 5, onDisk: true);
        f.Prefs.Save();
        ShopPurchaseTests.Run(f.Shop, op);
        if (flushAfter) f.Prefs.Save();
        var disk = OnDisk(f.H);
        Assert.Equal(1, disk.GetInt(key));
        Assert.Equal(400 - price, disk.GetInt(PrefKeys.GoldAmount));
    }

    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 2, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(10, -3, 7)]
    public void Gold_stops_at_the_limit_instead_of_wrapping(int before, int add, int after)
    {
        using var h = Run(p => p.SetInt(PrefKeys.GoldAmount, before));
        ShopManager.ChangeGoldAmount(add);
        Assert.Equal(after, ShopManager.goldAmount);
        Assert.Equal(after, h.Prefs.GetInt(PrefKeys.GoldAmount));
    }

    [Fact]
    public void Two_presses_of_a_character_button_in_one_frame_buy_once_and_charge_once()
    {
        using var h = Run(p =>
        {
            p.SetInt(PrefKeys.GoldAmount, 200);
            p.SetInt(PrefKeys.Player_Level, 10);
        });
        var player = ThePlayer(h);
        KillNow(player);
        h.RunUntil(() => player.isDead, 120, "the death");
        h.Click(nameof(DeathMenu.ShowDeathMenu));
        h.Click(nameof(ShopManager.openShop));
        h.Click(nameof(ShopManager.OpenCharacterShop));
        h.Step();
        h.Input.Click(Catalog.Wizard.Goods.Card.Operation);
        h.Input.Click(Catalog.Wizard.Goods.Card.Operation);
        h.Step();
        Assert.Equal(150, ShopManager.goldAmount);
        Assert.Equal(150, h.Prefs.GetInt(PrefKeys.GoldAmount));
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.IsWizardPurchased));
    }
}
