namespace Whirlblade.Game.Weapons;

/// <summary>
/// The statistics of one melee weapon kind, authored once and shared by every weapon of that kind.
/// </summary>
public sealed class CreateWeaponStats
{
    public string weaponName = "";
    /// <summary>Name of the weapon's swing state in its legacy animation.</summary>
    public string animationName = "";
    /// <summary>Carried with the asset; no rule reads it.</summary>
    public float spinSpeed;
    /// <summary>Cap of the swing's playback speed.</summary>
    public float maxSpeed;
    /// <summary>Enemy contacts the weapon takes; the last one breaks it.</summary>
    public int durability;
    /// <summary>Taken off the swing's playback speed by each crate contact.</summary>
    public float boxSlowDown;

    // The four kinds live with the rest of each weapon in the catalog.
    public static CreateWeaponStats Dagger => Catalog.Dagger.Stats;
    public static CreateWeaponStats Sword => Catalog.Sword.Stats;
    public static CreateWeaponStats Axe => Catalog.Axe.Stats;
    public static CreateWeaponStats Baguette => Catalog.Baguette.Stats;
}
