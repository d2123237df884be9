/*
 * Builds a fixed table that pairs each game key with the window library's key code, once when the
 * type is first used, and exposes it as a read-only span for callers to walk.
 */
using Knockabout.Platform.Input;
using Raylib_cs;

namespace Knockabout.Desktop;

/// <summary>The game's keys and the window library's key codes.</summary>
internal static class KeyMap
{
    private static readonly (Key Key, KeyboardKey Native)[] Pairs = Build();

    /// <summary>Every key the game knows with its native code.</summary>
    public static ReadOnlySpan<(Key Key, KeyboardKey Native)> All => Pairs;

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Letters, digits and function keys are mapped by their offset from the first of the run:
        // Key.C is 2 past Key.A, giving KeyboardKey.A + 2. This holds only while both enums keep
        // each run contiguous and in the same order.
        for (var k = Key.A; k <= Key.Z; k++)
        {
            list.Add((k, KeyboardKey.A + (k - Key.A)));
        }
        for (var k = Key.D0; k <= Key.D9; k++)
        {
            list.Add((k, KeyboardKey.Zero + (k - Key.D0)));
        }
        for (var k = Key.F1; k <= Key.F12; k++)
        {
            list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        }
        // These keys are paired by name, so their order in either enum does not matter; a new key
        // outside the runs above needs its own entry here.
        list.AddRange([
            (Key.Space, KeyboardKey.Space),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt),
            (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
        ]);
        return [.. list];
    }
}
