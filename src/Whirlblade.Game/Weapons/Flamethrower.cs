using Whirlblade.Engine;

namespace Whirlblade.Game;

/// <summary>
/// The flamethrower: holds one flame at its fire point for fifteen seconds from being switched on, with an
/// indicator and a countdown on screen, then switches its object off. The time runs only while the flame is out.
/// </summary>
public sealed class Flamethrower : Component
{
    public Transform? firePoint;
    public GameObject? flamethrowerEffect;
    public AudioClip? flamethrowerSoundEffect;
    /// <summary>Switched off when the run ends; the weapon's own object.</summary>
    public GameObject? flamethrower;
    public float timeRemaining;
    public Text? timeRemainingText;
    public GameObject? flamethrowerUI;
    /// <summary>The copy of the flame in the arena, or none.</summary>
    public GameObject? flame;
    public bool flamethrowerEnabled;
    public bool flamethrowerFired;

    protected override void OnEnable()
    {
        flamethrowerEnabled = true;
        flamethrowerFired = false;
        timeRemaining = PickUp.TimedWeaponSeconds;
        if (flamethrowerUI != null) flamethrowerUI.SetActive(true);
        if (timeRemainingText != null) timeRemainingText.text = "0";
    }

    protected override void OnDisable()
    {
        flamethrowerEnabled = false;
        if (flamethrowerUI != null) flamethrowerUI.SetActive(false);
        if (timeRemainingText != null) timeRemainingText.text = "";
        DestroyFlame();
    }

    // Runs after the enable handler of the same first activation: a flamethrower first activated mid-run stays idle.
    protected override void Start()
    {
        flamethrowerEnabled = false;
        flamethrowerFired = false;
    }

    protected override void Update()
    {
        if (timeRemaining >= 0 && flamethrowerEnabled && !flamethrowerFired)
        {
            FireFlamethrower();
            Audio.PlayClipAtPoint(flamethrowerSoundEffect, transform.position, 1f);
            flamethrowerFired = true;
        }
        if (flamethrowerFired && timeRemaining >= 0) UpdateFireEffect();

        if (timeRemaining <= 0)
        {
            if (flamethrower != null) flamethrower.SetActive(false);
            flamethrowerFired = false;
            DestroyFlame();
            if (flamethrowerUI != null) flamethrowerUI.SetActive(false);
            if (timeRemainingText != null) timeRemainingText.text = "";
        }
        else if (timeRemainingText != null)
        {
            timeRemainingText.text = CountdownText.Format(timeRemaining);
        }
    }

    private void FireFlamethrower()
    {
        if (flamethrowerFired || flamethrowerEffect == null || firePoint == null) return;
        flame = Instantiate(flamethrowerEffect, firePoint.position, firePoint.rotation);
    }

    private void UpdateFireEffect()
    {
        if (flame != null && firePoint != null) flame.transform.SetParent(firePoint);
        timeRemaining -= Time.deltaTime;
    }

    private void DestroyFlame()
    {
        if (flame != null) Destroy(flame);
        flame = null;
    }
}
