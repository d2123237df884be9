/*
 * Drives the on-screen joystick through simulated touches and checks how it and the game state
 * affect each other. Press and Release set the engine's pointer and then step the host once, so a
 * test reads the joystick after the touch has been handled. A touch from the main menu starts
 * play, while a state change can put the joystick away during a touch.
 */
using System.Numerics;
using Knockabout.Game.Tests.Core;
using Vortan;

namespace Knockabout.Game.Tests.UI;

public class FloatingJoystickTests
{
    private static readonly Vector2 Touch = new(150f, 700f);

    private static void Press(GameFixture g, Vector2 at)
    {
        g.Host.Engine.Input.SetPointer(true, at);
        g.Host.Step();
    }

    private static void Release(GameFixture g, Vector2 at)
    {
        g.Host.Engine.Input.SetPointer(false, at);
        g.Host.Step();
    }

    [Fact]
    public void FirstTouch_OnTheMainMenu_StartsTheLevel_AndShowsTheBaseUnderTheFinger()
    {
        using var g = new GameFixture();
        var raised = g.Record(EventName.LevelStart);
        var joystick = g.Facade.Joystick!;
        Assert.False(joystick.background!.SceneObject.ActiveSelf);

        Press(g, Touch);
        // Same touch, dragged 60 to the right in a second frame: the base has to stay at the first
        // point while the drag gives the horizontal reading.
        Press(g, Touch + new Vector2(60f, 0f));

        Assert.Equal(GameState.Gameplay, g.State.CurrentGameState);
        Assert.Equal([EventName.LevelStart], raised);
        Assert.True(joystick.background.SceneObject.ActiveSelf);
        var centre = joystick.background.GetScreenRect().Center;
        Assert.InRange(Vector2.Distance(centre, Touch), 0f, 1f);
        // the same touch already steers
        Assert.True(joystick.Horizontal > 0.1f, $"horizontal {joystick.Horizontal}");

        Release(g, Touch);
        Assert.Equal(Vector2.Zero, joystick.Direction);
        Assert.False(joystick.background.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(GameState.Gameplay)]
    [InlineData(GameState.Shop)]
    [InlineData(GameState.LevelComplete)]
    [InlineData(GameState.LevelFailed)]
    public void Touch_OutsideTheMainMenu_ChangesNoState(GameState state)
    {
        using var g = new GameFixture();
        g.State.SetGameState(state);
        var joystick = g.Facade.Joystick!;
        // Forced on, because a joystick that is switched off would ignore the touch and the test
        // would pass without trying the state.
        joystick.SceneObject.SetActive(true);
        joystick.Enabled = true;
        var raised = g.Record(EventName.LevelStart);

        Press(g, Touch);
        Release(g, Touch);

        Assert.Equal(state, g.State.CurrentGameState);
        Assert.Empty(raised);
    }

    [Fact]
    public void LevelWon_WhileTheFingerIsDown_HidesTheBaseAndCentresTheKnob()
    {
        using var g = new GameFixture();
        var joystick = g.Facade.Joystick!;
        Press(g, Touch);
        Press(g, Touch + new Vector2(0f, -80f));
        // The knob has to be off centre here, or the zero position checked at the end would prove
        // nothing.
        Assert.NotEqual(Vector2.Zero, joystick.handle!.AnchoredPosition);

        g.State.SetGameState(GameState.LevelComplete);

        Assert.False(joystick.background!.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, joystick.handle.AnchoredPosition);
    }
}
