/*
 * Drives GameStateManager inside the whole booted game and checks what each state change sets off:
 * events, analytics, screens, cameras and enemy arrows. GameFixture leaves the game on the main
 * menu with the first level loaded, so a test enters Gameplay before it wins or loses. Events and
 * analytics are checked straight after SetGameState, while screens need the host to run for a
 * while. Record sees only what is raised after it is called, so its place in a test decides which
 * events count.
 */
using Knockabout.Game.Tests.UI;
using Vortan;

namespace Knockabout.Game.Tests.Core;

public class GameStateManagerTests
{
    [Fact]
    public void Gameplay_OpensTheHud_SwitchesTheCamera_RaisesLevelStart_AndSendsAStart_EveryTime()
    {
        using var g = new GameFixture();
        var raised = g.Record(EventName.LevelStart);

        g.State.SetGameState(GameState.Gameplay);
        g.Host.RunFor(0.5f);

        Assert.Equal(GameState.Gameplay, g.State.CurrentGameState);
        Assert.Equal(GameState.MainMenu, g.State.PreviousGameState);
        Assert.True(g.Facade.gameplayScreen!.Opened);
        Assert.False(g.Facade.mainMenuScreen!.Opened);
        // The chosen camera is raised to priority 10 and the one it replaces goes down to 1.
        Assert.Equal(10, g.Cameras.gameplayCamera!.Priority);
        Assert.Equal(1, g.Cameras.mainMenuCamera!.Priority);
        Assert.Equal(["Start:level1"], g.Analytics.Progressions);

        // continuing a bonus level enters play again: a second start for the same level
        g.State.SetGameState(GameState.Gameplay);
        Assert.Equal([EventName.LevelStart, EventName.LevelStart], raised);
        Assert.Equal(["Start:level1", "Start:level1"], g.Analytics.Progressions);
    }

    /// <summary>
    /// The first outcome of a level stands. A later, opposite outcome is still written to
    /// CurrentGameState and PreviousGameState, but raises no event, sends no analytics and opens no
    /// screen.
    /// </summary>
    [Fact]
    public void WonLevel_CannotBeLost_AndTheLostStateThenCannotBeWon_YetEachWriteSticks()
    {
        using var g = new GameFixture();
        g.State.SetGameState(GameState.Gameplay);
        g.State.SetGameState(GameState.LevelComplete);
        // Runs past the 0.65 s wait after a win, so the reward screen is dealt with before the
        // recording starts.
        g.Host.RunFor(1f);
        // Recording starts after the real win, and the analytics are cleared for the same reason:
        // whatever turns up from here on comes from the refused changes.
        var raised = g.Record(EventName.LevelFail, EventName.LevelComplete);
        g.Analytics.Progressions.Clear();

        g.State.SetGameState(GameState.LevelFailed);
        g.Host.RunFor(1f);

        Assert.Empty(raised);
        Assert.Empty(g.Analytics.Progressions);
        Assert.False(g.Facade.levelFailedScreen!.Opened);
        Assert.Equal(GameState.LevelFailed, g.State.CurrentGameState);
        Assert.Equal(GameState.LevelComplete, g.State.PreviousGameState);

        // The current state is now LevelFailed, although that loss had no effects, and a win
        // written over it is refused in the same way.
        g.State.SetGameState(GameState.LevelComplete);
        g.Host.RunFor(1f);
        Assert.Empty(raised);
        Assert.Empty(g.Analytics.Progressions);
        Assert.Equal(GameState.LevelComplete, g.State.CurrentGameState);
    }

