namespace Whirlblade.Engine;

/// <summary>The kind of device that gave the last input: prompts name its keys or buttons.</summary>
public enum InputDevice { Keyboard, Pad, Pointer }

/// <summary>
/// The keys and pad buttons bound to each action. The defaults are the named inputs of old:
/// "Horizontal" / "Vertical" (WASD, arrows, d-pad), "JoystickStart" or Escape to pause, Enter /
/// Space / "JoystickA" to press, Escape / B to go back; a game's own actions bring theirs. A key may
/// serve several actions (Escape pauses and goes back); binding a key that another action holds
/// swaps the two, so no key is ever lost.
/// </summary>
public sealed class InputBindings
{
    private readonly List<InputAction> actions = new();
    private readonly List<List<Key>> keys = new();

    /// <summary>Counts the changes, so that what shows the bindings knows when to redraw (the same keys set again count none).</summary>
    public int Version { get; private set; }

    /// <summary>The engine's actions, each with its default keys.</summary>
    public InputBindings() : this(InputAction.EngineActions) { }

    /// <summary>These actions (a game's whole list), in this order, each with its default keys.</summary>
    public InputBindings(IEnumerable<InputAction> actions)
    {
        foreach (var a in actions) Add(a);
    }

    /// <summary>The actions bound here, in the order they were given (the order stored bindings list them in).</summary>
    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>Adds an action, with its default keys, after the others; one already here stays as it is.</summary>
    public void Add(InputAction action)
    {
        if (IndexOf(action) >= 0) return;
        actions.Add(action);
        keys.Add(new List<Key>(action.Defaults));
    }

    /// <summary>Where the action is in <see cref="Actions"/>; -1 when it is not bound here.</summary>
    public int IndexOf(InputAction action)
    {
        for (int i = 0; i < actions.Count; i++)
            if (ReferenceEquals(actions[i], action)) return i;
        return -1;
    }

    private List<Key> KeysOf(InputAction action)
    {
        int i = IndexOf(action);
        return i >= 0 ? keys[i] : throw new ArgumentException($"no action {action} in these bindings", nameof(action));
    }

    public static bool IsPadKey(Key k) => k >= Key.PadA && k <= Key.PadRight;

    public IReadOnlyList<Key> this[InputAction action] => KeysOf(action);

    public bool Holds(InputAction action, Key k) => KeysOf(action).Contains(k);

    /// <summary>Replaces the action's keys (duplicates and <see cref="Key.None"/> dropped); an empty list restores its defaults.</summary>
    public void Set(InputAction action, IEnumerable<Key> list)
    {
        var l = KeysOf(action);
        var before = l.ToArray();
        l.Clear();
        foreach (var k in list)
            if (k != Key.None && !l.Contains(k)) l.Add(k);
        if (l.Count == 0) l.AddRange(action.Defaults);
        if (!l.SequenceEqual(before)) Version++;
    }

    public void ResetToDefaults()
    {
        foreach (var a in actions) Set(a, a.Defaults);
    }

    public bool IsDefault(InputAction action) => KeysOf(action).SequenceEqual(action.Defaults);

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/> in place of its first key of the same
    /// kind (keyboard or pad). Every other action that held the key gets the replaced key in its place,
    /// so both stay bound; when the action had no key of that kind the key is added, and the others
    /// keep it too. Returns false when nothing changed.
    /// </summary>
    public bool Bind(InputAction action, Key key)
    {
        if (key == Key.None) return false;
        var own = KeysOf(action);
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
        foreach (var l in keys)
        {
            if (ReferenceEquals(l, own)) continue;
            int at = l.IndexOf(key);
            if (at < 0) continue;
            if (l.Contains(old)) l.RemoveAt(at);
            else l[at] = old;
        }
        Version++;
        return true;
    }

    /// <summary>
    /// Takes <paramref name="o"/>'s keys (and its actions this lacks, after the others); <see cref="Version"/>
    /// moves only if that changed anything.
    /// </summary>
    public void CopyFrom(InputBindings o)
    {
        bool changed = false;
        for (int i = 0; i < o.actions.Count; i++)
        {
            Add(o.actions[i]);
            var own = KeysOf(o.actions[i]);
            if (own.SequenceEqual(o.keys[i])) continue;
            own.Clear();
            own.AddRange(o.keys[i]);
            changed = true;
        }
        if (changed) Version++;
    }

    /// <summary>The keys of <paramref name="action"/> for <paramref name="device"/> (pad buttons for the pad, keys otherwise), in a short form for
    /// prompts: "W / UP", "D-PAD UP".</summary>
    public string Describe(InputAction action, InputDevice device, int max = 2)
    {
        bool pad = device == InputDevice.Pad;
        var names = new List<string>();
        foreach (var k in KeysOf(action))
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
