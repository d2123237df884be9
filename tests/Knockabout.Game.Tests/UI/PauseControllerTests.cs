/*
 * Pauses the game by Escape, gamepad, lost focus or a direct call, and checks the time scale, the
 * menus and what resuming gives back. A pause holds the scale at 0 and remembers the one to return
 * to, even if other code writes a new scale meanwhile. StartLevel touches the play field to get
 * from the main menu into a level and returns the controller; Press taps a key and runs one frame,
 * so the effect is there when it returns. Every test builds and disposes its own fixture.
 */
using System.Numerics;
using Knockabout.Game.Ads;
using Knockabout.Game.Persistence;
using Knockabout.Game.Tests.Core;
using Knockabout.Game.UI;
using Knockabout.Platform.Input;
using Vortan;

namespace Knockabout.Game.Tests.UI;

public sealed class PauseControllerTests
{
    /// <summary>
    /// A touch here on the main menu starts the level.
    /// </summary>
    private static readonly Vector2 PlayField = new(270f, 600f);

    private static PauseController StartLevel(GameFixture g)
    {
        ScreenTaps.Tap(g, PlayField);
        g.Host.RunFor(0.5f);
        // Fails here if the touch didn't start the level, so later checks don't blame the pause
        // for it.
        Assert.Equal(GameState.Gameplay, g.State.CurrentGameState);
        return g.Host.Find<PauseController>()!;
    }

    private static void Press(GameFixture g, Key key)
    {
        g.Host.Engine.Input.TapKey(key);
        g.Host.Step();
    }

