using System.Numerics;
using Raylib_cs;

namespace Whirlblade.Engine.Raylib;

using RL = Raylib_cs.Raylib;

/// <summary>
/// Keyboard, mouse and the first game pad, merged with an optional input script: a key counts as
/// held when the script or the device holds it. The window's own shortcuts (Alt+Enter) do not
/// reach the game as an Enter press.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private const int Pad = 0;

    private readonly IInputSource? script;
    private readonly InputFrame scripted = new();
    private readonly HashSet<KeyboardKey> tappedThisFrame = new();

    public RaylibInput(IInputSource? script) => this.script = script;

    /// <summary>
    /// Reads the keys pressed since the last frame. A tap shorter than a frame is down and up again
    /// before the frame looks, so it is taken from raylib's press queue and held for this one frame.
    /// Call once per frame, before <see cref="WentDown"/> and the engine's poll.
    /// </summary>
    public void CollectPresses()
    {
        tappedThisFrame.Clear();
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed()) tappedThisFrame.Add((KeyboardKey)k);
    }

    /// <summary>The keyboard key went down this frame (the window's shortcuts, the replay viewer's keys).</summary>
    public bool WentDown(Key key) => KeyMap.ToRaylib(key) is var rl && rl != KeyboardKey.Null && (RL.IsKeyPressed(rl) || tappedThisFrame.Contains(rl));

    /// <summary>The keyboard key is held now.</summary>
    public bool IsHeld(Key key) => KeyMap.ToRaylib(key) is var rl && rl != KeyboardKey.Null && RL.IsKeyDown(rl);

    /// <summary>Either Alt key is held (Alt+Enter is the window's).</summary>
    public bool AltHeld => RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);

    private bool Down(KeyboardKey key) => RL.IsKeyDown(key) || tappedThisFrame.Contains(key);

    public void Poll(InputFrame frame, float unscaledTime)
    {
        frame.Clicks.Clear();
        if (script is not null)
        {
            script.Poll(scripted, unscaledTime);
            frame.Clicks.AddRange(scripted.Clicks);
        }

        bool alt = AltHeld;
        foreach (var (key, rl) in KeyMap.Keys)
        {
            bool down = Down(rl);
            if (key == Key.Enter) down = (down || Down(KeyboardKey.KpEnter)) && !alt;
            else if (key == Key.LeftShift) down |= Down(KeyboardKey.RightShift);
            else if (key == Key.LeftControl) down |= Down(KeyboardKey.RightControl);
            else if (key == Key.LeftAlt) down = alt;
            frame.Held[(int)key] = down || scripted.Held[(int)key];
        }

        bool pad = RL.IsGamepadAvailable(Pad);
        foreach (var (key, button) in KeyMap.PadButtons)
            frame.Held[(int)key] = (pad && RL.IsGamepadButtonDown(Pad, button)) || scripted.Held[(int)key];

        var stick = pad
            ? new Vector2(RL.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY))
            : Vector2.Zero;
        // A resting stick still reports a little noise; below the dead zone the script's stick is used.
        frame.PadStick = stick.Length() >= Input.StickDeadZone ? stick : scripted.PadStick;

        frame.Pointer = RL.GetMousePosition();
        // A touch screen reaches a desktop window as the left mouse button.
        frame.MouseHeld[0] = RL.IsMouseButtonDown(MouseButton.Left);
        frame.MouseHeld[1] = RL.IsMouseButtonDown(MouseButton.Right);
        frame.MouseHeld[2] = RL.IsMouseButtonDown(MouseButton.Middle);
        frame.Joystick = scripted.Joystick;
        frame.QuitRequested = scripted.QuitRequested;
        frame.Focused = RL.IsWindowFocused();
        frame.Minimized = RL.IsWindowMinimized();
    }
}
