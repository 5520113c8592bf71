using Whirlblade.Engine;

namespace Whirlblade.Game;

/// <summary>
/// The throwing daggers: spin beside the player and throw a dagger at a fixed interval for fifteen
/// seconds from being switched on, with an indicator and a countdown on screen.
/// </summary>
public sealed class ThrowingDagger : Component
{
    /// <summary>Turn of the thrower about its own axis, degrees per second.</summary>
    public const float TurnSpeed = 150f;

    public GameObject? projectile;
    public Transform? shotPoint;
    public AudioClip? projectileThrow;
    public float startTimeBetweenShots;
    public float timeBetweenShots;
    public float timeRemaining;
    public Text? timeRemainingText;
    public GameObject? daggerUI;
    public bool daggerEnabled;

    protected override void OnEnable()
    {
        daggerEnabled = true;
        timeRemaining = PickUp.TimedWeaponSeconds;
        if (daggerUI != null) daggerUI.SetActive(true);
        if (timeRemainingText != null) timeRemainingText.text = "0";
    }

    protected override void OnDisable()
    {
        daggerEnabled = false;
        if (daggerUI != null) daggerUI.SetActive(false);
        if (timeRemainingText != null) timeRemainingText.text = "";
    }

    // Runs after the enable handler of the same first activation: a thrower first activated mid-run stays idle.
    protected override void Start() => daggerEnabled = false;

    protected override void Update()
    {
        transform.Rotate(TurnSpeed * Time.deltaTime);
        if (timeBetweenShots <= 0 && timeRemaining >= 0 && daggerEnabled)
        {
            if (projectile != null && shotPoint != null) Instantiate(projectile, shotPoint.position, transform.rotation);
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
            if (daggerUI != null) daggerUI.SetActive(false);
            if (timeRemainingText != null) timeRemainingText.text = "";
        }
        else if (timeRemainingText != null)
        {
            timeRemainingText.text = CountdownText.Format(timeRemaining);
        }
    }
}
