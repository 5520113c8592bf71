using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>
/// The run's time on the HUD (as the death screens count it, see <see cref="RunStats.SecondsSurvived"/>),
/// and a call-out when the run passes one of its <see cref="milestones"/>.
/// </summary>
public sealed class RunClock : Component
{
    /// <summary>Seconds a milestone's call-out stays.</summary>
    public const float CalloutSeconds = 2.5f;

    [Required] public RunStats? stats;
    [Required] public Text? label;
    public Callout? callout;
    /// <summary>Run seconds that get a call-out, in increasing order.</summary>
    public float[] milestones = Array.Empty<float>();
    public Color calloutColor = Color.White;
    /// <summary>Milestones passed so far.</summary>
    public int passed;

    private int shownSecond = -1;

    protected override void Update()
    {
        float t = RunStats.SecondsSurvived(stats!.player, stats.runStartTime, Time.time);
        int second = (int)MathF.Floor(MathF.Max(0f, t));
        if (second != shownSecond)
        {
            shownSecond = second;
            label!.text = RunStats.Clock(second);
        }
        bool dead = stats.player != null && stats.player.killingHitTime >= 0;
        while (passed < milestones.Length && t >= milestones[passed])
        {
            if (!dead && callout != null) callout.Show(RunStats.Clock(milestones[passed]), CalloutSeconds, calloutColor);
            passed++;
        }
    }
}
