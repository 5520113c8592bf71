using System.Numerics;

namespace Whirlblade.Engine;

/// <summary>
/// Reads of the current frame's input: keys (held, went down, went up), the named axes
/// "Horizontal" and "Vertical" (raw and smoothed), the named buttons "JoystickStart" and
/// "JoystickA", any key, mouse buttons and the on-screen joystick's vector. The axes and the
/// actions follow <see cref="Bindings"/>; the named buttons stay the pad's own.
/// </summary>
public sealed class Input
{
    /// <summary>Units per second that a smoothed axis moves toward a held key.</summary>
    public const float Sensitivity = 3f;
    /// <summary>Units per second that a smoothed axis falls back to 0 when released.</summary>
    public const float Gravity = 3f;
    public const float StickDeadZone = 0.2f;

    private readonly InputFrame now = new();
    private readonly InputFrame before = new();
    private float smoothH, smoothV;
    private FocusWatch? focus;

    public InputFrame Current => now;

    /// <summary>
    /// The window lost the focus or was minimised this frame. The first frame only sets the baseline,
    /// so a window that never had the focus (a virtual display) reports no loss.
    /// </summary>
    public bool focusLost { get; private set; }

    /// <summary>The keys bound to each action; the named axes and the game's prompts follow them.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>The device of the last key, button, stick push or pointer move.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;

    public bool GetAction(InputAction action)
    {
        // By index: a foreach over the read-only list boxes its enumerator, every call, every frame.
        var keys = Bindings[action];
        for (int i = 0; i < keys.Count; i++)
            if (GetKey(keys[i])) return true;
        return false;
    }

    /// <summary>A key bound to the action went down this frame (and none of them was held before).</summary>
    public bool GetActionDown(InputAction action)
    {
        bool down = false;
        var keys = Bindings[action];
        for (int i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (before.Held[(int)k]) return false;
            if (now.Held[(int)k]) down = true;
        }
        return down;
    }

    /// <summary>The first key or pad button that went down this frame, if any (what a binding page listens for).</summary>
    public Key FirstKeyDown()
    {
        for (int i = 1; i < now.Held.Length; i++)
            if (now.Held[i] && !before.Held[i]) return (Key)i;
        return Key.None;
    }

    internal void BeginFrame(IInputSource source, float unscaledTime, float unscaledDelta)
    {
        before.CopyFrom(now);
        now.Clicks.Clear();
        source.Poll(now, unscaledTime);
        focus ??= new FocusWatch(now.Focused, now.Minimized);
        focusLost = focus.Lost(now.Focused, now.Minimized);
        TrackDevice();
        smoothH = Smooth(smoothH, RawAxis(true), unscaledDelta);
        smoothV = Smooth(smoothV, RawAxis(false), unscaledDelta);
    }

    internal void Capture(EngineCarryOver c)
    {
        c.LastInput.CopyFrom(now);
        c.SmoothH = smoothH;
        c.SmoothV = smoothV;
        c.FocusKnown = focus is not null;
        c.FocusWasFocused = focus?.WasFocused ?? true;
        c.FocusWasMinimized = focus?.WasMinimized ?? false;
        c.DragActive = drag.Active;
        c.DragBase = drag.Base;
        c.DragKnob = drag.Knob;
        c.DragVector = drag.Vector;
        c.LastDevice = LastDevice;
    }

    internal void Restore(EngineCarryOver c)
    {
        now.CopyFrom(c.LastInput);
        smoothH = c.SmoothH;
        smoothV = c.SmoothV;
        focus = c.FocusKnown ? new FocusWatch(c.FocusWasFocused, c.FocusWasMinimized) : null;
        drag.Set(c.DragActive, c.DragBase, c.DragKnob, c.DragVector);
        LastDevice = c.LastDevice;
    }

    private void TrackDevice()
    {
        for (int i = 1; i < now.Held.Length; i++)
            if (now.Held[i] && !before.Held[i])
            {
                LastDevice = InputBindings.IsPadKey((Key)i) ? InputDevice.Pad : InputDevice.Keyboard;
                return;
            }
        if (now.PadStick.Length() >= StickDeadZone && before.PadStick.Length() < StickDeadZone) LastDevice = InputDevice.Pad;
        else if (now.Pointer != before.Pointer || Array.IndexOf(now.MouseHeld, true) >= 0 && !before.MouseHeld.SequenceEqual(now.MouseHeld))
            LastDevice = InputDevice.Pointer;
    }

