/*
 * Checks how menu screens open, close and give way to each other. The first tests build a bare
 * screen on the services fixture, tick the engine by hand and follow the canvas, the raycaster and
 * a log of sequence steps. The last two boot the whole game and look at which screens are open and
 * at the joystick. Closing runs in two stages: touches stop at once, while drawing stops only when
 * the close sequence is through.
 */
using Knockabout.Game.Tests.Core;
using Knockabout.Game.UI;
using Knockabout.Platform.UI;
using Knockabout.Game.Tests.Persistence;
using Vortan;

namespace Knockabout.Game.Tests.UI;

public class ScreenFrameworkTests
{
    private sealed class TestScreen : BaseMenuScreen
    {
        public int Resets { get; private set; }

        /// <summary>
        /// Does not call the base, so the count shows that the event reaches this override.
        /// </summary>
        public override void Reset() => Resets++;
    }

    // a screen with a canvas, a raycaster and, when steps are given, a sequence that logs its steps
    private static (TestScreen Screen, List<string> Log) Screen(ServicesFixture f, float[]? closeDelays, bool withSequence = true)
    {
        var log = new List<string>();
        // built as a scene is: the fields are set before any creation step runs
        using var hold = f.Engine.HoldCreation();
        var obj = f.Engine.CreateObject("Screen");
        obj.AddComponent<RectTransform>();
        // Canvas and raycaster start disabled, so the screen begins closed and only Open can turn
        // them on.
        obj.AddComponent<Canvas>().Enabled = false;
        obj.AddComponent<GraphicRaycaster>().Enabled = false;
        if (withSequence)
        {
            var sequence = obj.AddComponent<UIAnimationSequence>();
            sequence.openSequence = [new(() => log.Add("open1"), 0.1f), new(() => log.Add("open2"), 0.1f)];
            // Null counts as an empty list. Steps are numbered from 1, so delays of 0.1, 0.1 and
            // 0.2 log close1, close2 and close3.
            sequence.closeSequence = (closeDelays ?? []).Select((d, i) => new UIAnimationSequence.AnimationData(() => log.Add($"close{i + 1}"), d)).ToArray();
        }
        // The screen is added last, beside the parts it uses. The hold ends as the method returns,
        // so creation steps run with everything in place.
        return (obj.AddComponent<TestScreen>(), log);
    }

    private static void Run(ServicesFixture f, float seconds)
    {
        // The small margin keeps rounding in the summed floats from adding a tick: 0.5 s is meant
        // to give ten ticks of 0.05 s.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.05f)
        {
            f.Engine.Tick(0.05f);
        }
    }

    [Fact]
    public void Close_TurnsTouchesOffAtOnce_AndDrawingOffAfterTheCloseListAndTheTween()
    {
        using var f = new ServicesFixture();
        var (screen, log) = Screen(f, [0.1f, 0.1f, 0.2f]);
        screen.Open();
        Run(f, 0.5f);
        Assert.True(screen.Opened);
        // The sum of the three close delays: 0.1 + 0.1 + 0.2.
        Assert.Equal(0.4f, screen.uiAnimationSequence!.CloseSequenceDelay, 4);

        screen.Close();
        Assert.False(screen.graphicRaycaster!.Enabled);
        Assert.True(screen.canvas!.Enabled);
        // At 0.7 s the 0.4 s of close steps are over but the screen still draws; by 0.8 s it does
        // not. The tween after the list thus takes between 0.3 and 0.4 s.
        Run(f, 0.7f);
        Assert.True(screen.canvas.Enabled);
        Assert.Equal(["open1", "open2", "close1", "close2", "close3"], log);
        Run(f, 0.1f);
        Assert.False(screen.canvas.Enabled);
        Assert.False(screen.Opened);
    }

