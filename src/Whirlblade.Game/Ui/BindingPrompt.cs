using Whirlblade.Engine;

namespace Whirlblade.Game.Ui;

/// <summary>
/// A text that names the keys: rebuilt whenever a binding changes or the player switches between
/// keyboard and game pad, so a hint always shows what the player's own keys or buttons are.
/// </summary>
public sealed class BindingPrompt : Component
{
    public Text? target;
    public Func<InputBindings, InputDevice, string>? make;
    [NotCopied] private int shownVersion = -1;
    [NotCopied] private InputDevice shownDevice;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        target ??= GetComponent<Text>();
        if (target == null || make == null) return;
        var b = Input.Bindings;
        var device = Prompts.DeviceShown(Input);
        if (b.Version == shownVersion && device == shownDevice) return;
        shownVersion = b.Version;
        shownDevice = device;
        target.text = make(b, device);
    }
}

/// <summary>The words of the on-screen hints, from the bindings in force.</summary>
public static class Prompts
{
    /// <summary>Pad buttons after a pad input, keys otherwise (a pointer player reads the keyboard's).</summary>
    public static InputDevice DeviceShown(Input input) => input.LastDevice == InputDevice.Pad ? InputDevice.Pad : InputDevice.Keyboard;

    /// <summary>The first key (or pad button) of an action: "ENTER", "A".</summary>
    public static string Key(InputBindings b, InputAction action, InputDevice device) => b.Describe(action, device, 1);

    /// <summary>The keys that move: "ARROWS", "WASD", "D-PAD", or the four keys ("I / K / J / L").</summary>
    public static string Moves(InputBindings b, InputDevice device)
    {
        bool pad = device == InputDevice.Pad;
        if (pad && Holds(b, Engine.Key.PadUp, Engine.Key.PadDown, Engine.Key.PadLeft, Engine.Key.PadRight)) return "D-PAD";
        if (!pad && Holds(b, Engine.Key.Up, Engine.Key.Down, Engine.Key.Left, Engine.Key.Right)) return "ARROWS";
        if (!pad && Holds(b, Engine.Key.W, Engine.Key.S, Engine.Key.A, Engine.Key.D)) return "WASD";
        return string.Join(" / ",
            new[] { InputAction.MoveUp, InputAction.MoveDown, InputAction.MoveLeft, InputAction.MoveRight }.Select(a => Key(b, a, device)));
    }

    private static bool Holds(InputBindings b, Engine.Key up, Engine.Key down, Engine.Key left, Engine.Key right) =>
        b.Holds(InputAction.MoveUp, up) && b.Holds(InputAction.MoveDown, down) && b.Holds(InputAction.MoveLeft, left) && b.Holds(InputAction.MoveRight, right);

    public static string MenuHint(InputBindings b, InputDevice d) =>
        $"{Moves(b, d)} TO CHOOSE    {Key(b, InputAction.Confirm, d)} TO PRESS    {Key(b, InputAction.Back, d)} TO GO BACK";

    /// <summary>The keyboard's (or the pad's) column of the controls card: move, pause, menus, back.</summary>
    public static string CardColumn(InputBindings b, InputDevice d) =>
        d == InputDevice.Pad
            ? $"stick / {Moves(b, d).ToLowerInvariant()}\n{Key(b, InputAction.Pause, d)}\n"
                + $"{Moves(b, d).ToLowerInvariant()} + {Key(b, InputAction.Confirm, d)}\n{Key(b, InputAction.Back, d)}"
            : $"{Moves(b, d)}\n{Key(b, InputAction.Pause, d)}\n"
                + $"{Moves(b, d).ToLowerInvariant()} + {Key(b, InputAction.Confirm, d)}\n{Key(b, InputAction.Back, d)}";
}