    private static float Smooth(float value, float raw, float dt)
    {
        if (raw == 0)
        {
            float step = Gravity * dt;
            return MathF.Abs(value) <= step ? 0f : value - MathF.Sign(value) * step;
        }
        if (MathF.Sign(raw) != MathF.Sign(value) && value != 0) value = 0; // reversing snaps through 0
        float target = raw;
        float s = Sensitivity * dt;
        return MathF.Abs(target - value) <= s ? target : value + MathF.Sign(target - value) * s;
    }

    public bool GetKey(Key k) => now.Held[(int)k];
    public bool GetKeyDown(Key k) => now.Held[(int)k] && !before.Held[(int)k];
    public bool GetKeyUp(Key k) => !now.Held[(int)k] && before.Held[(int)k];

    public bool GetMouseButton(int b) => now.MouseHeld[b];
    public bool GetMouseButtonDown(int b) => now.MouseHeld[b] && !before.MouseHeld[b];
    public bool GetMouseButtonUp(int b) => !now.MouseHeld[b] && before.MouseHeld[b];
    public Vector2 PointerPosition => now.Pointer;
    /// <summary>The on-screen joystick: the drag while one is held, else what the input source set.</summary>
    public Vector2 JoystickVector => drag.Active ? drag.Vector : now.Joystick;

    private readonly JoystickDrag drag = new();
    private readonly List<OnScreenJoystick> joysticks = new();

    /// <summary>The pointer drag that drives the on-screen joystick.</summary>
    public JoystickDrag Drag => drag;

    internal void AddJoystick(OnScreenJoystick j)
    {
        if (!joysticks.Contains(j)) joysticks.Add(j);
    }

    /// <summary>The first enabled on-screen joystick of the loaded scenes, if any.</summary>
    internal OnScreenJoystick? ActiveJoystick
    {
        get
        {
            joysticks.RemoveAll(static j => j.destroyed);
            foreach (var j in joysticks)
                if (j.isActiveAndEnabled) return j;
            return null;
        }
    }

    /// <summary>Any key, pad button or mouse button is held.</summary>
    public bool anyKey
    {
        get
        {
            foreach (var h in now.Held) if (h) return true;
            foreach (var m in now.MouseHeld) if (m) return true;
            return false;
        }
    }

    /// <summary>Any key, pad button or mouse button went down this frame.</summary>
    public bool anyKeyDown
    {
        get
        {
            for (int i = 0; i < now.Held.Length; i++) if (now.Held[i] && !before.Held[i]) return true;
            for (int i = 0; i < now.MouseHeld.Length; i++) if (now.MouseHeld[i] && !before.MouseHeld[i]) return true;
            return false;
        }
    }

    public bool GetButton(string button) => ButtonKey(button) is Key k && GetKey(k);
    public bool GetButtonDown(string button) => ButtonKey(button) is Key k && GetKeyDown(k);
    public bool GetButtonUp(string button) => ButtonKey(button) is Key k && GetKeyUp(k);

    private static Key? ButtonKey(string button) => button switch
    {
        "JoystickStart" => Key.PadStart,
        "JoystickA" => Key.PadA,
        "JoystickB" => Key.PadB,
        _ => null,
    };

    /// <summary>-1, 0 or 1 from the keys, else the game pad stick's value.</summary>
    public float GetAxisRaw(string axis) => axis switch
    {
        "Horizontal" => RawAxis(true),
        "Vertical" => RawAxis(false),
        _ => 0f,
    };

    /// <summary>The raw value followed at <see cref="Sensitivity"/> per second, back to 0 at <see cref="Gravity"/>.</summary>
    public float GetAxis(string axis) => axis switch
    {
        "Horizontal" => smoothH,
        "Vertical" => smoothV,
        _ => 0f,
    };

    private float RawAxis(bool horizontal)
    {
        int keys = horizontal
            ? (GetAction(InputAction.MoveRight) ? 1 : 0) - (GetAction(InputAction.MoveLeft) ? 1 : 0)
            : (GetAction(InputAction.MoveUp) ? 1 : 0) - (GetAction(InputAction.MoveDown) ? 1 : 0);
        if (keys != 0) return keys;
        float stick = horizontal ? now.PadStick.X : now.PadStick.Y;
        if (MathF.Abs(stick) < StickDeadZone) return 0f;
        return Math.Clamp(stick, -1f, 1f);
    }
}