    [Fact]
    public void Close_WithAnEmptyCloseList_TurnsDrawingOffInTheSameStep()
    {
        using var f = new ServicesFixture();
        var (screen, _) = Screen(f, []);
        screen.Open();

        screen.Close();
        // A tick of no length runs a frame without moving time, so any delay left in the close
        // would keep the canvas on.
        f.Engine.Tick(0f);

        Assert.False(screen.uiAnimationSequence!.HasCloseSequence);
        Assert.False(screen.canvas!.Enabled);
        Assert.False(screen.graphicRaycaster!.Enabled);
    }

    [Fact]
    public void Open_DuringAClose_KeepsTheCanvas_TurnsTouchesBackOn_AndReplaysTheOpenList()
    {
        using var f = new ServicesFixture();
        var (screen, log) = Screen(f, [0.1f, 0.1f, 0.2f]);
        screen.Open();
        Run(f, 0.5f);
        screen.Close();
        Run(f, 0.2f);
        // Drops the first opening and the close steps already run, so the log holds only what
        // follows the second Open.
        log.Clear();

        screen.Open();
        // Runs well past the 0.8 s at which the abandoned close would have turned drawing off, so
        // a leftover of it would show.
        Run(f, 1.5f);

        Assert.True(screen.Opened);
        Assert.Equal(["open1", "open2"], log);
    }

    [Fact]
    public void Close_WithoutAnAnimationSequence_LeavesTheScreenOpen()
    {
        using var f = new ServicesFixture();
        var (screen, _) = Screen(f, null, withSequence: false);
        screen.Open();

        screen.Close();
        // Closing goes through the animation sequence; without one the screen stays open however
        // long the engine runs.
        Run(f, 1f);

        Assert.True(screen.Opened);
    }

    [Fact]
    public void ResetEvent_ReachesTheMostDerivedReset()
    {
        using var f = new ServicesFixture();
        var (screen, _) = Screen(f, []);

        EventManager.Raise(EventName.Reset);

        Assert.Equal(1, screen.Resets);
    }

    [Fact]
    public void LevelLoadedTwice_OpensTheSameScreens_MainMenuAndCurrency()
    {
        using var g = new GameFixture();
        // Names come in the order of this array, not in the order of opening, so the expected
        // lists must follow it.
        string[] Open() => new BaseMenuScreen?[]
            {
                g.Facade.mainMenuScreen, g.Facade.shopScreen, g.Facade.gameplayScreen, g.Facade.levelCompleteScreen,
                g.Facade.levelCompleteMiniGameScreen, g.Facade.levelFailedScreen, g.Facade.currencyScreen,
            }.Where(s => s!.Opened).Select(s => s!.GetType().Name).ToArray();
        Assert.Equal(["MainMenuScreen", "CurrencyScreen"], Open());

        EventManager.Raise(EventName.LevelLoaded);
        g.Host.RunFor(0.5f);

        Assert.Equal(["MainMenuScreen", "CurrencyScreen"], Open());
        Assert.True(g.Facade.Joystick!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ShopAndBack_RecordTheStates_AndToggleOnlyTheJoystickComponent()
    {
        using var g = new GameFixture();

        g.Facade.OpenShopScreen();
        g.Host.RunFor(0.5f);
        Assert.Equal(GameState.Shop, g.State.CurrentGameState);
        Assert.True(g.Facade.shopScreen!.Opened);
        Assert.False(g.Facade.mainMenuScreen!.Opened);
        // Only the component is switched off while its object stays active, so going back to the
        // menu has just Enabled to restore.
        Assert.False(g.Facade.Joystick!.Enabled);
        Assert.True(g.Facade.Joystick.SceneObject.ActiveSelf);

        g.Facade.OpenMainMenuScreen();
        g.Host.RunFor(0.5f);
        Assert.Equal(GameState.MainMenu, g.State.CurrentGameState);
        Assert.True(g.Facade.mainMenuScreen.Opened);
        Assert.False(g.Facade.shopScreen.Opened);
        Assert.True(g.Facade.Joystick.Enabled);
    }
}
