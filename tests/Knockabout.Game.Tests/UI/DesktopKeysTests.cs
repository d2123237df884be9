/*
 * Covers playing and navigating the menus with keyboard or gamepad alone. Two Press helpers turn
 * an input into engine frames, and the tests then read the game state, the opened screens and the
 * navigation's focus. The same key means different things by context: an arrow starts the level
 * from a bare main menu, but moves the focus ring once Tab has shown it. Order within a test
 * therefore matters, since each press builds on the focus left by the one before.
 */
using System.Numerics;
using Knockabout.Game.Persistence;
using Knockabout.Game.Tests.Core;
using Knockabout.Game.UI;
using Knockabout.Platform;
using Knockabout.Platform.Input;
using Knockabout.Platform.UI;
using Vortan;

namespace Knockabout.Game.Tests.UI;

public sealed class DesktopKeysTests
{
    /// <summary>
    /// The tap is only registered with the input; the frame stepped afterwards lets the game see
    /// it.
    /// </summary>
    private static void Press(GameFixture g, Key key)
    {
        g.Host.Engine.Input.TapKey(key);
        g.Host.Step();
    }

    /// <summary>
    /// The button is held for one frame and released in another, so that the next press counts as a
    /// new one. The gamepad stays connected with its stick centred.
    /// </summary>
    private static void Press(GameFixture g, GamepadButton button)
    {
        var input = g.Host.Engine.Input;
        input.SetGamepad(true, Vector2.Zero);
        input.SetGamepadButton(button, true);
        g.Host.Step();
        input.SetGamepadButton(button, false);
        g.Host.Step();
    }

    [Theory]
    [InlineData(Key.W)]
    [InlineData(Key.Up)]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    [InlineData(Key.P)]
    [InlineData(Key.None)] // the gamepad's confirm button
    public void TheFirstKeyOrButton_OnTheMainMenu_StartsTheLevel(Key key)
    {
        using var g = new GameFixture();
        var started = g.Record(EventName.LevelStart);
        if (key == Key.None)
        {
            Press(g, GamepadButton.FaceDown);
        }
        else
        {
            Press(g, key);
        }
        Assert.Equal(GameState.Gameplay, g.State.CurrentGameState);
        Assert.Equal([EventName.LevelStart], started);
    }

    [Fact]
    public void NavigationAndWindowKeys_NeverStartTheLevel_NorDoesAnyKeyBehindTheSettings()
    {
        using var g = new GameFixture();
        var engine = g.Host.Engine;
        foreach (var key in new[] { Key.Tab, Key.LeftShift, Key.F5 })
        {
            Press(g, key);
        }
        Press(g, GamepadButton.Back);
        Assert.Equal(GameState.MainMenu, g.State.CurrentGameState);

        Press(g, Key.F11);
        Assert.Equal(WindowMode.Fullscreen, DisplaySettings.Of(engine).WindowMode);
        // Alt must be down before Enter arrives. Enter alone starts the level from this menu, so
        // the state check further down also proves that the chord was not taken for a start.
        engine.Input.SetKey(Key.LeftAlt, true);
        Press(g, Key.Enter);
        engine.Input.SetKey(Key.LeftAlt, false);
        Assert.Equal(WindowMode.Windowed, DisplaySettings.Of(engine).WindowMode);
        Assert.Equal(WindowMode.Windowed, DesktopSettings.Of(engine).WindowMode); // saved like a choice on the screen

        Press(g, Key.Escape); // the pause menu, then back
        Press(g, Key.Escape);
        Assert.Equal(GameState.MainMenu, g.State.CurrentGameState);

        g.Facade.mainMenuScreen!.settingsButton!.OnClick.Invoke();
        g.Host.Step();
        // D is a key that does start the level, as the end of the test shows, so being ignored
        // here is due to the open settings.
        Press(g, Key.D);
        Assert.Equal(GameState.MainMenu, g.State.CurrentGameState);
        Assert.True(g.Host.Find<SettingsScreen>()!.Opened);

        Press(g, Key.Escape);
        Press(g, Key.D);
        Assert.Equal(GameState.Gameplay, g.State.CurrentGameState);
    }

