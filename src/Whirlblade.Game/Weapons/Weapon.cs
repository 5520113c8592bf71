using System.Numerics;
using Whirlblade.Engine;
using Whirlblade.Game.Core;

namespace Whirlblade.Game.Weapons;

/// <summary>
/// A melee weapon that swings around the player by itself. Enemy contacts wear it down and speed up its
/// swing up to the cap, crate contacts slow it; low durability tints it red, the last point shatters it
/// and switches it off 0.3 s later. A quick chain of enemy hits shakes the camera.
/// </summary>
public sealed class Weapon : Component
{
    [Required] public CreateWeaponStats? weaponStats;
    /// <summary>Seconds a hit chain stays open after each enemy contact.</summary>
    public float triggerTimer;
    /// <summary>Enemy contacts within one chain that shake the camera.</summary>
    public int triggerEnemyNumber;
    public string animName = "";

    public CameraController? camControl;
    public LegacyAnimation? anim;
    public SpriteRenderer? sprinteRenderer;
    public SpriteShatter? shatterScript;
    public AudioManager? audioManager;
    public Color defaultColor;
    public int durability;
    /// <summary>At or below this durability each contact tints the blade redder.</summary>
    public const int RedTintDurability = 5;
    public int enemiesHit;
    public float shakeTrigger;

    public Weapon()
    {
        RegisterOperation(nameof(DisableWeapon), DisableWeapon);
        RegisterOperation(nameof(DaggerSwing), DaggerSwing);
        RegisterOperation(nameof(SwordSwing), SwordSwing);
        RegisterOperation(nameof(AxeSwing), AxeSwing);
    }

    protected override void Awake()
    {
        var cam = Engine.FindWithTag(Tags.MainCamera);
        if (cam != null) camControl = cam.GetComponent<CameraController>();
        anim = GetComponentInParent<LegacyAnimation>();
        sprinteRenderer = GetComponent<SpriteRenderer>();
        shatterScript = GetComponent<SpriteShatter>();
        var music = Engine.FindWithTag(Tags.Music);
        if (music != null) audioManager = music.GetComponent<AudioManager>();
    }

    protected override void Start()
    {
        shakeTrigger = triggerTimer;
        if (weaponStats != null) animName = weaponStats.animationName;
        SetDurability();
        defaultColor = new Color(255, 255, 255, 255);
    }

    protected override void Update()
    {
        if (enemiesHit >= triggerEnemyNumber)
        {
            if (camControl != null) camControl.EnemyTriggerShake();
            enemiesHit = 0;
        }
        if (shakeTrigger <= 0)
        {
            enemiesHit = 0;
            shakeTrigger = triggerTimer;
        }
    }

    protected override void LateUpdate() => shakeTrigger -= Time.deltaTime;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.CompareTag(Tags.Enemy)) HitEnemy();
        else if (other.CompareTag(Tags.Box)) HitCrate();
    }

    private void HitEnemy()
    {
        shakeTrigger = triggerTimer;
        enemiesHit++;
        if (durability > RedTintDurability)
        {
            durability--;
        }
        else
        {
            if (sprinteRenderer != null) sprinteRenderer.color = new Color(1f, durability / 10f, durability / 10f, 1f);
            // One or the other, on the durability before this contact: the contact at 1 breaks the weapon.
            if (durability >= 2) durability--;
            else if (durability <= 1)
            {
                if (shatterScript != null) shatterScript.Shatter();
                Invoke(nameof(DisableWeapon), 0.3f);
            }
        }

        var state = SwingState();
        if (state is not null && weaponStats != null)
        {
            // The cap is tested before the step, so one contact may overshoot it by a step; the next pulls it back.
            if (state.speed >= weaponStats.maxSpeed) state.speed = weaponStats.maxSpeed;
            else state.speed += 0.25f;
        }
    }

    private void HitCrate()
    {
        var state = SwingState();
        if (state is not null && weaponStats != null) state.speed -= weaponStats.boxSlowDown;
    }

    private LegacyAnimationState? SwingState() => anim != null ? anim[animName] : null;

    private void SetDurability()
    {
        if (weaponStats == null) return;
        int doubled = Prefs.GetInt(PrefKeys.DoubleDurability);
        if (doubled == 1) durability = weaponStats.durability * 2;
        else if (doubled == 0) durability = weaponStats.durability;
    }

    /// <summary>Makes the weapon whole again after the weapon manager has switched it on.</summary>
    public void ReavtivateWeapon()
    {
        // A weapon picked up again within the 0.3 s of its breaking must not be switched off by the
        // switch-off that the break scheduled: the pickup hands the player a whole weapon.
        CancelInvoke(nameof(DisableWeapon));
        if (shatterScript != null) shatterScript.ResetShatter();
        shakeTrigger = triggerTimer;
        SetDurability();
        if (sprinteRenderer != null) sprinteRenderer.color = defaultColor;
        var state = SwingState();
        if (state is not null) state.speed = 1f;
    }

    private void DisableWeapon() => gameObject.SetActive(false);

    public void DaggerSwing() => PlaySwing(Catalog.DaggerSwing);
    public void SwordSwing() => PlaySwing(Catalog.SwordSwing);
    public void AxeSwing() => PlaySwing(Catalog.AxeSwing);

    private void PlaySwing(SwingSoundKind sound)
    {
        int index = (int)sound.Slot;
        if (audioManager == null || index >= audioManager.weaponSounds.Count) return;
        Audio.PlayClipAtPoint(audioManager.weaponSounds[index], transform.position, sound.Volume);
    }
}
