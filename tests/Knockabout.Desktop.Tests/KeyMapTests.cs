/*
 * Checks that the table pairing the game's keys with Raylib's is complete and free of repeats, and
 * that sample keys land on the right partner.
 */
using Knockabout.Platform.Input;

namespace Knockabout.Desktop.Tests;

public class KeyMapTests
{
    [Fact]
    public void EveryGameKey_HasOneNativeKey()
    {
        var keys = new List<Key>();
        var natives = new HashSet<Raylib_cs.KeyboardKey>();
        foreach (var (key, native) in KeyMap.All)
        {
            keys.Add(key);
            Assert.True(natives.Add(native), $"{native} is mapped twice");
        }
        var expected = Enum.GetValues<Key>().Where(k => k != Key.None).Order().ToList();
        // Sorted lists keep duplicates, so a key mapped twice fails here just as a missing one
        // does.
        Assert.Equal(expected, keys.Order().ToList());
    }

    /// <summary>
    /// Samples the ends of the letter and digit ranges, where a shifted mapping would show.
    /// </summary>
    [Theory]
    [InlineData(Key.A, Raylib_cs.KeyboardKey.A)]
    [InlineData(Key.Z, Raylib_cs.KeyboardKey.Z)]
    [InlineData(Key.D0, Raylib_cs.KeyboardKey.Zero)]
    [InlineData(Key.D9, Raylib_cs.KeyboardKey.Nine)]
    [InlineData(Key.F12, Raylib_cs.KeyboardKey.F12)]
    [InlineData(Key.Escape, Raylib_cs.KeyboardKey.Escape)]
    [InlineData(Key.Left, Raylib_cs.KeyboardKey.Left)]
    public void Keys_MapToTheKeyOfTheSameName(Key key, Raylib_cs.KeyboardKey native)
    {
        Assert.Contains((key, native), KeyMap.All.ToArray());
    }
}
