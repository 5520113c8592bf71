using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Weapons;

/// <summary>
/// Holds the drop list that crates copy from, by drop index (<see cref="DropIndex"/>, <see cref="Catalog.DropList"/>):
/// 0 dagger, 1 sword, 2 axe, 3 throwing dagger, 4 the rare pickup, 5 shuriken, 6 baguette, 7 staff, 8 flamethrower.
/// </summary>
public sealed class PickupManager : Component
{
    /// <summary>The entries its operations switch: 0 to 7. The flamethrower's entry 8 is never touched.</summary>
    public const int SwitchedEntries = DropIndex.Staff + 1;

    [Required] public List<GameObject> items = new();

    /// <summary>
    /// One operation per weapon whose drop entry it switches, named as the weapon manager's ("PickupDagger" ...):
    /// that entry on, every other switched entry off.
    /// </summary>
    public PickupManager()
    {
        foreach (var kind in Catalog.Weapons)
            if (kind.Pickup.DropAt < SwitchedEntries) RegisterOperation(kind.EquipOperation, () => Only(kind.Pickup.DropAt));
    }

    // Entry 4, the rare pickup, is off after any of these.
    private void Only(int entry)
    {
        for (int i = 0; i < SwitchedEntries && i < items.Count; i++)
            if (items[i] != null) items[i].SetActive(i == entry);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.CompareTag(Tags.PickupDagger)) Only(DropIndex.Dagger);
        else if (other.CompareTag(Tags.PickupSword)) Only(DropIndex.Sword);
        else if (other.CompareTag(Tags.PickupAxe)) Only(DropIndex.Axe);
    }
}
