/*
 * Checks the restart button of the screen shown after a lost level, by calling its handler twice
 * and later by tapping the button itself. A press sets a flag that blocks further presses, and the
 * reload it starts clears that flag again.
 */
using Knockabout.Game.Tests.Core;
using Vortan;

namespace Knockabout.Game.Tests.UI;

public class LevelFailedScreenTests
{
    [Fact]
    public void Restart_PressedTwice_StartsOneReloadOfTheSameLevel_AndTheReloadReArmsIt()
    {
        using var g = new GameFixture();
        var loader = g.Host.Find<Knockabout.Game.Core.ContentLoader>()!;
        g.State.SetGameState(GameState.Gameplay);
        g.State.SetGameState(GameState.LevelFailed);
        g.Host.RunFor(0.5f);
        var failed = g.Facade.levelFailedScreen!;
        Assert.True(failed.Opened);
        var before = loader.loadedLevel!;
        var raised = g.Record(EventName.Reset, EventName.LevelLoaded);

        // Both calls come before a frame is stepped, so the second meets a reload still under way;
        // the single Reset and LevelLoaded pair shows it was ignored.
        failed.RestartButton();
        failed.RestartButton();
        Assert.True(failed.restartButtonPressed);
        ScreenTaps.RunUntilLoaded(g);
        g.Host.RunFor(1f);

        Assert.Equal([EventName.Reset, EventName.LevelLoaded], raised);
        Assert.NotSame(before, loader.loadedLevel);
        Assert.Equal(before.Name, loader.loadedLevel!.Name);
        // A restart leaves the level counter alone.
        Assert.Equal(0, g.Saves.GameSaveData.overallLevel);
        Assert.False(failed.restartButtonPressed);
        Assert.False(failed.Opened);
        Assert.True(g.Facade.mainMenuScreen!.Opened);

        // lost again: the real button works once more
        raised.Clear();
        g.State.SetGameState(GameState.Gameplay);
        g.State.SetGameState(GameState.LevelFailed);
        g.Host.RunFor(0.5f);
        ScreenTaps.Tap(g, failed.restartButton!);
        ScreenTaps.RunUntilLoaded(g);
        Assert.Equal([EventName.Reset, EventName.LevelLoaded], raised);
    }
}
