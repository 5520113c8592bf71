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
        // A kind no weapon row gives (the all-weapons pickup, or any other number) gives dagger, sword and axe.
        var weapon = Catalog.WeaponOfPickup(weaponNumber);
        if (weapon is TimedWeaponKind timed) StartTimed(timed);
        bool soundAfter = weapon != null && weapon.Pickup.SoundAfterEquip;
        if (!soundAfter) Sound();
        if (weaponManager != null)
        {
            if (weapon != null) weaponManager.Equip(weapon);
            else weaponManager.AllWeapons();
        }
        if (soundAfter) Sound();
        if (pickupParticleFX != null) Instantiate(pickupParticleFX, transform.position, transform.rotation);
        Destroy(gameObject);
    }

    private void Sound() => Audio.PlayClipAtPoint(pickupSoundFX, transform.position, 1f);

    // Sets the timed weapon's time and shows its indicator; the weapon's own enable handler does the same again.
    private void StartTimed(TimedWeaponKind kind)
    {
        if (weaponManager == null || kind.Slot >= weaponManager.rangedWeapons.Count) return;
        var slotObject = weaponManager.rangedWeapons[kind.Slot];
        if (slotObject == null) return;
        var indicator = kind.SetTime(slotObject, TimedWeaponSeconds);
        if (indicator != null) indicator.SetActive(true);
    }
}
