/*
 * Exercises the in-game HUD: its restart, skip and back buttons, and the countdown that ends in a
 * win. Tests reach the open HUD through Hud, then tap a button and run until the level is loaded,
 * or start SetLevelTimer as a routine and advance game time by hand. Results are read from the
 * loader, the save data, the current state and the recorded events.
 */
using Knockabout.Game.Tests.Core;
using Knockabout.Game.UI;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.UI;
using Vortan;

namespace Knockabout.Game.Tests.UI;

public class GameplayScreenTests
{
    /// <summary>
    /// Enters Gameplay and gives the screen half a second to open; the assert stops a test early if
    /// the HUD never came up.
    /// </summary>
    private static GameplayScreen Hud(GameFixture g)
    {
        g.State.SetGameState(GameState.Gameplay);
        g.Host.RunFor(0.5f);
        Assert.True(g.Facade.gameplayScreen!.Opened);
        return g.Facade.gameplayScreen;
    }

    [Fact]
    public void RestartButton_ReloadsTheSameLevel_AsAFreshInstance_AndPutsTheHudAway()
    {
        using var g = new GameFixture();
        var hud = Hud(g);
        var loader = g.Host.Find<Knockabout.Game.Core.ContentLoader>()!;
        // Kept so that the reloaded level can be told apart by reference while its name must
        // match.
        var before = loader.loadedLevel!;
        var raised = g.Record(EventName.Reset, EventName.LevelLoaded);

        ScreenTaps.Tap(g, hud.restartButton!);
        ScreenTaps.RunUntilLoaded(g);

        Assert.Equal([EventName.Reset, EventName.LevelLoaded], raised);
        Assert.NotSame(before, loader.loadedLevel);
        Assert.True(before.IsDestroyed);
        Assert.Equal(before.Name, loader.loadedLevel!.Name);
        Assert.Equal(0, g.Saves.GameSaveData.overallLevel);
        Assert.Equal(GameState.MainMenu, g.State.CurrentGameState);
        Assert.False(hud.Opened);
        Assert.True(g.Facade.mainMenuScreen!.Opened);
    }

    /// <summary>
    /// The counter starts at zero and the names at one: from 2, back gives counter 1, "Level 2" and
    /// the text "LEVEL 2". From 0, back stays at 0 but still loads a new instance.
    /// </summary>
    [Theory]
    [InlineData(0, "skip", 1, "Level 2")]
    [InlineData(2, "back", 1, "Level 2")]
    [InlineData(0, "back", 0, "Level 1")]
    public void SkipAndBack_MoveTheLevelCounter_AndLoadThatLevel(int startLevel, string button, int expectedLevel, string expectedName)
    {
        using var g = new GameFixture();
        for (var i = 0; i < startLevel; i++)
        {
            g.Saves.IncreaseLevel();
        }
        var hud = Hud(g);
        var loader = g.Host.Find<Knockabout.Game.Core.ContentLoader>()!;
        var before = loader.loadedLevel;

        ScreenTaps.Tap(g, button == "skip" ? hud.skipLevelButton! : hud.returnLevelButton!);
        ScreenTaps.RunUntilLoaded(g);

        Assert.Equal(expectedLevel, g.Saves.GameSaveData.overallLevel);
        Assert.NotSame(before, loader.loadedLevel);
        Assert.Equal(expectedName, loader.loadedLevel!.Name);
        Assert.Equal($"LEVEL {expectedLevel + 1}", hud.levelText!.Text);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void Countdown_ShowsEverySecond_PopsTheLastFiveRed_AndWinsTheLevelAtZero(int seconds)
    {
        using var g = new GameFixture();
        var hud = Hud(g);
        var raised = g.Record(EventName.LevelComplete);
        // Starts from the alarm colour, so the normal colour seen below must have been set by the
        // countdown itself.
        hud.TimerText!.Color = GameplayScreen.TimerAlarmColor;

        g.Facade.StartRoutine(hud.SetLevelTimer(seconds));

        Assert.True(hud.Timer!.ActiveSelf);
        Assert.Equal(GameplayScreen.TimerColor, hud.TimerText.Color);
        // A pass lasts 0.4 + 0.5 + 0.1 = 1 second. With 7 seconds, the passes for 7 and 6 keep the
        // normal colour and those for 5 to 1 redden.
        for (var i = seconds; i >= 1; i--)
        {
            Assert.Equal(i.ToString(), hud.TimerText.Text);
            g.Host.RunFor(0.4f);
            // halfway up the pop: grown, and reddened only for the last five
            Assert.True(hud.TimerText.Transform.LocalScale.X > 1.1f, $"{i}: scale {hud.TimerText.Transform.LocalScale.X}");
            if (i <= 5)
            {
                // A lower green channel is the measure of red here.
                Assert.True(hud.TimerText.Color.G < 0.6f, $"{i}: colour {hud.TimerText.Color}");
            }
            else
            {
                Assert.Equal(GameplayScreen.TimerColor, hud.TimerText.Color);
            }
            g.Host.RunFor(0.5f);
            // Now 0.9 seconds into the pass; in the last one this shows that the win waits for the
            // full second.
            Assert.Empty(raised);
            Assert.True(hud.Timer.ActiveSelf);
            g.Host.RunFor(0.1f);
        }

        Assert.Equal([EventName.LevelComplete], raised);
        Assert.Equal(GameState.LevelComplete, g.State.CurrentGameState);
        Assert.False(hud.Timer.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void Countdown_OfNoSeconds_WinsTheLevelInTheSameFrame(int seconds)
    {
        using var g = new GameFixture();
        var hud = Hud(g);

        // No frame is stepped after this, so the routine has to reach the win during its start,
        // without a first wait.
        g.Facade.StartRoutine(hud.SetLevelTimer(seconds));

        Assert.Equal(GameState.LevelComplete, g.State.CurrentGameState);
        Assert.False(hud.Timer!.ActiveSelf);
    }

    [Fact]
    public void LevelLoaded_HidesTheCountdown()
    {
        using var g = new GameFixture();
        var hud = Hud(g);
        g.Facade.StartRoutine(hud.SetLevelTimer(10));
        g.Host.RunFor(1.5f);

        // Raised by hand with 8.5 seconds left, so it is the event that hides the timer and not
        // the countdown running out.
        EventManager.Raise(EventName.LevelLoaded);

        Assert.False(hud.Timer!.ActiveSelf);
    }
}
