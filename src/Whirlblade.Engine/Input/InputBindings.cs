namespace Whirlblade.Engine;

/// <summary>What the player does, apart from which key does it: the game reads these, never raw keys.</summary>
public enum InputAction { MoveUp, MoveDown, MoveLeft, MoveRight, Pause, Confirm, Back, Continue }

/// <summary>The kind of device that gave the last input: prompts name its keys or buttons.</summary>
public enum InputDevice { Keyboard, Pad, Pointer }

/// <summary>
/// The keys and pad buttons bound to each action. The defaults are the named inputs of old:
/// "Horizontal" / "Vertical" (WASD, arrows, d-pad), "JoystickStart" or Escape to pause, Enter /
/// Space / "JoystickA" to press, Escape / B to go back, Space or "JoystickA" to continue. A key may
/// serve several actions (Escape pauses and goes back); binding a key that another action holds
/// swaps the two, so no key is ever lost.
/// </summary>
public sealed class InputBindings
{
    public static readonly InputAction[] Actions = Enum.GetValues<InputAction>();

    private readonly List<Key>[] keys = new List<Key>[Actions.Length];

    /// <summary>Counts the changes, so that what shows the bindings knows when to redraw (the same keys set again count none).</summary>
    public int Version { get; private set; }

    public InputBindings()
    {
        for (int i = 0; i < keys.Length; i++) keys[i] = new List<Key>(Defaults((InputAction)i));
    }

    public static IReadOnlyList<Key> Defaults(InputAction action) => action switch
    {
        InputAction.MoveUp => [Key.W, Key.Up, Key.PadUp],
        InputAction.MoveDown => [Key.S, Key.Down, Key.PadDown],
        InputAction.MoveLeft => [Key.A, Key.Left, Key.PadLeft],
        InputAction.MoveRight => [Key.D, Key.Right, Key.PadRight],
        InputAction.Pause => [Key.Escape, Key.PadStart],
        InputAction.Confirm => [Key.Enter, Key.Space, Key.PadA],
        InputAction.Back => [Key.Escape, Key.PadB],
        InputAction.Continue => [Key.Space, Key.PadA],
        _ => [],
    };

    public static bool IsPadKey(Key k) => k >= Key.PadA && k <= Key.PadRight;

    public IReadOnlyList<Key> this[InputAction action] => keys[(int)action];

    public bool Holds(InputAction action, Key k) => keys[(int)action].Contains(k);

    /// <summary>Replaces the action's keys (duplicates and <see cref="Key.None"/> dropped); an empty list restores its defaults.</summary>
    public void Set(InputAction action, IEnumerable<Key> list)
    {
        var l = keys[(int)action];
        var before = l.ToArray();
        l.Clear();
        foreach (var k in list)
            if (k != Key.None && !l.Contains(k)) l.Add(k);
        if (l.Count == 0) l.AddRange(Defaults(action));
        if (!l.SequenceEqual(before)) Version++;
    }

    public void ResetToDefaults()
    {
        foreach (var a in Actions) Set(a, Defaults(a));
    }

    public bool IsDefault(InputAction action) => keys[(int)action].SequenceEqual(Defaults(action));

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/> in place of its first key of the same
    /// kind (keyboard or pad). Every other action that held the key gets the replaced key in its place,
    /// so both stay bound; when the action had no key of that kind the key is added, and the others
    /// keep it too. Returns false when nothing changed.
    /// </summary>
    public bool Bind(InputAction action, Key key)
    {
        if (key == Key.None) return false;
        var own = keys[(int)action];
        if (own.Contains(key)) return false;
        bool pad = IsPadKey(key);
        int slot = own.FindIndex(k => IsPadKey(k) == pad);
        if (slot < 0)
        {
            own.Add(key);
            Version++;
            return true;
        }
        var old = own[slot];
        own[slot] = key;
        foreach (var other in Actions)
        {
            if (other == action) continue;
            var l = keys[(int)other];
            int at = l.IndexOf(key);
            if (at < 0) continue;
            if (l.Contains(old)) l.RemoveAt(at);
            else l[at] = old;
        }
        Version++;
        return true;
    }

    /// <summary>Takes <paramref name="o"/>'s keys; <see cref="Version"/> moves only if that changed anything.</summary>
    public void CopyFrom(InputBindings o)
    {
        bool changed = false;
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i].SequenceEqual(o.keys[i])) continue;
            keys[i].Clear();
            keys[i].AddRange(o.keys[i]);
            changed = true;
        }
        if (changed) Version++;
    }

    /// <summary>The keys of <paramref name="action"/> for <paramref name="device"/> (pad buttons for the pad, keys otherwise), in a short form for prompts: "W / UP", "D-PAD UP".</summary>
    public string Describe(InputAction action, InputDevice device, int max = 2)
    {
        bool pad = device == InputDevice.Pad;
        var names = new List<string>();
        foreach (var k in keys[(int)action])
            if (IsPadKey(k) == pad && names.Count < max) names.Add(ShortName(k));
        return names.Count == 0 ? "-" : string.Join(" / ", names);
    }

    /// <summary>How a key or button is shown to the player.</summary>
    public static string ShortName(Key k) => k switch
    {
        Key.Escape => "ESC",
        Key.Enter => "ENTER",
        Key.Space => "SPACE",
        Key.Backspace => "BACKSPACE",
        Key.LeftShift => "SHIFT",
        Key.LeftAlt => "ALT",
        Key.LeftControl => "CTRL",
        Key.PadA => "A",
        Key.PadB => "B",
        Key.PadX => "X",
        Key.PadY => "Y",
        Key.PadStart => "START",
        Key.PadBack => "SELECT",
        Key.PadUp => "D-PAD UP",
        Key.PadDown => "D-PAD DOWN",
        Key.PadLeft => "D-PAD LEFT",
        Key.PadRight => "D-PAD RIGHT",
        _ => KeyNames.Name(k).ToUpperInvariant(),
    };
}
