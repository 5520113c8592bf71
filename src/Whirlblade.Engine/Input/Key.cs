namespace Whirlblade.Engine;

/// <summary>Keys and game-pad buttons the game can read. Names match the input script's key names.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Escape, Enter, Tab, Backspace, LeftShift, LeftAlt, LeftControl,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    PadA, PadB, PadX, PadY, PadStart, PadBack, PadUp, PadDown, PadLeft, PadRight,
}

public static class KeyNames
{
    /// <summary>Parses a script key name: A-Z, 0-9, Space, Escape, Enter, Left, Right, Up, Down, F1-F12, PadA, PadB, PadStart, ...</summary>
    public static bool TryParse(string text, out Key key)
    {
        key = Key.None;
        if (text.Length == 1 && text[0] >= '0' && text[0] <= '9')
        {
            key = Key.D0 + (text[0] - '0');
            return true;
        }
        if (text.Length == 0 || !char.IsLetter(text[0])) return false;
        if (!Enum.TryParse(text, ignoreCase: false, out key) || key == Key.None) return false;
        return Enum.IsDefined(key);
    }

    public static string Name(Key key) => key >= Key.D0 && key <= Key.D9 ? ((char)('0' + (key - Key.D0))).ToString() : key.ToString();

    public static readonly int Count = Enum.GetValues<Key>().Length;
}
