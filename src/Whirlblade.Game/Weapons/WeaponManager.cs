using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Weapons;

/// <summary>
/// The player's weapon set: the melee weapons and the timed weapons at their catalog slots (melee 0 dagger,
/// 1 sword, 2 axe, 3 baguette; timed 0 throwing dagger, 1 shuriken, 2 staff, 3 flamethrower), as a rule one
/// of them on. Pickups and the start-of-run loadout go through it.
/// </summary>
public sealed class WeaponManager : Component
{
    /// <summary>Seconds into the run at which the stored loadout is equipped.</summary>
    public const float LoadoutDelay = 0.01f;

    [Required] public List<GameObject> weapons = new();
    [Required] public List<GameObject> rangedWeapons = new();

    /// <summary>
    /// Each weapon's equip operation (<see cref="WeaponKind.EquipOperation"/>, "PickupSword" ...) comes from its
    /// catalog row; the loadout schedules them by name, pickups and scripts reach them the same way.
    /// </summary>
    public WeaponManager()
    {
        foreach (var kind in Catalog.Weapons) RegisterOperation(kind.EquipOperation, () => Equip(kind));
        RegisterOperation(nameof(AllWeapons), AllWeapons);
        RegisterOperation(nameof(ChaosMode), ChaosMode);
        RegisterOperation(nameof(DisableWeapons), DisableWeapons);
    }

    // Every call switches everything off first, so the last one scheduled decides the starting weapon;
    // the unconditional sword makes a store without any selection start with the sword.
    protected override void Start()
    {
        Invoke(Catalog.Sword.EquipOperation, LoadoutDelay);
        foreach (var kind in Catalog.SoldWeapons)
            if (Prefs.GetInt(kind.Goods!.ActiveKey) == 1) Invoke(kind.EquipOperation, LoadoutDelay);
    }

    /// <summary>Everything off, then the weapon's slot on: a melee weapon made whole, a timed one starting a fresh run.</summary>
    public void Equip(WeaponKind kind)
    {
        if (kind is TimedWeaponKind) EquipTimed(kind.Slot);
        else EquipMelee(kind.Slot);
    }

    /// <summary>Dagger, sword and axe together, each made whole; the baguette and the timed weapons stay off.</summary>
    public void AllWeapons()
    {
        DisableWeapons();
        foreach (var kind in Catalog.AllWeaponsSet) SwitchOnMelee(kind.Slot);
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
