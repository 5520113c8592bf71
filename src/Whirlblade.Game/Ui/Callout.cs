using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>
/// A short line in the middle of the HUD ("WAVE 3", "2:00", a goal reached): shown for a few seconds
/// of the run's clock, fading out over the last half second; a newer line takes the older one's place.
/// The optional badge shows beside the lines that ask for it.
/// </summary>
public sealed class Callout : Component
{
    /// <summary>Seconds over which a line fades out at the end of its time.</summary>
    public const float FadeSeconds = 0.5f;

    [Required] public Text? label;
    public Image? badge;
    /// <summary>Seconds left of the line shown (0: nothing shown).</summary>
    public float left;
    public Color color = Color.White;

    protected override void Start()
    {
        if (left <= 0) Hide();
    }

    /// <summary>Shows <paramref name="line"/> for <paramref name="seconds"/> of scaled time.</summary>
    public void Show(string line, float seconds, Color color, bool withBadge = false)
    {
        left = seconds;
        this.color = color;
        label!.text = line;
        label.enabled = true;
        if (badge != null) badge.enabled = withBadge;
        Fade();
    }

    protected override void Update()
    {
        if (left <= 0) return;
        left -= Time.deltaTime;
        if (left <= 0) Hide();
        else Fade();
    }

    private void Fade()
    {
        float a = Math.Clamp(left / FadeSeconds, 0f, 1f);
        label!.color = new Color(color.r, color.g, color.b, color.a * a);
        if (badge != null) badge.color = new Color(1, 1, 1, a);
    }

    private void Hide()
    {
        left = 0;
        label!.enabled = false;
        if (badge != null) badge.enabled = false;
    }
}
