using Whirlblade.Engine;

namespace Whirlblade.Game;

/// <summary>Fades a point light out over a few scaled seconds, so a flash dies down instead of cutting off.</summary>
public sealed class GlowFade : Component
{
    public PointLight2D? glow;
    public float seconds = 0.5f;
    public float startIntensity;
    public float age;

    protected override void Awake()
    {
        glow ??= GetComponent<PointLight2D>();
        if (glow != null) startIntensity = glow.intensity;
    }

    protected override void Update()
    {
        if (glow == null) return;
        age += Time.deltaTime;
        glow.intensity = seconds > 0 ? startIntensity * MathF.Max(0f, 1f - age / seconds) : 0f;
    }
}
