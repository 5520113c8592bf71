/*
 * Pairs engine keys with raylib's in two tables, one for the keyboard and one for the pad. The
 * keyboard table is built once at type initialisation and then indexed into a dictionary, so a
 * single key can be looked up while the table itself stays open to being walked in full. Pad
 * buttons stay out of that dictionary, which is why looking one up gives the null key.
 */
using Raylib_cs;

namespace Whirlblade.Engine.Raylib;

/// <summary>The engine's keys and pad buttons as raylib names them.</summary>
internal static class KeyMap
{
    public static readonly (Key key, KeyboardKey rl)[] Keys = BuildKeys();

    /// <summary>
    /// Static initialisers run in textual order, so this must stay below Keys. ToDictionary throws
    /// on a repeated engine key, so list each one once.
    /// </summary>
    private static readonly Dictionary<Key, KeyboardKey> ToRaylibKey = Keys.ToDictionary(k => k.key, k => k.rl);

    /// <summary>The keyboard key raylib has for <paramref name="key"/>; <see cref="KeyboardKey.Null"/> for a pad button or none.</summary>
    public static KeyboardKey ToRaylib(Key key) => ToRaylibKey.GetValueOrDefault(key, KeyboardKey.Null);

    public static readonly (Key key, GamepadButton button)[] PadButtons =
    [
        (Key.PadA, GamepadButton.RightFaceDown),
        (Key.PadB, GamepadButton.RightFaceRight),
        (Key.PadX, GamepadButton.RightFaceLeft),
        (Key.PadY, GamepadButton.RightFaceUp),
        (Key.PadStart, GamepadButton.MiddleRight),
        (Key.PadBack, GamepadButton.MiddleLeft),
        (Key.PadUp, GamepadButton.LeftFaceUp),
        (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft),
        (Key.PadRight, GamepadButton.LeftFaceRight),
    ];

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Adding i relies on both enums keeping these runs consecutive: i = 2 has to land on the
        // third letter in each.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        return list.ToArray();
    }
}
