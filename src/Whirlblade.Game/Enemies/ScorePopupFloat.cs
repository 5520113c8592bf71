using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Game.Enemies;

/// <summary>
/// Shows a score popup's text over the world point where it was released, rising and fading as it
/// ages; its removal belongs to the popup's own lifetime.
/// </summary>
public sealed class ScorePopupFloat : Component
{
    public Text? label;
    /// <summary>World units per second upwards.</summary>
    public float riseSpeed = 1.2f;
    /// <summary>Seconds over which the text fades out.</summary>
    public float fadeSeconds = 1f;
    public Vector3 worldPosition;
    public float age;

    protected override void Start()
    {
        worldPosition = transform.position;
        Place();
    }

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        age += dt;
        worldPosition.Y += riseSpeed * dt;
        Place();
    }

    private void Place()
    {
        if (label == null) return;
        var cam = Engine.Rendering.MainCamera;
        if (cam == null) return;
        var screen = cam.WorldToScreenPoint(worldPosition);
        float scale = MathF.Min(Engine.Screen.width / Canvas.ReferenceWidth, Engine.Screen.height / Canvas.ReferenceHeight);
        if (scale <= 0) return;
        label.anchorMin = label.anchorMax = Vector2.Zero;
        label.position = new Vector2(screen.X / scale, (Engine.Screen.height - screen.Y) / scale);
        var c = label.color;
        label.color = new Color(c.r, c.g, c.b, fadeSeconds > 0 ? Math.Clamp(1f - age / fadeSeconds, 0f, 1f) : 1f);
    }
}
