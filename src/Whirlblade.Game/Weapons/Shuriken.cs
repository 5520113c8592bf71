using Whirlblade.Engine;

namespace Whirlblade.Game;

/// <summary>
/// The shurikens: spin beside the player and throw a shuriken at a fixed interval for fifteen
/// seconds from being switched on, with an indicator and a countdown on screen.
/// </summary>
public sealed class Shuriken : Component
{
    /// <summary>Turn of the thrower about its own axis, degrees per second.</summary>
    public const float TurnSpeed = 120f;

    public GameObject? shurikenProjectile;
    public Transform? shotPoint;
    public AudioClip? projectileThrow;
    public float startTimeBetweenShots;
    public float timeBetweenShots;
    public float timeRemaining;
    public Text? timeRemainingText;
    public GameObject? shurikenUI;
    public bool shurikenEnabled;

    protected override void OnEnable()
    {
        shurikenEnabled = true;
        timeRemaining = PickUp.TimedWeaponSeconds;
        if (shurikenUI != null) shurikenUI.SetActive(true);
        if (timeRemainingText != null) timeRemainingText.text = "0";
    }

    protected override void OnDisable()
    {
        shurikenEnabled = false;
        if (shurikenUI != null) shurikenUI.SetActive(false);
        if (timeRemainingText != null) timeRemainingText.text = "";
    }

    // Runs after the enable handler of the same first activation: a thrower first activated mid-run stays idle.
    protected override void Start() => shurikenEnabled = false;

    protected override void Update()
    {
        transform.Rotate(TurnSpeed * Time.deltaTime);
        if (timeBetweenShots <= 0 && timeRemaining >= 0 && shurikenEnabled)
        {
            if (shurikenProjectile != null && shotPoint != null) Instantiate(shurikenProjectile, shotPoint.position, transform.rotation);
            Audio.PlayClipAtPoint(projectileThrow, transform.position, 1f);
            timeBetweenShots = startTimeBetweenShots;
        }
        else
        {
            timeBetweenShots -= Time.deltaTime;
            timeRemaining -= Time.deltaTime;
        }

        if (timeRemaining <= 0)
        {
            if (shurikenUI != null) shurikenUI.SetActive(false);
            if (timeRemainingText != null) timeRemainingText.text = "";
        }
        else if (timeRemainingText != null)
        {
            timeRemainingText.text = CountdownText.Format(timeRemaining);
        }
    }
}
