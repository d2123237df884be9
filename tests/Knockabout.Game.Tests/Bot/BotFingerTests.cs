/*
 * Checks how BotFinger turns tap, press and drag requests into the pointer states a real touch
 * would produce. A request only queues work; each call to Apply then reports one frame's worth of
 * it to the engine's input. The tests therefore advance one frame at a time through Frame and
 * compare the down, held and up flags with the position.
 */
using System.Numerics;
using Knockabout.Game.Bot;

namespace Knockabout.Game.Tests.Bot;

public class BotFingerTests
{
    // the finger reported before each frame, as the host does for the bot
    private static (bool Down, bool Held, bool Up, Vector2 At) Frame(GameHost host, BotFinger finger)
    {
        finger.Apply(host.Engine.Input);
        host.Step();
        // Read after the step, when the flags still describe the frame that has just run.
        var i = host.Engine.Input;
        return (i.PointerDown, i.PointerHeld, i.PointerUp, i.PointerPosition);
    }

    [Fact]
    public void Tap_IsHeldForTwoFrames_ThenLifted_AtThePointTapped()
    {
        using var host = GameHost.CreateHeadless(showcase: true);
        var finger = new BotFinger();
        finger.Tap(new Vector2(100, 200));

        Assert.Equal((true, true, false, new Vector2(100, 200)), Frame(host, finger));
        Assert.True(finger.IsTapping);
        Assert.Equal((false, true, false, new Vector2(100, 200)), Frame(host, finger));
        // The tap stops counting as in progress once its second held frame is reported, one frame
        // before the lift shows.
        Assert.False(finger.IsTapping);
        Assert.Equal((false, false, true, new Vector2(100, 200)), Frame(host, finger));
        Assert.Equal((false, false, false, new Vector2(100, 200)), Frame(host, finger));
    }

    [Fact]
    public void ATouchLandsWhereItWentDown_AndADragAskedForMeanwhileFollowsAFrameLater()
    {
        using var host = GameHost.CreateHeadless(showcase: true);
        var finger = new BotFinger();
        finger.Down(new Vector2(270, 600));
        finger.MoveTo(new Vector2(350, 520));

        // the joystick's base appears where the touch lands, so the drag must not come first
        Assert.Equal((true, true, false, new Vector2(270, 600)), Frame(host, finger));
        Assert.Equal((false, true, false, new Vector2(350, 520)), Frame(host, finger));
        // PressPosition keeps the point of first contact, however far the drag goes.
        Assert.Equal(new Vector2(270, 600), finger.PressPosition);
    }

    [Fact]
    public void PuttingADownFingerDownAgain_LiftsItForAFrame_SoTheGameSeesANewTouch()
    {
        using var host = GameHost.CreateHeadless(showcase: true);
        var finger = new BotFinger();
        finger.Down(new Vector2(10, 10));
        Frame(host, finger);
        Frame(host, finger);

        finger.Down(new Vector2(50, 60));
        // The lift is already reported at the new point, (50, 60), and the press follows there a
        // frame later.
        Assert.Equal((false, false, true, new Vector2(50, 60)), Frame(host, finger));
        Assert.Equal((true, true, false, new Vector2(50, 60)), Frame(host, finger));

        // and a tap right after a tap gets its own lift too
        finger.Tap(new Vector2(5, 5));
        Assert.Equal((false, false, true, new Vector2(5, 5)), Frame(host, finger));
        Assert.Equal((true, true, false, new Vector2(5, 5)), Frame(host, finger));
    }
}
