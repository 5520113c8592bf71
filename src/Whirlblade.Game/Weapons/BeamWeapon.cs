using Whirlblade.Engine;

namespace Whirlblade.Game.Weapons;

/// <summary>
/// What the ice staff and the flamethrower share: one effect held at the fire point for fifteen seconds
/// from being switched on, with an indicator and a countdown on screen, then the weapon switches its
/// object off. The time runs only while the effect is out. Each keeps its own field names.
/// </summary>
public abstract class BeamWeapon : Component
{
    [Required] public Transform? firePoint;
    public float timeRemaining;
    [Required] public Text? timeRemainingText;

    /// <summary>The effect template, its start sound, the indicator icon, under each weapon's own field names.</summary>
    protected internal abstract GameObject? EffectTemplate { get; set; }
    protected internal abstract AudioClip? StartSound { get; set; }
    /// <summary>The object switched off when the run ends (the weapon's own).</summary>
    protected internal abstract GameObject? WeaponObject { get; set; }
    protected internal abstract GameObject? Indicator { get; set; }
    /// <summary>The copy of the effect in the arena, or none.</summary>
    protected abstract GameObject? EffectCopy { get; set; }
    protected abstract bool WeaponEnabled { get; set; }
    protected abstract bool Fired { get; set; }

    protected override void OnEnable()
    {
        WeaponEnabled = true;
        Fired = false;
        timeRemaining = PickUp.TimedWeaponSeconds;
        if (Indicator != null) Indicator.SetActive(true);
        timeRemainingText!.text = "0";
    }

    protected override void OnDisable()
    {
        WeaponEnabled = false;
        if (Indicator != null) Indicator.SetActive(false);
        timeRemainingText!.text = "";
        DestroyEffect();
    }

    // Runs after the enable handler of the same first activation: a weapon first activated mid-run stays
    // idle, and an idle weapon shows no indicator or countdown.
    protected override void Start()
    {
        WeaponEnabled = false;
        Fired = false;
        if (Indicator != null) Indicator.SetActive(false);
        if (timeRemainingText != null) timeRemainingText.text = "";
    }

    protected override void Update()
    {
        if (timeRemaining >= 0 && WeaponEnabled && !Fired)
        {
            Fire();
            Audio.PlayClipAtPoint(StartSound, transform.position, 1f);
            Fired = true;
        }
        if (Fired && timeRemaining >= 0) Follow();

        if (timeRemaining <= 0)
        {
            if (WeaponObject != null) WeaponObject.SetActive(false);
            Fired = false;
            DestroyEffect();
            if (Indicator != null) Indicator.SetActive(false);
            timeRemainingText!.text = "";
        }
        else if (!WeaponEnabled)
        {
            if (Indicator != null) Indicator.SetActive(false);
            if (timeRemainingText != null) timeRemainingText.text = "";
        }
        else if (timeRemainingText != null)
        {
            timeRemainingText.text = CountdownText.Format(timeRemaining);
        }
    }

    /// <summary>Spawns the effect at the fire point, once per run (the staff's FireBeam, the flamethrower's FireFlamethrower).</summary>
    private void Fire()
    {
        if (Fired || EffectTemplate == null || firePoint == null) return;
        EffectCopy = Instantiate(EffectTemplate, firePoint.position, firePoint.rotation);
    }

    /// <summary>Keeps the effect on the fire point (it moves and turns with it) and counts the run down (UpdateBeam, UpdateFireEffect).</summary>
    private void Follow()
    {
        var copy = EffectCopy;
        if (copy != null && firePoint != null) copy.transform.SetParent(firePoint);
        timeRemaining -= Time.deltaTime;
    }

    private void DestroyEffect()
    {
        var copy = EffectCopy;
        if (copy != null) Destroy(copy);
        EffectCopy = null;
    }
}
