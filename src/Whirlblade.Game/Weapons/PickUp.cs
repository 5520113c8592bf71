using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Weapons;

/// <summary>
/// A weapon pickup dropped by a crate. It can be collected from 0.3 s after it appears and is gone after
/// 5 s; collecting it equips the player through the weapon manager.
/// </summary>
public sealed class PickUp : Component
{
    /// <summary>Seconds of a timed weapon's run that a pickup grants.</summary>
    public const float TimedWeaponSeconds = 15f;

    public int weaponNumber;
    [Required] public GameObject? pickupParticleFX;
    [Required] public AudioClip? pickupSoundFX;
    public float timeTilPickup = 0.3f;
    public float despawnTimer = 5f;
    public WeaponManager? weaponManager;

    public PickUp() => RegisterOperation(nameof(Despawn), Despawn);

    protected override void Awake()
    {
        var player = Engine.FindWithTag(Tags.Player);
        if (player != null) weaponManager = player.GetComponent<WeaponManager>();
    }

    protected override void Update()
    {
        timeTilPickup -= Time.deltaTime;
        despawnTimer -= Time.deltaTime;
        if (despawnTimer <= 0) Despawn();
    }

    private void Despawn() => Destroy(gameObject);

    // Only a contact that begins after the guard collects: a player standing on the spot where the
    // pickup appears has to step off and on again.
    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player) || timeTilPickup > 0) return;
        var wm = weaponManager;
        switch (weaponNumber)
        {
            case PickupKind.Dagger: Sound(); if (wm != null) wm.PickupDagger(); break;
            case PickupKind.Sword: Sound(); if (wm != null) wm.PickupSword(); break;
            case PickupKind.Axe: Sound(); if (wm != null) wm.PickupAxe(); break;
            case PickupKind.AllWeapons: Sound(); if (wm != null) wm.AllWeapons(); break;
            case PickupKind.ThrowingDagger:
                StartTimed<ThrowingDagger>(Catalog.ThrowingDaggers.Slot, t => { t.timeRemaining = TimedWeaponSeconds; return t.daggerUI; });
                Sound();
                if (wm != null) wm.PickupThrowingDagger();
                break;
            case PickupKind.Shuriken:
                StartTimed<Shuriken>(Catalog.Shurikens.Slot, t => { t.timeRemaining = TimedWeaponSeconds; return t.shurikenUI; });
                Sound();
                if (wm != null) wm.PickupShuriken();
                break;
            case PickupKind.Baguette: if (wm != null) wm.PickupBaguette(); Sound(); break;
            case PickupKind.Staff:
                StartTimed<Staff>(Catalog.IceStaff.Slot, t => { t.timeRemaining = TimedWeaponSeconds; return t.staffUI; });
                Sound();
                if (wm != null) wm.PickupStaff();
                break;
            case PickupKind.Flamethrower:
                StartTimed<Flamethrower>(Catalog.Flamethrower.Slot, t => { t.timeRemaining = TimedWeaponSeconds; return t.flamethrowerUI; });
                Sound();
                if (wm != null) wm.PickupFlamethrower();
                break;
            default: Sound(); if (wm != null) wm.AllWeapons(); break;
        }
        if (pickupParticleFX != null) Instantiate(pickupParticleFX, transform.position, transform.rotation);
        Destroy(gameObject);
    }

    private void Sound() => Audio.PlayClipAtPoint(pickupSoundFX, transform.position, 1f);

    // Sets the timed weapon's time and shows its indicator; the weapon's own enable handler does the same again.
    private void StartTimed<T>(int slot, Func<T, GameObject?> setTimeAndGetIndicator) where T : Component
    {
        if (weaponManager == null || slot >= weaponManager.rangedWeapons.Count) return;
        var slotObject = weaponManager.rangedWeapons[slot];
        if (slotObject == null) return;
        var timed = slotObject.GetComponent<T>();
        if (timed == null) return;
        var indicator = setTimeAndGetIndicator(timed);
        if (indicator != null) indicator.SetActive(true);
    }
}
