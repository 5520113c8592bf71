using Whirlblade.Engine;

namespace Whirlblade.Game.Weapons;

/// <summary>
/// What the throwing daggers and the shurikens share: they spin beside the player and throw a
/// projectile at a fixed interval for fifteen seconds from being switched on, with an indicator and a
/// countdown on screen. Each keeps its own field names for the projectile, indicator and enabled flag.
/// </summary>
public abstract class TimedThrower : Component
{
    [Required] public Transform? shotPoint;
    [Required] public AudioClip? projectileThrow;
    public float startTimeBetweenShots;
    public float timeBetweenShots;
    public float timeRemaining;
    [Required] public Text? timeRemainingText;

    /// <summary>Turn of the thrower about its own axis, degrees per second.</summary>
    protected abstract float TurnSpeed { get; }
    /// <summary>The projectile template and the indicator icon, under each thrower's own field names.</summary>
    protected internal abstract GameObject? Projectile { get; set; }
    protected internal abstract GameObject? Indicator { get; set; }
    /// <summary>The thrower may throw.</summary>
    protected abstract bool ThrowerEnabled { get; set; }

    protected override void OnEnable()
    {
        ThrowerEnabled = true;
        timeRemaining = PickUp.TimedWeaponSeconds;
        if (Indicator != null) Indicator.SetActive(true);
        timeRemainingText!.text = "0";
    }

    protected override void OnDisable()
    {
        ThrowerEnabled = false;
        if (Indicator != null) Indicator.SetActive(false);
        timeRemainingText!.text = "";
    }

    // Runs after the enable handler of the same first activation: a thrower first activated mid-run stays
    // idle, and an idle thrower shows no indicator or countdown (the scene starts with every weapon on
    // until the loadout switches them, which the tutorial holds up).
    protected override void Start()
    {
        ThrowerEnabled = false;
        HideCountdown();
    }

    private void HideCountdown()
    {
        if (Indicator != null) Indicator.SetActive(false);
        timeRemainingText!.text = "";
    }

    protected override void Update()
    {
        transform.Rotate(TurnSpeed * Time.deltaTime);
        if (timeBetweenShots <= 0 && timeRemaining >= 0 && ThrowerEnabled)
        {
            if (Projectile != null && shotPoint != null) Instantiate(Projectile, shotPoint.position, transform.rotation);
            Audio.PlayClipAtPoint(projectileThrow, transform.position, 1f);
            timeBetweenShots = startTimeBetweenShots;
        }
        else
        {
            timeBetweenShots -= Time.deltaTime;
            timeRemaining -= Time.deltaTime;
        }

        if (timeRemaining <= 0 || !ThrowerEnabled) HideCountdown();
        else if (timeRemainingText != null)
        {
            timeRemainingText.text = CountdownText.Format(timeRemaining);
        }
    }
}
