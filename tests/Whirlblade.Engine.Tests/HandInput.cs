using System.Numerics;
using Whirlblade.Engine;

namespace Whirlblade.Engine.Tests;

/// <summary>Input set by the test between frames, as a player's hands would: keys, the pointer, the mouse button.</summary>
internal sealed class HandInput : IInputSource
{
    private readonly HashSet<Key> held = new();
    private readonly List<Key> tapped = new();
    public Vector2 Pointer;
    public bool MouseDown;
    public Vector2 ScriptedJoystick;

    /// <summary>Holds the key for the next frame only.</summary>
    public void Tap(Key k) => tapped.Add(k);
    public void Hold(Key k) => held.Add(k);
    public void Release(Key k) => held.Remove(k);

    public void Poll(InputFrame frame, float unscaledTime)
    {
        frame.Clicks.Clear();
        Array.Clear(frame.Held);
        foreach (var k in held) frame.Held[(int)k] = true;
        foreach (var k in tapped) frame.Held[(int)k] = true;
        tapped.Clear();
        frame.Pointer = Pointer;
        frame.MouseHeld[0] = MouseDown;
        frame.Joystick = ScriptedJoystick;
    }
}
