using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Weapons;

/// <summary>
/// The player's weapon set: the melee weapons (0 dagger, 1 sword, 2 axe, 3 baguette) and the timed
/// weapons (0 throwing dagger, 1 shuriken, 2 staff, 3 flamethrower), as a rule one of them on. Every
/// operation addresses its slot directly; pickups and the start-of-run loadout go through it.
/// </summary>
public sealed class WeaponManager : Component
{
    /// <summary>Seconds into the run at which the stored loadout is equipped.</summary>
    public const float LoadoutDelay = 0.01f;

    [Required] public List<GameObject> weapons = new();
    [Required] public List<GameObject> rangedWeapons = new();

    public WeaponManager()
    {
        RegisterOperation(nameof(PickupDagger), PickupDagger);
        RegisterOperation(nameof(PickupSword), PickupSword);
        RegisterOperation(nameof(PickupAxe), PickupAxe);
        RegisterOperation(nameof(PickupBaguette), PickupBaguette);
        RegisterOperation(nameof(PickupThrowingDagger), PickupThrowingDagger);
        RegisterOperation(nameof(PickupShuriken), PickupShuriken);
        RegisterOperation(nameof(PickupStaff), PickupStaff);
        RegisterOperation(nameof(PickupFlamethrower), PickupFlamethrower);
        RegisterOperation(nameof(AllWeapons), AllWeapons);
        RegisterOperation(nameof(ChaosMode), ChaosMode);
        RegisterOperation(nameof(DisableWeapons), DisableWeapons);
    }

    // Every call switches everything off first, so the last one scheduled decides the starting weapon;
    // the unconditional sword makes a store without any selection start with the sword.
    protected override void Start()
    {
        Invoke(nameof(PickupSword), LoadoutDelay);
        if (Prefs.GetInt(PrefKeys.IsDefaultSwordActive) == 1) Invoke(nameof(PickupSword), LoadoutDelay);
        if (Prefs.GetInt(PrefKeys.IsThrowingDaggerActive) == 1) Invoke(nameof(PickupThrowingDagger), LoadoutDelay);
        if (Prefs.GetInt(PrefKeys.IsShurikenActive) == 1) Invoke(nameof(PickupShuriken), LoadoutDelay);
        if (Prefs.GetInt(PrefKeys.IsBaguetteActive) == 1) Invoke(nameof(PickupBaguette), LoadoutDelay);
        if (Prefs.GetInt(PrefKeys.IsStaffActive) == 1) Invoke(nameof(PickupStaff), LoadoutDelay);
        if (Prefs.GetInt(PrefKeys.IsFlamethrowerActive) == 1) Invoke(nameof(PickupFlamethrower), LoadoutDelay);
    }

    public void PickupDagger() => EquipMelee(Catalog.Dagger.Slot);
    public void PickupSword() => EquipMelee(Catalog.Sword.Slot);
    public void PickupAxe() => EquipMelee(Catalog.Axe.Slot);
    public void PickupBaguette() => EquipMelee(Catalog.Baguette.Slot);
    public void PickupThrowingDagger() => EquipTimed(Catalog.ThrowingDaggers.Slot);
    public void PickupShuriken() => EquipTimed(Catalog.Shurikens.Slot);
    public void PickupStaff() => EquipTimed(Catalog.IceStaff.Slot);
    public void PickupFlamethrower() => EquipTimed(Catalog.Flamethrower.Slot);

    /// <summary>Dagger, sword and axe together, each made whole; the baguette and the timed weapons stay off.</summary>
    public void AllWeapons()
    {
        DisableWeapons();
        SwitchOnMelee(Catalog.Dagger.Slot);
        SwitchOnMelee(Catalog.Sword.Slot);
        SwitchOnMelee(Catalog.Axe.Slot);
    }

    /// <summary>Every weapon on at once, as it is: nothing is switched off and nothing is made whole.</summary>
    public void ChaosMode()
    {
        foreach (var w in weapons) if (w != null) w.SetActive(true);
        foreach (var w in rangedWeapons) if (w != null) w.SetActive(true);
    }

    /// <summary>Switches every weapon off.</summary>
    public void DisableWeapons()
    {
        foreach (var w in weapons) if (w != null) w.SetActive(false);
        foreach (var w in rangedWeapons) if (w != null) w.SetActive(false);
    }

    private void EquipMelee(int slot)
    {
        DisableWeapons();
        SwitchOnMelee(slot);
    }

    private void SwitchOnMelee(int slot)
    {
        var w = weapons[slot];
        w.SetActive(true);
        var weapon = w.GetComponent<Weapon>();
        if (weapon != null) weapon.ReavtivateWeapon();
    }

    // Off and on again runs the timed weapon's disable and enable handlers: a fresh fifteen-second run.
    private void EquipTimed(int slot)
    {
        DisableWeapons();
        rangedWeapons[slot].SetActive(true);
    }
}
