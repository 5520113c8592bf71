using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>
/// The on-screen joystick: a base that appears where a press starts (outside the interface) and a
/// knob that follows the pointer within <see cref="radius"/>; both are drawn only while in use. Its
/// vector, each axis in -1..1, comes from the drag (<see cref="JoystickDrag"/>, driven by the
/// interface system, which knows what the pointer is over) or, without one, from the input source
/// (a script sets it directly).
/// </summary>
public sealed class OnScreenJoystick : Component
{
    /// <summary>
    /// Reference pixels (of the 1280x720 interface) from the base's centre to the knob's furthest
    /// reach; in the window it scales like the canvases, so the thumb travels as far on any screen.
    /// </summary>
    public float radius = 70f;

    /// <summary>The radius in window pixels at the current window size.</summary>
    public float WindowRadius => radius * MathF.Min(Engine.Screen.width / Canvas.ReferenceWidth, Engine.Screen.height / Canvas.ReferenceHeight);
    public Sprite? baseSprite, knobSprite;
    /// <summary>Knob diameter as a share of the base's.</summary>
    public float knobScale = 0.5f;
    public Color tint = new(1f, 1f, 1f, 0.85f);

    public Vector2 Direction => Input.JoystickVector;
    public float Horizontal => Input.JoystickVector.X;
    public float Vertical => Input.JoystickVector.Y;

    /// <summary>
    /// The joystick vector of a drag from <paramref name="start"/> to <paramref name="current"/> (window
    /// pixels, y down): screen-up is positive y, length capped at 1 at the radius.
    /// </summary>
    public static Vector2 VectorFromDrag(Vector2 start, Vector2 current, float radius)
    {
        if (radius <= 0) return Vector2.Zero;
        var d = (current - start) / radius;
        d.Y = -d.Y;
        float len = d.Length();
        return len > 1f ? d / len : d;
    }

    protected internal override void OnEnable() => Input.AddJoystick(this);

    protected internal override void OnGUI()
    {
        var drag = Input.Drag;
        if (!drag.Active) return;
        float radius = WindowRadius;
        if (baseSprite is not null)
            Engine.Gui.DrawSprite(new Rect(drag.Base.X - radius, drag.Base.Y - radius, 2 * radius, 2 * radius), baseSprite, tint);
        if (knobSprite is not null)
        {
            float k = radius * knobScale;
            Engine.Gui.DrawSprite(new Rect(drag.Knob.X - k, drag.Knob.Y - k, 2 * k, 2 * k), knobSprite, tint);
        }
    }
}