    [Fact]
    public void Tab_ReachesTheMainMenusButtons_EnterPressesThem_AndBackingOutReturnsTheFocus()
    {
        using var g = new GameFixture();
        var nav = g.Host.Engine.Ui.Navigation;
        var menu = g.Facade.mainMenuScreen!;

        Press(g, Key.Tab);
        Assert.Equal(menu.shopButton, nav.Focused);
        // Without the visible ring an arrow would start the level; the state check below confirms
        // that this one only moved the focus.
        Press(g, Key.Right); // the arrows move the ring once it shows
        Assert.Equal(menu.settingsButton, nav.Focused);
        Assert.Equal(GameState.MainMenu, g.State.CurrentGameState);

        Press(g, Key.Enter);
        var settings = g.Host.Find<SettingsScreen>()!;
        Assert.True(settings.Opened);
        // Another frame passes before the focus is read on the newly opened screen.
        g.Host.Step();
        Assert.Equal(settings.soundToggle, nav.Focused);
        // The value before the press is kept, so the check holds whatever the saved sound setting
        // is.
        var sound = SettingsSaveManager.SettingsSaveData.SoundEnabled;
        Press(g, Key.Space);
        Assert.NotEqual(sound, SettingsSaveManager.SettingsSaveData.SoundEnabled);

        // down the sound panel to the volume slider: left steps it down by 5 %
        Press(g, Key.Down);
        Press(g, Key.Down);
        Press(g, Key.Down);
        Assert.Equal(settings.volumeSlider, nav.Focused);
        Press(g, Key.Left);
        // One step down from full volume, compared to three decimals because the slider works in
        // floats.
        Assert.Equal(0.95f, DesktopSettings.Of(g.Host.Engine).MasterVolume, 3);

        Press(g, Key.Escape);
        Assert.False(settings.Opened);
        // Closing returns the focus to the button that opened the screen, which is why Enter can
        // reopen it at once and Left can reach the shop button.
        Assert.Equal(menu.settingsButton, nav.Focused);
        Press(g, Key.Enter);
        Assert.True(settings.Opened);
        Press(g, Key.Escape);

        Press(g, Key.Left);
        Press(g, Key.Enter);
        Assert.Equal(GameState.Shop, g.State.CurrentGameState);
    }

    [Fact]
    public void AKeyboardPlayer_FindsTheRingOnRestart_WhenTheLevelIsLost_AndTheArrowsSteerAgainAfter()
    {
        using var g = new GameFixture();
        var nav = g.Host.Engine.Ui.Navigation;
        Press(g, Key.D);
        Assert.Equal(GameState.Gameplay, g.State.CurrentGameState);
        Assert.Null(nav.Focused); // the HUD's buttons are not in the way of the keys

        // The loss is set directly as a state, and the following second gives the failed screen
        // time to open and take the focus.
        g.State.SetGameState(GameState.LevelFailed);
        g.Host.RunFor(1f);
        Assert.Equal(g.Facade.levelFailedScreen!.restartButton, nav.Focused);
        Assert.True(nav.FocusVisible);

        Press(g, Key.Enter);
        ScreenTaps.RunUntilLoaded(g);
        Assert.Equal(GameState.MainMenu, g.State.CurrentGameState);
        // The ring has to be gone after the restart, otherwise the Up press below would move the
        // focus instead of starting the level.
        Assert.False(nav.FocusVisible);
        Press(g, Key.Up);
        Assert.Equal(GameState.Gameplay, g.State.CurrentGameState);
    }

    [Fact]
    public void SpaceEnterOrConfirm_TapTheMiniGame()
    {
        using var g = new GameFixture();
        g.State.SetGameState(GameState.Gameplay);
        g.Facade.OpenLevelCompleteMiniGameScreen();
        g.Host.RunFor(0.5f);
        var taps = 0;
        // Counting clicks on the screen's own button shows that all three inputs arrive through
        // the route a finger would use.
        g.Facade.levelCompleteMiniGameScreen!.GetComponentInChildren<Button>()!.OnClick.AddListener(() => taps++);

        Press(g, Key.Space);
        Press(g, Key.Enter);
        Press(g, GamepadButton.FaceDown);
        Assert.Equal(3, taps);
    }
}
