namespace Whirlblade.Game;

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

    // The four kinds, written once. They differ along one trade: the light dagger spins up to a frantic
    // pace but wears out quickly; the sword is the all-rounder the run starts with; the heavy axe lasts
    // longest, barely speeds up and shrugs crates off; the baguette is the joke weapon: it lasts and
    // speeds up well, but every crate it hits nearly stops it.
    public static readonly CreateWeaponStats Dagger = new()
    {
        weaponName = "Dagger", animationName = "DaggerSpin", spinSpeed = 1.4f,
        maxSpeed = 3f, durability = 8, boxSlowDown = 0.3f,
    };

    public static readonly CreateWeaponStats Sword = new()
    {
        weaponName = "Sword", animationName = "SwordSpin", spinSpeed = 1f,
        maxSpeed = 2.25f, durability = 12, boxSlowDown = 0.25f,
    };

    public static readonly CreateWeaponStats Axe = new()
    {
        weaponName = "Axe", animationName = "AxeSpin", spinSpeed = 0.7f,
        maxSpeed = 1.5f, durability = 18, boxSlowDown = 0.1f,
    };

    public static readonly CreateWeaponStats Baguette = new()
    {
        weaponName = "Baguette", animationName = "BaguetteSpin", spinSpeed = 1.1f,
        maxSpeed = 2.5f, durability = 15, boxSlowDown = 0.75f,
    };
}
