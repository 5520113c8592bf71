using Whirlblade.Engine;

namespace Whirlblade.Game;

/// <summary>
/// The ice staff: holds one beam at its fire point for fifteen seconds from being switched on, with an
/// indicator and a countdown on screen, then switches its object off. The time runs only while the beam is out.
/// </summary>
public sealed class Staff : Component
{
    public Transform? firePoint;
    public GameObject? staffEffect;
    public AudioClip? beamSoundEffect;
    /// <summary>Switched off when the run ends; the weapon's own object.</summary>
    public GameObject? staff;
    public float timeRemaining;
    public Text? timeRemainingText;
    public GameObject? staffUI;
    /// <summary>The copy of the beam in the arena, or none.</summary>
    public GameObject? beam;
    public bool staffEnabled;
    public bool beamFired;

    protected override void OnEnable()
    {
        staffEnabled = true;
        beamFired = false;
        timeRemaining = PickUp.TimedWeaponSeconds;
        if (staffUI != null) staffUI.SetActive(true);
        if (timeRemainingText != null) timeRemainingText.text = "0";
    }

    protected override void OnDisable()
    {
        staffEnabled = false;
        if (staffUI != null) staffUI.SetActive(false);
        if (timeRemainingText != null) timeRemainingText.text = "";
        DestroyBeam();
    }

    // Runs after the enable handler of the same first activation: a staff first activated mid-run stays idle.
    protected override void Start()
    {
        staffEnabled = false;
        beamFired = false;
    }

    protected override void Update()
    {
        if (timeRemaining >= 0 && staffEnabled && !beamFired)
        {
            FireBeam();
            Audio.PlayClipAtPoint(beamSoundEffect, transform.position, 1f);
            beamFired = true;
        }
        if (beamFired && timeRemaining >= 0) UpdateBeam();

        if (timeRemaining <= 0)
        {
            if (staff != null) staff.SetActive(false);
            beamFired = false;
            DestroyBeam();
            if (staffUI != null) staffUI.SetActive(false);
            if (timeRemainingText != null) timeRemainingText.text = "";
        }
        else if (timeRemainingText != null)
        {
            timeRemainingText.text = CountdownText.Format(timeRemaining);
        }
    }

    private void FireBeam()
    {
        if (beamFired || staffEffect == null || firePoint == null) return;
        beam = Instantiate(staffEffect, firePoint.position, firePoint.rotation);
    }

    private void UpdateBeam()
    {
        if (beam != null && firePoint != null) beam.transform.SetParent(firePoint);
        timeRemaining -= Time.deltaTime;
    }

    private void DestroyBeam()
    {
        if (beam != null) Destroy(beam);
        beam = null;
    }
}
