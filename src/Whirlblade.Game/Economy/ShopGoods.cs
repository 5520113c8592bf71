namespace Whirlblade.Game;

/// <summary>
/// One line of the shop's table of goods: what it costs, the level it needs, the keys it writes and
/// the messages it shows. Prices and levels are fixed; the price labels show the same numbers.
/// </summary>
public sealed record ShopGoods(
    string Name,
    int Price,
    int Level,
    string? PurchasedKey,
    string ActiveKey,
    string? BoughtMessage,
    string? ActivatedMessage)
{
    // Made once: the shop's labels are set every frame, and building these texts each time was most
    // of what a frame allocated.
    /// <summary>The price label of goods that can be bought now, e.g. "50G".</summary>
    public string PriceText { get; } = Price + "G";
    public string LevelMessage { get; } = "Level Requirement: " + Level;
    public string UnlockText { get; } = "UNLOCK AT LEVEL " + Level;
}

/// <summary>The goods of <see cref="ShopManager"/>.</summary>
public static class ShopCatalog
{
    public static readonly ShopGoods Wizard = new("Wizard", 50, 5, PrefKeys.IsWizardPurchased, PrefKeys.IsWizardActive, "Wizard purchased!", "Wizard Activated");
    public static readonly ShopGoods Elf = new("Elf", 150, 10, PrefKeys.IsElfPurchased, PrefKeys.IsElfActive, "Elf purchased!", "Elf Activated");
    public static readonly ShopGoods Phantom = new("Phantom", 250, 15, PrefKeys.IsPhantomPurchased, PrefKeys.IsPhantomActive, "Phantom purchased!", "Phantom Activated");
    public static readonly ShopGoods Knight = new("Knight", 0, 0, null, PrefKeys.IsKnightActive, null, "Knight Activated");

    public static readonly ShopGoods DefaultSword = new("Sword", 0, 0, null, PrefKeys.IsDefaultSwordActive, null, "Sword Activated");
    public static readonly ShopGoods ThrowingDaggers = new("Throwing Daggers", 50, 2, PrefKeys.IsThrowingDaggerWeaponPurchased, PrefKeys.IsThrowingDaggerActive, "Throwing Dagger Purchased", "Throwing Daggers Activated");
    public static readonly ShopGoods Baguette = new("Baguette", 100, 4, PrefKeys.IsBaguettePurchased, PrefKeys.IsBaguetteActive, "Baguette Purchased", "Baguette Activated");
    public static readonly ShopGoods Shurikens = new("Shurikens", 150, 6, PrefKeys.IsShurikenWeaponPurchased, PrefKeys.IsShurikenActive, "Shuriken Purchased", "Shuriken Activated");
    public static readonly ShopGoods IceStaff = new("Ice Staff", 200, 8, PrefKeys.IsStaffWeaponPurchased, PrefKeys.IsStaffActive, "Ice Staff Purchased", "Ice Staff Activated");
    public static readonly ShopGoods Flamethrower = new("Flamethrower", 250, 10, PrefKeys.IsFlamethrowerWeaponPurchased, PrefKeys.IsFlamethrowerActive, "Flamethrower Purchased", "Flamethrower Activated");

    public static readonly ShopGoods Shield = new("Shield", 30, 0, null, PrefKeys.ShieldStatus, null, null);
    public static readonly ShopGoods DoubleScore = new("Double Score", 60, 0, null, PrefKeys.DoubleScore, null, null);
    public static readonly ShopGoods DoubleDurability = new("Double Durability", 40, 0, null, PrefKeys.DoubleDurability, null, null);

    /// <summary>
    /// The one permanent good, sold on the gold screen: every coin counts twice from then on. Priced so
    /// that it takes a few good runs of coins.
    /// </summary>
    public static readonly ShopGoods PermanentDoubleGold = new("Double Gold", 300, 0, null, PrefKeys.PermanentDoubleGoldUpgrade, "Double Gold Unlocked!", null);
}
