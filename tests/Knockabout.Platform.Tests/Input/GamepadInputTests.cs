/*
 * Checks gamepad state, rumble requests and window focus as the engine's input exposes them. The
 * host side calls the Set methods at any moment, and the values become readable after the next
 * frame, so the tests step a frame between writing and reading. Rumble runs the other way: game
 * code asks, and the host takes the merged request, which needs no frame step.
 */
using System.Numerics;
using Knockabout.Platform.Input;

namespace Knockabout.Platform.Tests.Input;

public sealed class GamepadInputTests
{
    [Fact]
    public void Buttons_LatchDownAndUp_LikeKeys_AndADisconnectReleasesThem()
    {
        using var t = new TestEngine();
        var input = t.Engine.Input;
        input.SetGamepad(true, new Vector2(0.5f, 2f));
        input.SetGamepadButton(GamepadButton.FaceDown, true);
        input.SetGamepadButton(GamepadButton.Start, true);
        input.SetGamepadButton(GamepadButton.Start, false); // pressed and released between frames
        t.Frames(1);

        Assert.True(input.GamepadConnected);
        Assert.Equal(new Vector2(0.5f, 1f), input.LeftStick); // clamped per axis
        Assert.True(input.GetButtonDown(GamepadButton.FaceDown) && input.GetButton(GamepadButton.FaceDown));
        Assert.True(input.GetButtonDown(GamepadButton.Start) && input.GetButtonUp(GamepadButton.Start));
        Assert.False(input.GetButton(GamepadButton.Start));
        Assert.True(input.AnyButtonDown);

        t.Frames(1);
        Assert.False(input.GetButtonDown(GamepadButton.FaceDown));
        Assert.True(input.GetButton(GamepadButton.FaceDown));
        Assert.False(input.AnyButtonDown);

        // The stick value sent with a disconnect is ignored. FaceDown is still held and gets no
        // release call, so the disconnect itself must produce its up event.
        input.SetGamepad(false, new Vector2(1f, 1f));
        t.Frames(1);
        Assert.False(input.GamepadConnected);
        Assert.Equal(Vector2.Zero, input.LeftStick);
        Assert.True(input.GetButtonUp(GamepadButton.FaceDown));
        Assert.False(input.GetButton(GamepadButton.FaceDown));
    }

    [Fact]
    public void Rumble_TheStrongestAndLongestRequestOfAFrameWins_AndIsTakenOnce()
    {
        var input = new InputState();
        Assert.False(input.TryTakeRumble(out _, out _));

        input.Rumble(0.3f, 0.5f);
        input.Rumble(0.8f, 0.1f);
        input.Rumble(3f, 0.2f); // strengths beyond 1 are 1
        input.Rumble(0f, 5f); // no strength: no request
        // Strength and duration are merged separately: 1 comes from the third request, 0.5 s from
        // the first. The 5 s request has no strength, so its duration must not count.
        Assert.True(input.TryTakeRumble(out var strength, out var seconds));
        Assert.Equal(1f, strength);
        Assert.Equal(0.5f, seconds);
        Assert.False(input.TryTakeRumble(out _, out _));

        input.Rumble(0.2f, 0.1f); // a new request starts from nothing
        Assert.True(input.TryTakeRumble(out strength, out seconds));
        Assert.Equal((0.2f, 0.1f), (strength, seconds));
    }

    [Fact]
    public void Focus_IsTrueUntilTheHostReportsOtherwise_AndFollowsItFromTheNextFrame()
    {
        using var t = new TestEngine();
        var input = t.Engine.Input;
        Assert.True(input.Focused);

        input.SetFocused(false);
        // The report is only pending here, so focus can't change partway through a frame.
        Assert.True(input.Focused);
        t.Frames(1);
        Assert.False(input.Focused);
    }
}
