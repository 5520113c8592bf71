using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>
/// What an input source reports for one frame: which keys and buttons are held, the game pad's left
/// stick, the pointer, the on-screen joystick's vector and the UI buttons pressed by name.
/// The source writes it; the engine derives went-down / went-up from two frames in a row.
/// </summary>
public sealed class InputFrame
{
    public readonly bool[] Held = new bool[KeyNames.Count];
    public Vector2 PadStick;
    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 Pointer;
    public readonly bool[] MouseHeld = new bool[3];
    /// <summary>The on-screen joystick's vector, each axis in -1..1.</summary>
    public Vector2 Joystick;
    /// <summary>UI buttons to press this frame, by object name (scripts and tests).</summary>
    public readonly List<string> Clicks = new();
    public bool QuitRequested;
    /// <summary>The window has the player's attention (sources without a window leave it true).</summary>
    public bool Focused = true;
    public bool Minimized;

    public void CopyFrom(InputFrame o)
    {
        Array.Copy(o.Held, Held, Held.Length);
        Array.Copy(o.MouseHeld, MouseHeld, MouseHeld.Length);
        PadStick = o.PadStick;
        Pointer = o.Pointer;
        Joystick = o.Joystick;
        Clicks.Clear();
        Clicks.AddRange(o.Clicks);
        QuitRequested = o.QuitRequested;
        Focused = o.Focused;
        Minimized = o.Minimized;
    }
}

/// <summary>Fills an <see cref="InputFrame"/> once per frame (a device, or a script).</summary>
public interface IInputSource
{
    /// <param name="frame">Last frame's state; update it in place.</param>
    /// <param name="unscaledTime">Unscaled seconds since start, at this frame.</param>
    void Poll(InputFrame frame, float unscaledTime);
}

/// <summary>No input at all.</summary>
public sealed class NullInputSource : IInputSource
{
    public void Poll(InputFrame frame, float unscaledTime) => frame.Clicks.Clear();
}
