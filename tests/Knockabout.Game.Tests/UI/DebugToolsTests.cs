/*
 * Boots the game through a ToolsGame with debug on or off, works it by shortcut key or by the
 * debug panel's buttons, and checks the level, time scale, canvas alpha and open screens that
 * result. xUnit builds a new instance of the class for each test case, so every case gets its own
 * game in _g, and Dispose ends it. Boot has to come first in a test, because the helper properties
 * read from the running game.
 */
using Knockabout.Game.Core;
using Knockabout.Game.Core.Startup;
using Knockabout.Game.UI;
using Knockabout.Platform.Input;
using Knockabout.Platform.UI;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Tests.UI;

public sealed class DebugToolsTests : IDisposable
{
    /// <summary>
    /// The keys that act on their own. R with Shift is a separate shortcut, so the test with debug
    /// off taps it apart from these.
    /// </summary>
    private static readonly Key[] EveryKey = [Key.R, Key.S, Key.A, Key.Q, Key.L, Key.D1, Key.D2, Key.D3];

    private readonly ToolsGame _g = new();

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// Looked up at each read and not kept, because Shift+R replaces the facade and a stored canvas
    /// would belong to the destroyed scene.
    /// </summary>
    private CanvasGroup MasterCanvas => _g.Facade.SceneObject.GetComponent<CanvasGroup>()!;

    private float TimeScale => _g.Host.Engine.Time.TimeScale;

    /// <summary>
    /// Counts from zero: 0 goes with "Level 1" and 2 with "Level 3".
    /// </summary>
    private int Level => _g.Saves.GameSaveData.overallLevel;

    [Fact]
    public void WithDebugOff_NoKeyDoesAnything_AndThePanelCannotBeOpened()
    {
        _g.Boot(debug: false);
        // Recording begins after Boot, so events raised while booting don't count against the
        // empty list expected below.
        var raised = _g.Record(EventName.Reset, EventName.LevelLoaded);
        var level = _g.Host.Find<ContentLoader>()!.loadedLevel;

        foreach (var key in EveryKey)
        {
            _g.Tap(key);
        }
        _g.Tap([Key.R], Key.LeftShift);
        // Gives a load or a screen that a key had started a second to show itself before the
        // checks.
        _g.Host.RunFor(1f);
        _g.DebugPanel.Open();

        Assert.Empty(raised);
        Assert.Same(level, _g.Host.Find<ContentLoader>()!.loadedLevel);
        Assert.Equal((0, 1f, 1f), (Level, TimeScale, MasterCanvas.Alpha));
        Assert.False(_g.Facade.levelCompleteScreen!.Opened);
        Assert.False(_g.DebugPanel.Opened);
        Assert.Null(_g.DebugPanel.openButton);
    }

    [Fact]
    public void S_And_A_MoveOneLevelOnAndBack_LoadingIt_NeverBelowTheFirst()
    {
        _g.Boot(debug: true);
        var levels = new List<(int, string?)>();
        // Waits for the load before noting the pair, so the saved index and the name of the level
        // in the scene are compared at rest. From index 0, S gives (1, "Level 2"); A at index 0
        // stays at (0, "Level 1").
        void Step(Key key)
        {
            _g.Tap(key);
            _g.WaitForLevel();
            levels.Add((Level, _g.Host.Find<ContentLoader>()!.loadedLevel?.Name));
        }

        Step(Key.S);
        Step(Key.S);
        Step(Key.A);
        Step(Key.A);
        Step(Key.A);

        Assert.Equal([(1, "Level 2"), (2, "Level 3"), (1, "Level 2"), (0, "Level 1"), (0, "Level 1")], levels);
    }

    [Fact]
    public void R_ResetsTheLevelInPlace_WhileShiftR_StartsTheProgressOverAndReloadsTheGameScene()
    {
        _g.Boot(debug: true);
        // Gives the save a level and a balance other than zero, so that R keeping level 1 can be
        // told from Shift+R taking both to 0.
        _g.Saves.IncreaseLevel();
        _g.Saves.AddCurrency(CurrencyType.Soft, 500);
        var raised = _g.Record(EventName.Reset, EventName.LevelLoaded);
        var level = _g.Host.Find<ContentLoader>()!.loadedLevel;

        _g.Tap(Key.R);
        _g.Host.RunFor(1f);
        Assert.Equal([EventName.Reset], raised);
        Assert.Same(level, _g.Host.Find<ContentLoader>()!.loadedLevel);
        Assert.Equal(1, Level);

        // Kept from before the reload to show that this object is destroyed and that _g.Facade
        // finds another one afterwards.
        var facade = _g.Facade;
        raised.Clear();
        _g.Tap([Key.R], Key.RightShift);
        _g.WaitForLevel();

        Assert.Equal([EventName.LevelLoaded], raised); // a first load of the new scene: no Reset
        Assert.True(facade.IsDestroyed);
        Assert.NotSame(facade, _g.Facade);
        Assert.Equal((0, 0d), (Level, _g.Saves.GetCurrency(CurrencyType.Soft)));
        // A second manager would answer each key as well, and Q handled twice would go from 1 to 0
        // and back to 1.
        Assert.Single(_g.Host.Engine.FindObjectsOfType<DebugManager>());
        // the new scene's tools work
        _g.Tap(Key.Q);
        Assert.Equal(0f, MasterCanvas.Alpha);
    }

