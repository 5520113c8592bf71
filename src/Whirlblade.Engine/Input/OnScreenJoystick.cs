using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>
/// The on-screen joystick: a base that appears where a press starts (outside the interface) and a
/// knob that follows the pointer within <see cref="radius"/>. Its vector, each axis in -1..1, comes
/// from the input source (a script sets it directly; the desktop backend derives it from a drag with
/// <see cref="VectorFromDrag"/>).
/// </summary>
public sealed class OnScreenJoystick : Component
{
    /// <summary>Window pixels from the base's centre to the knob's furthest reach.</summary>
    public float radius = 70f;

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
}
