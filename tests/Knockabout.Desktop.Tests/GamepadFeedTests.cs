/*
 * Checks the table that pairs the game's gamepad buttons with Raylib's, and the stick's change of
 * direction.
 */
using System.Numerics;
using Knockabout.Platform.Input;

namespace Knockabout.Desktop.Tests;

public class GamepadFeedTests
{
    [Fact]
    public void EveryGamepadButton_HasOneNativeButton()
    {
        var buttons = new List<GamepadButton>();
        var natives = new HashSet<Raylib_cs.GamepadButton>();
        foreach (var (button, native) in GamepadFeed.All)
        {
            buttons.Add(button);
            Assert.True(natives.Add(native), $"{native} is mapped twice");
        }
        // Comparing sorted lists, not sets, catches a button that is missing as well as one listed
        // twice; None has no native counterpart.
        var expected = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.None).Order().ToList();
        Assert.Equal(expected, buttons.Order().ToList());
        // confirm is the lower face button, start the right middle one
        Assert.Contains((GamepadButton.FaceDown, Raylib_cs.GamepadButton.RightFaceDown), GamepadFeed.All.ToArray());
        Assert.Contains((GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight), GamepadFeed.All.ToArray());
    }

    [Fact]
    public void Stick_TurnsTheLibrarysDownIntoTheGamesUp()
    {
        // Only y changes sign: the library's -1 becomes 1, while x passes through.
        Assert.Equal(new Vector2(0.25f, 1f), GamepadFeed.StickFromNative(0.25f, -1f));
    }
}
