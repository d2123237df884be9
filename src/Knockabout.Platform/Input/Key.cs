namespace Knockabout.Platform.Input;

/// <summary>Keyboard keys the game and its tools know, named as written on the key.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None = 0,
#pragma warning disable CS1591 // the names say it
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
#pragma warning restore CS1591
}

/// <summary>Names of keys as written on the key ("A", "7", "Space", "F11").</summary>
public static class KeyNames
{
    /// <summary>Parses a key name (case-insensitive; digits "0"–"9"); false when unknown.</summary>
    public static bool TryParse(string name, out Key key)
    {
        key = Key.None;
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            key = Key.D0 + (name[0] - '0');
            return true;
        }
        if (name.Length >= 2 && (name[0] == 'D' || name[0] == 'd') && name.Length == 2 && char.IsAsciiDigit(name[1]))
        {
            key = Key.D0 + (name[1] - '0');
            return true;
        }
        return Enum.TryParse(name, true, out key) && key != Key.None && Enum.IsDefined(key);
    }

    /// <summary>The name as written on the key.</summary>
    public static string ToName(Key key) => key is >= Key.D0 and <= Key.D9 ? ((char)('0' + (key - Key.D0))).ToString() : key.ToString();
}
