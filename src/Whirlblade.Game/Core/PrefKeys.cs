namespace Whirlblade.Game.Core;

/// <summary>
/// Every key of the preference store. These names are the saved format: spelled exactly as stored,
/// irregular as they are (four weapon purchase keys carry "Weapon", the baguette's does not).
/// Flags are ints: readers test for exactly 1 (on) and exactly 0 (off).
/// </summary>
public static class PrefKeys
{
    // first start
    public const string FIRSTTIMEOPENING = "FIRSTTIMEOPENING";

    // progress
    public const string Player_Level = "Player_Level";
    public const string Current_XP = "Current_XP";
    public const string Max_XP = "Max_XP";

    // gold and scores
    public const string GoldAmount = "GoldAmount";
    public const string First = "First";
    public const string Second = "Second";
    public const string Third = "Third";

    // characters
    public const string IsWizardPurchased = "IsWizardPurchased";
    public const string IsElfPurchased = "IsElfPurchased";
    public const string IsPhantomPurchased = "IsPhantomPurchased";
    public const string IsKnightActive = "IsKnightActive";
    public const string IsWizardActive = "IsWizardActive";
    public const string IsElfActive = "IsElfActive";
    public const string IsPhantomActive = "IsPhantomActive";

    // weapons
    public const string IsThrowingDaggerWeaponPurchased = "IsThrowingDaggerWeaponPurchased";
    public const string IsShurikenWeaponPurchased = "IsShurikenWeaponPurchased";
    public const string IsBaguettePurchased = "IsBaguettePurchased";
    public const string IsStaffWeaponPurchased = "IsStaffWeaponPurchased";
    public const string IsFlamethrowerWeaponPurchased = "IsFlamethrowerWeaponPurchased";
    public const string IsDefaultSwordActive = "IsDefaultSwordActive";
    public const string IsThrowingDaggerActive = "IsThrowingDaggerActive";
    public const string IsShurikenActive = "IsShurikenActive";
    public const string IsBaguetteActive = "IsBaguetteActive";
    public const string IsStaffActive = "IsStaffActive";
    public const string IsFlamethrowerActive = "IsFlamethrowerActive";

    // one-run upgrades and the permanent one
    public const string ShieldStatus = "ShieldStatus";
    public const string DoubleScore = "DoubleScore";
    public const string DoubleDurability = "DoubleDurability";
    public const string PermanentDoubleGoldUpgrade = "PermanentDoubleGoldUpgrade";

    // second shop screen set
    public const string IsSkeletonCharSold = "IsSkeletonCharSold";

    /// <summary>The four character selection keys, in the order the shop writes them.</summary>
    public static readonly string[] CharacterSelection = { IsKnightActive, IsWizardActive, IsElfActive, IsPhantomActive };

    /// <summary>The weapon selection keys, one per sold weapon of the catalog, in the order the shop writes them.</summary>
    public static readonly string[] WeaponSelection = Catalog.SoldWeapons.Select(w => w.Goods!.ActiveKey).ToArray();

    /// <summary>Every key above and every key of the catalog's goods: the store keeps these whatever else a file brings.</summary>
    public static readonly IReadOnlySet<string> All = new HashSet<string>(
        new[]
        {
            FIRSTTIMEOPENING, Player_Level, Current_XP, Max_XP, GoldAmount, First, Second, Third, IsSkeletonCharSold,
        }.Concat(Catalog.AllGoods.SelectMany(g => new[] { g.PurchasedKey, g.ActiveKey }).OfType<string>()),
        StringComparer.Ordinal);
}
