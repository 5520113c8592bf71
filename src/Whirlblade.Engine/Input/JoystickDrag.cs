using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>
/// The on-screen joystick's drag: a press that starts away from the interface puts the base there;
/// while the press is held the knob follows the pointer, never further than the radius from the base;
/// letting go hides it and the vector returns to zero. Window pixels, y down.
/// </summary>
public sealed class JoystickDrag
{
    public bool Active { get; private set; }
    /// <summary>Where the press started: the base's centre.</summary>
    public Vector2 Base { get; private set; }
    /// <summary>The knob's centre, within the radius of <see cref="Base"/>.</summary>
    public Vector2 Knob { get; private set; }
    /// <summary>Each axis in -1..1, screen-up positive; zero when not dragging.</summary>
    public Vector2 Vector { get; private set; }

    /// <param name="pressedNow">The press went down this frame.</param>
    /// <param name="held">The press is still held.</param>
    /// <param name="mayStart">A new drag may begin (the press is not on the interface and the game runs).</param>
    public void Update(bool pressedNow, bool held, Vector2 pointer, bool mayStart, float radius)
    {
        if (!Active && pressedNow && held && mayStart)
        {
            Active = true;
            Base = pointer;
        }
        if (!Active) return;
        if (!held)
        {
            Cancel();
            return;
        }
        Vector = OnScreenJoystick.VectorFromDrag(Base, pointer, radius);
        var reach = pointer - Base;
        float len = reach.Length();
        Knob = radius > 0 && len > radius ? Base + reach / len * radius : radius > 0 ? pointer : Base;
    }

    internal void Set(bool active, System.Numerics.Vector2 basePoint, System.Numerics.Vector2 knob, System.Numerics.Vector2 vector)
    {
        Active = active;
        Base = basePoint;
        Knob = knob;
        Vector = vector;
    }

    public void Cancel()
    {
        Active = false;
        Vector = System.Numerics.Vector2.Zero;
        Knob = Base;
    }
}