    [Fact]
    public void LostLevel_RaisesLevelFail_SendsAFail_AndOpensTheFailedScreen()
    {
        using var g = new GameFixture();
        g.State.SetGameState(GameState.Gameplay);
        var raised = g.Record(EventName.LevelFail);

        g.State.SetGameState(GameState.LevelFailed);
        g.Host.RunFor(0.5f);

        Assert.Equal([EventName.LevelFail], raised);
        Assert.Equal(["Start:level1", "Fail:level1"], g.Analytics.Progressions);
        Assert.True(g.Facade.levelFailedScreen!.Opened);
        Assert.False(g.Facade.gameplayScreen!.Opened);
        Assert.False(g.Facade.Joystick!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// overallLevel counts from 0 and the analytics names from 1, so 9 gives "level10". The
    /// interstitial goes with odd values of overallLevel: 1 and 9 show one, 0 and 2 do not.
    /// </summary>
    [Theory]
    [InlineData(1, true, "level2")]
    [InlineData(0, false, "level1")]
    [InlineData(2, false, "level3")]
    [InlineData(9, true, "level10")]
    public void WonLevel_OpensTheRewardScreen_065GameSecondsLater_WithAnInterstitialAfterOddLevels(int overallLevel, bool interstitial, string name)
    {
        using var g = new GameFixture();
        while (g.Saves.GameSaveData.overallLevel < overallLevel)
        {
            g.Saves.IncreaseLevel();
        }
        var order = new List<string>();
        // Replaces the advert with a note in the list, so the test can tell whether and when it
        // was asked for.
        g.Saves.ShowInterstitial = () => order.Add("interstitial");
        g.State.SetGameState(GameState.Gameplay);
        var raised = g.Record(EventName.LevelComplete);
        // slow motion stretches the wait: 0.65 s of game time is 2.17 s at a scale of 0.3
        g.Host.Engine.Time.TimeScale = 0.3f;

        g.State.SetGameState(GameState.LevelComplete);
        Assert.Equal([EventName.LevelComplete], raised);
        Assert.Equal($"Complete:{name}", g.Analytics.Progressions[^1]);
        Assert.Equal(10, g.Cameras.levelCompleteCamera!.Priority);
        Assert.Equal(1, g.Cameras.gameplayCamera!.Priority);

        // At a scale of 0.3 these 2.0 s are 0.6 s of game time, just short of 0.65. The 0.25 s
        // further down bring it to 0.675, just past it.
        g.Host.RunFor(2.0f);
        Assert.Empty(order);
        Assert.False(g.Facade.levelCompleteScreen!.Opened);

        g.Host.RunFor(0.25f);
        Assert.Equal(interstitial ? ["interstitial"] : [], order);
        Assert.True(g.Facade.levelCompleteScreen.Opened);
        Assert.False(g.Facade.gameplayScreen!.Opened);
    }

    [Theory]
    [InlineData("restart", 1)]
    [InlineData("skip", 2)]
    [InlineData("back", 0)]
    public void AHudLoad_InTheWaitAfterAWin_StopsTheRewardScreenFromOpeningOverTheNewLevel(string button, int levelAfter)
    {
        using var g = new GameFixture();
        // Level index 1 is odd, so an interstitial would follow this win. Without this step the
        // zero count below would prove nothing.
        g.Saves.IncreaseLevel();
        g.State.SetGameState(GameState.Gameplay);
        g.Host.RunFor(0.5f);
        var hud = g.Facade.gameplayScreen!;
        var interstitials = 0;
        g.Saves.ShowInterstitial = () => interstitials++;

        g.State.SetGameState(GameState.LevelComplete);
        // Still well inside the 0.65 s wait, so the tap lands while the reward screen is pending.
        g.Host.RunFor(0.1f);
        ScreenTaps.Tap(g, button switch { "restart" => hud.restartButton!, "skip" => hud.skipLevelButton!, _ => hud.returnLevelButton! });
        ScreenTaps.RunUntilLoaded(g);
        // Longer than the whole wait, so a reward screen that had not been cancelled would have
        // opened by now.
        g.Host.RunFor(1f);

        Assert.False(g.Facade.levelCompleteScreen!.Opened);
        Assert.Equal(0, interstitials);
        Assert.True(g.Facade.mainMenuScreen!.Opened);
        // Restart stays on index 1, skip moves on to 2 and back returns to 0.
        Assert.Equal(levelAfter, g.Saves.GameSaveData.overallLevel);
        // and the new level starts with a touch, as every level does
        ScreenTaps.Tap(g, new System.Numerics.Vector2(270f, 600f));
        Assert.Equal(GameState.Gameplay, g.State.CurrentGameState);
    }

    [Fact]
    public void TheEnemiesOffScreenArrows_ShowOnlyWhileALevelIsPlayed()
    {
        using var g = new GameFixture();
        var world = Knockabout.Platform.Rendering.RenderWorld.Of(g.Host.Engine);
        var arrows = new List<(string, int)>();
        void Note(string where) => arrows.Add((where, world.Indicators.Count));
        var enemies = g.Host.Engine.FindObjectsOfType<Knockabout.Game.Enemies.EnemyFacade>().Count();

        Note("menu");
        g.Facade.OpenShopScreen();
        Note("shop");
        g.Facade.OpenMainMenuScreen();
        g.State.SetGameState(GameState.Gameplay);
        Note("play");
        g.State.SetGameState(GameState.LevelComplete);
        g.Host.RunFor(1f);
        Note("won");
        // A won level cannot be lost, so the game goes through Reset and a new Gameplay before the
        // loss is tried.
        EventManager.Raise(EventName.Reset);
        g.State.SetGameState(GameState.Gameplay);
        g.State.SetGameState(GameState.LevelFailed);
        Note("lost");

        // Without enemies the "play" row would expect 0 like the others and the test could not
        // fail there.
        Assert.True(enemies > 0);
        Assert.Equal([("menu", 0), ("shop", 0), ("play", enemies), ("won", 0), ("lost", 0)], arrows);
    }

    [Fact]
    public void Reset_ReturnsToTheMainMenu_WithoutRaisingOrOpening()
    {
        using var g = new GameFixture();
        g.State.SetGameState(GameState.Gameplay);
        var raised = g.Record(EventName.LevelStart, EventName.LevelComplete, EventName.LevelFail);
        // Entering Gameplay has already sent "Start:level1", which must not count against the
        // reset.
        g.Analytics.Progressions.Clear();

        // Raised directly, with no level load around it, so the state and camera changes below are
        // the answer to the event alone.
        EventManager.Raise(EventName.Reset);

        Assert.Equal(GameState.MainMenu, g.State.CurrentGameState);
        Assert.Equal(GameState.Gameplay, g.State.PreviousGameState);
        Assert.Empty(raised);
        Assert.Empty(g.Analytics.Progressions);
        Assert.Equal(10, g.Cameras.mainMenuCamera!.Priority);
        Assert.Equal(1, g.Cameras.gameplayCamera!.Priority);
    }
}