    [Fact]
    public void Escape_StopsTheSlowMotionZoom_AndResumeGivesItBackItsScale_UntilItEndsAsUsual()
    {
        using var g = new GameFixture();
        var pause = StartLevel(g);
        var time = g.Host.Engine.Time;
        var camera = g.Cameras.gameplayCamera!;
        EventManager.Raise(EventName.CameraZoom);
        g.Host.Step();
        // The zoom slows the game to 0.3, a value a resume that simply wrote 1 would lose.
        Assert.Equal(0.3f, time.TimeScale);

        Press(g, Key.Escape);
        Assert.True(pause.IsPaused && pause.pauseScreen!.Opened);
        Assert.Equal(0f, time.TimeScale);
        // Taken once the pause holds, to show that neither the clock nor the camera's zoom moves
        // during it.
        var (gameTime, fov) = (time.Time, camera.FieldOfView);
        g.Host.RunFor(2f); // longer than the whole zoom
        Assert.Equal((gameTime, fov), (time.Time, camera.FieldOfView));
        Assert.Equal(0f, time.TimeScale);

        Press(g, Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.Equal(0.3f, time.TimeScale);
        // The zoom carries on from where it was stopped and sets the scale back to 1 itself; the
        // pause only returned its 0.3.
        Assert.True(g.Host.RunUntil(() => time.TimeScale == 1f, 5f), "the zoom never ended");
        Assert.Equal(0.02f, time.PhysicsStep, 5);
    }

    [Fact]
    public void AScaleWrittenDuringThePause_IsTheOneResumed_AndALongFrameIsCapped()
    {
        using var g = new GameFixture();
        var pause = StartLevel(g);
        var time = g.Host.Engine.Time;

        pause.Pause();
        g.Host.Step();
        time.TimeScale = 0.5f; // an ad closing puts back what it found, say
        // In this frame the pause takes over the 0.5 just written: it becomes the scale to resume
        // with, and the clock goes back to 0.
        g.Host.Step();
        Assert.Equal(0f, time.TimeScale);
        Assert.Equal(0.5f, pause.ResumeTimeScale);

        // minimised for half a minute: nothing moves while paused
        var before = time.Time;
        g.Host.Step(30f);
        Assert.Equal(before, time.Time);

        pause.Resume();
        Assert.Equal(0.5f, time.TimeScale);
        // and the first frame after it counts as no more than the clock's longest frame
        before = time.Time;
        g.Host.Step(30f);
        // The 30 s frame is cut to the longest one allowed and then slowed by the resumed 0.5, so
        // game time moves by half that limit.
        Assert.Equal(time.MaximumDeltaTime * 0.5f, (float)(time.Time - before), 4);
    }

    [Fact]
    public void AnAdShowingAtThePause_KeepsItsZeroForTheResume()
    {
        using var g = new GameFixture();
        var pause = StartLevel(g);
        var time = g.Host.Engine.Time;
        // The scale is already 0 before the pause begins, so 0 is what it must remember. Going
        // back to 1 would let the game run under the ad.
        time.TimeScale = 0f; // a full-screen ad is up

        pause.Pause();
        g.Host.Step();
        pause.Resume();
        Assert.Equal(0f, time.TimeScale); // still the ad's
        time.TimeScale = 1f; // the ad closes
        // After the resume a new scale has to stay as written; a pause still holding on would pull
        // it back to 0 in this frame.
        g.Host.Step();
        Assert.Equal(1f, time.TimeScale);
    }

    [Fact]
    public void Escape_OnTheLostLevelsAd_AndThenOnItsPanel_PausesOverWhatIsUp_AndResumesBackToIt()
    {
        using var g = new GameFixture();
        var pause = StartLevel(g);
        var sdk = g.Host.Find<LocalAdSdk>()!;
        sdk.autoClose = false; // the player closes this one
        var time = g.Host.Engine.Time;
        g.State.SetGameState(GameState.LevelFailed);
        g.Host.Step();
        // Kept to show after the pause that the same ad is still up and was not closed or
        // replaced.
        var ad = sdk.Overlay!;

        Press(g, Key.Escape);
        ScreenTaps.Tap(g, pause.pauseScreen!.resumeButton!); // a tap reaches the menu, not the ad under it
        Assert.False(pause.IsPaused);
        Assert.Same(ad, sdk.Overlay);
        Assert.Equal(0f, time.TimeScale); // still the ad's

        g.Host.RunFor(2f);
        ScreenTaps.Tap(g, ad.CloseButton!);
        Assert.Null(sdk.Overlay);
        Assert.False(pause.IsPaused); // the closed ad leaves no pause behind
        // Gives the lost level's panel time to open after the ad has gone.
        g.Host.RunFor(0.5f);

        Press(g, Key.Escape);
        Assert.True(pause.IsPaused);
        // the panel's restart button reaches out past the menu's buttons: its end is under the backdrop
        var restartEnd = ScreenTaps.CentreOf(g.Facade.levelFailedScreen!.restartButton!) - new Vector2(140f, 0f);
        // Taps 140 units left of the button's centre, clear of the menu's own buttons. Only the
        // backdrop is there to stop the tap from reaching the panel.
        ScreenTaps.Tap(g, restartEnd);
        Assert.False(pause.SettingsOpen);
        Assert.False(g.Facade.levelFailedScreen.restartButtonPressed);
        ScreenTaps.Tap(g, pause.pauseScreen.resumeButton!);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, time.TimeScale);
        g.Host.RunFor(0.5f);
        Assert.True(g.Facade.levelFailedScreen.Opened);
        // The same button now answers, so its silence a moment ago was due to the pause menu over
        // it.
        ScreenTaps.Tap(g, g.Facade.levelFailedScreen.restartButton!);
        Assert.True(g.Facade.levelFailedScreen.restartButtonPressed);
    }

    [Fact]
    public void LosingTheFocus_PausesALevelInPlay_OnlyWithTheSettingOn()
    {
        using var g = new GameFixture();
        var input = g.Host.Engine.Input;
        var pause = g.Host.Find<PauseController>()!;
        // Loses the focus for one frame and gets it back, so a pause found afterwards has
        // outlasted the return.
        void Blur()
        {
            input.SetFocused(false);
            g.Host.Step();
            input.SetFocused(true);
            g.Host.Step();
        }

        Blur(); // on the main menu nothing runs that could be missed
        Assert.False(pause.IsPaused);

        StartLevel(g);
        Blur();
        Assert.True(pause.IsPaused);
        Assert.False(g.Host.Engine.Ui.Navigation.FocusVisible); // a mouse player comes back to it
        // Ends this pause, or the check with the setting off would find the game paused from
        // before.
        pause.Resume();

        // Changed on the running engine, so it has to count from the next loss of focus on.
        DesktopSettings.Of(g.Host.Engine).PauseOnFocusLoss = false;
        Blur();
        Assert.False(pause.IsPaused);
    }

