using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Weapons;

/// <summary>
/// Holds the drop list that crates copy from, by drop index: 0 dagger, 1 sword, 2 axe, 3 throwing dagger,
/// 4 the rare pickup, 5 shuriken, 6 baguette, 7 staff, 8 flamethrower.
/// </summary>
public sealed class PickupManager : Component
{
    [Required] public List<GameObject> items = new();

    public PickupManager()
    {
        RegisterOperation(nameof(PickupDagger), PickupDagger);
        RegisterOperation(nameof(PickupSword), PickupSword);
        RegisterOperation(nameof(PickupAxe), PickupAxe);
        RegisterOperation(nameof(PickupThrowingDagger), PickupThrowingDagger);
        RegisterOperation(nameof(PickupShuriken), PickupShuriken);
        RegisterOperation(nameof(PickupBaguette), PickupBaguette);
        RegisterOperation(nameof(PickupStaff), PickupStaff);
    }

    public void PickupDagger() => Only(0);
    public void PickupSword() => Only(1);
    public void PickupAxe() => Only(2);
    public void PickupThrowingDagger() => Only(3);
    public void PickupShuriken() => Only(5);
    public void PickupBaguette() => Only(6);
    public void PickupStaff() => Only(7);

    // Entries 0 to 7 only: the flamethrower's entry 8 is never touched, and entry 4 is off after any of these.
    private void Only(int entry)
    {
        for (int i = 0; i <= 7 && i < items.Count; i++)
            if (items[i] != null) items[i].SetActive(i == entry);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.CompareTag(Tags.PickupDagger)) PickupDagger();
        else if (other.CompareTag(Tags.PickupSword)) PickupSword();
        else if (other.CompareTag(Tags.PickupAxe)) PickupAxe();
    }
}
