using Whirlblade.Engine;

namespace Whirlblade.Game.Enemies;

/// <summary>Fades a point light out over a few scaled seconds, so a flash dies down instead of cutting off.</summary>
public sealed class GlowFade : Component
{
    public PointLight2D? glow;
    public float seconds = 0.5f;
    public float startIntensity;
    public float age;
    /// <summary>Share of the glow's brightness kept with "reduce flashing".</summary>
    public const float ReducedGlow = 0.25f;

    protected override void Awake()
    {
        glow ??= GetComponent<PointLight2D>();
        if (glow == null) return;
        // "Reduce flashing" keeps the glow but takes the glare out of it.
        if (Ui.PlayerSettings.Current.reduceFlashing) glow.intensity *= ReducedGlow;
        startIntensity = glow.intensity;
    }

    protected override void Update()
    {
        if (glow == null) return;
        age += Time.deltaTime;
        glow.intensity = seconds > 0 ? startIntensity * MathF.Max(0f, 1f - age / seconds) : 0f;
    }
}