    [Fact]
    public void PauseMenu_ByKeyboard_SettingsAndBack_Restart_Quit()
    {
        using var g = new GameFixture();
        var pause = StartLevel(g);
        var nav = g.Host.Engine.Ui.Navigation;
        var screen = pause.pauseScreen!;

        Press(g, Key.Escape);
        Assert.Equal(screen.resumeButton, nav.Focused);
        Assert.True(nav.FocusVisible);
        Press(g, Key.Down);
        Assert.Equal(screen.restartButton, nav.Focused); // offered while a level is played
        // The focus goes from resume to restart to settings, so this second step down lands on
        // settings.
        Press(g, Key.Down);
        Press(g, Key.Enter);
        Assert.True(pause.SettingsOpen);
        Assert.False(screen.Opened); // out of the way while the settings show
        g.Host.Step();
        Assert.Equal(pause.settingsScreen!.soundToggle, nav.Focused);

        Press(g, Key.Escape); // back, not resume
        Assert.False(pause.SettingsOpen);
        Assert.True(pause.IsPaused && screen.Opened);
        // The focus returns to the button that opened the settings, which is why a single step up
        // then reaches restart.
        Assert.Equal(screen.settingsButton, nav.Focused);

        Press(g, Key.Up);
        Press(g, Key.Enter); // restart: resumes and loads the level again
        Assert.False(pause.IsPaused);
        // The scale must be back to 1 before the reload, or the level would load with the clock
        // stopped.
        Assert.Equal(1f, g.Host.Engine.Time.TimeScale);
        ScreenTaps.RunUntilLoaded(g);
        Assert.Equal(GameState.MainMenu, g.State.CurrentGameState);

        Press(g, Key.Escape); // on the main menu there is nothing to restart
        Assert.False(screen.restartButton!.Interactable);
        ScreenTaps.Tap(g, screen.quitButton!);
        // Quitting only sets a request on the engine, so the test can still read it after the tap.
        Assert.True(g.Host.Engine.QuitRequested);
    }

    [Fact]
    public void NoPause_WhileTheLoadingCurtainIsDown()
    {
        using var g = new GameFixture();
        var pause = StartLevel(g);
        var curtain = g.Host.Find<Knockabout.Game.Core.TransitionScreen>()!;
        curtain.Show();
        g.Host.Step();

        Press(g, Key.Escape);
        Assert.False(pause.IsPaused);
        curtain.Hide();
        // Lets the curtain lift. The next press then pauses, which shows that the refused one left
        // nothing blocked.
        g.Host.RunFor(0.5f);
        Press(g, Key.Escape);
        Assert.True(pause.IsPaused);
    }

    [Fact]
    public void GamepadStart_Pauses_AndTheRightFaceButtonBacksOut()
    {
        using var g = new GameFixture();
        var pause = StartLevel(g);
        var input = g.Host.Engine.Input;
        // Down for one frame and up for the next, so two calls with the same button count as two
        // separate presses.
        void Button(GamepadButton b)
        {
            input.SetGamepadButton(b, true);
            g.Host.Step();
            input.SetGamepadButton(b, false);
            g.Host.Step();
        }
        // Connects a pad with its stick at rest before any button is pressed.
        input.SetGamepad(true, Vector2.Zero);

        Button(GamepadButton.Start);
        Assert.True(pause.IsPaused);
        Button(GamepadButton.FaceRight);
        Assert.False(pause.IsPaused);
        Button(GamepadButton.FaceRight); // not a pause of its own
        Assert.False(pause.IsPaused);
    }
}