    /// <summary>
    /// Only an alpha of 1 counts as fully shown. From 0.5 the first press therefore goes up to 1,
    /// not down, and the second press hides.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 0f, 1f })]
    [InlineData(0.5f, new[] { 1f, 0f })]
    [InlineData(0f, new[] { 1f, 0f })]
    public void Q_HidesEveryScreenWhenFullyShown_OtherwiseShowsThemFully(float start, float[] afterEachPress)
    {
        _g.Boot(debug: true);
        MasterCanvas.Alpha = start;
        var seen = new List<float>();
        for (var i = 0; i < afterEachPress.Length; i++)
        {
            _g.Tap(Key.Q);
            seen.Add(MasterCanvas.Alpha);
        }

        Assert.Equal(afterEachPress, seen);
        // every graphic under the screen switcher fades with it
        Assert.Equal(seen[^1], _g.Facade.Joystick!.background!.GetComponent<Image>()!.GroupAlpha);
    }

    /// <summary>
    /// Key 1 pauses only from normal speed. From 2 or 3 it first goes back to 1, and it takes
    /// another press to reach 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D1, Key.D1 }, new[] { 0f, 1f })]
    [InlineData(new[] { Key.D2, Key.D1 }, new[] { 2f, 1f })]
    [InlineData(new[] { Key.D3, Key.D1, Key.D1 }, new[] { 3f, 1f, 0f })]
    public void NumberKeys_PauseAndResume_OrRunTwoOrThreeTimesAsFast(Key[] keys, float[] scales)
    {
        _g.Boot(debug: true);
        var seen = new List<float>();
        foreach (var key in keys)
        {
            _g.Tap(key);
            seen.Add(TimeScale);
        }

        Assert.Equal(scales, seen);
    }

    [Fact]
    public void L_ShowsTheLevelCompleteScreenAtOnce()
    {
        _g.Boot(debug: true);

        _g.Tap(Key.L);
        _g.Host.RunFor(0.5f);

        // Opening this screen must also take away the menu, the gameplay screen and the joystick,
        // so all of them are checked.
        Assert.True(_g.Facade.levelCompleteScreen!.Opened);
        Assert.False(_g.Facade.mainMenuScreen!.Opened);
        Assert.False(_g.Facade.gameplayScreen!.Opened);
        Assert.False(_g.Facade.Joystick!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void KeysDownInTheSameFrame_AllAct_InTableOrder()
    {
        _g.Boot(debug: true);

        // 1 pauses before 2 and 3 set the speed, so 3 wins; Q hides the screens in the same frame
        _g.Tap([Key.D3, Key.Q, Key.D2, Key.D1]);

        // Handled in the order given to Tap, key 1 would come last and turn 2 into 1. The 3 shows
        // that the order of the list has no say.
        Assert.Equal((3f, 0f), (TimeScale, MasterCanvas.Alpha));
    }

    [Fact]
    public void Panel_OpensFromItsDevButton_AddsTenThousandCoinsPerPress_AndItsButtonsRunTheShortcuts()
    {
        _g.Boot(debug: true);
        var panel = _g.DebugPanel;
        var updates = _g.Record(EventName.UpdateCurrency);
        Assert.False(panel.Opened);

        _g.Click(panel.openButton!);
        Assert.True(panel.Opened);
        Assert.Equal("Add 10.0K", panel.amountOfAddedCurrencyText!.Text);
        _g.Click(panel.addCurrencyButton!);
        _g.Click(panel.addCurrencyButton!);
        Assert.Equal(20000d, _g.Saves.GetCurrency(CurrencyType.Soft));
        // One event for each press; the record was started before the panel was opened, so opening
        // it raised none.
        Assert.Equal(2, updates.Count);
        Assert.False(_g.Host.Find<GameStateManager>()!.CurrentGameState == GameState.Gameplay); // the taps stayed on the panel

        _g.Click(Find(panel, "PauseButton"));
        Assert.Equal(0f, TimeScale);
        // the panel works while paused: it opens and closes without a tween
        _g.Click(panel.openButton!);
        Assert.Equal((false, 0f), (panel.Opened, panel.GetComponent<CanvasGroup>()!.Alpha));
        _g.Click(panel.openButton!);
        Assert.Equal((true, 1f), (panel.Opened, panel.GetComponent<CanvasGroup>()!.Alpha));
        // A second press resumes, so that the last check finds scale 1 together with level index
        // 1.
        _g.Click(Find(panel, "PauseButton"));
        _g.Click(Find(panel, "NextLevelButton"));
        _g.WaitForLevel();
        Assert.Equal((1f, 1), (TimeScale, Level));
    }

    /// <summary>
    /// Looks through inactive buttons too, so a closed panel can be searched. Single throws when
    /// the name is missing or used twice.
    /// </summary>
    private static Button Find(DebugScreen panel, string name) =>
        panel.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == name);
}
