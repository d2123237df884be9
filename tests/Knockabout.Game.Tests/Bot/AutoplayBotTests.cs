/*
 * Lets AutoplayBot play the real game through the pointer and checks its results for a win, a loss
 * and the mini-game. Play drives both sides: it gives the bot its turn, steps the host one frame
 * and stops when a condition holds or the time is spent. Time is counted in frames, so a run does
 * not depend on the machine's speed.
 */
using Knockabout.Game.Bot;
using Knockabout.Game.Core;
using Knockabout.Game.Tests.Core;
using Knockabout.Game.UI;
using Vortan;

namespace Knockabout.Game.Tests.Bot;

public class AutoplayBotTests
{
    // the bot's finger goes into the input before each frame, as the host does with --autoplay
    private static bool Play(GameFixture g, AutoplayBot bot, Func<bool> until, float seconds)
    {
        // At 60 frames per simulated second, a limit of 3 s allows 180 frames.
        var frames = (int)(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            // Checked before the bot acts, so no input is given once the condition holds. The
            // check after the loop covers the last frame.
            if (until())
            {
                return true;
            }
            bot.BeforeFrame();
            g.Host.Step();
        }
        return until();
    }

    [Fact]
    public void Bot_StartsTheFirstLevelFromThePlayField_AndWinsItThroughThePointerAlone()
    {
        using var g = new GameFixture();
        var bot = new AutoplayBot(g.Host.Engine, levels: 1);
        Assert.Equal(GameState.MainMenu, g.State.CurrentGameState);

        Assert.True(Play(g, bot, () => g.State.CurrentGameState == GameState.Gameplay, 3f), "the bot never started the level");
        // the touch that started it is on the joystick, and it keeps steering from there
        Assert.NotNull(g.Host.Engine.Ui.PressedObject?.GetComponent<FloatingJoystick>());

        // The bot is done when its one requested level is over, and the limit is 3600 frames.
        Assert.True(Play(g, bot, () => bot.Done, 60f), $"level 1 was not over within a minute; the bot was {bot.Doing}");
        var result = Assert.Single(bot.Results);
        Assert.Equal((1, BotOutcome.Won), (result.Level, result.Outcome));
        // two red enemies at 100 each
        Assert.True(result.Coins >= 200, $"{result.Coins} coins");
        Assert.True(g.Host.Engine.QuitRequested);
    }

    [Fact]
    public void Bot_RestartsALostLevel_WhichLoadsAgain_AndCountsItLost()
    {
        using var g = new GameFixture();
        var bot = new AutoplayBot(g.Host.Engine);
        Assert.True(Play(g, bot, () => g.State.CurrentGameState == GameState.Gameplay, 3f));
        // The condition is never true, so this plays for 60 frames. That makes the level last
        // about a second, which the range for result.Seconds below expects.
        Play(g, bot, () => false, 1f);
        var loaded = false;
        // Subscribed only after the first level is running, so the flag can be set only by the
        // reload.
        EventManager.Subscribe(EventName.LevelLoaded, () => loaded = true);

        g.State.SetGameState(GameState.LevelFailed);

        Assert.True(Play(g, bot, () => loaded, 10f), "the bot never restarted the level");
        var result = Assert.Single(bot.Results);
        Assert.Equal((1, BotOutcome.Lost), (result.Level, result.Outcome));
        Assert.InRange(result.Seconds, 0.9, 1.2);
        // The save counts levels from 0 and the bot's result from 1, so a lost first level leaves
        // 0 here.
        Assert.Equal(0, g.Saves.GameSaveData.overallLevel);
    }

    [Fact]
    public void Bot_TapsTheMiniGame_IntoItsTopBand_BeforeTheTimeIsUp()
    {
        using var g = new GameFixture();
        var bot = new AutoplayBot(g.Host.Engine);
        Assert.True(Play(g, bot, () => g.State.CurrentGameState == GameState.Gameplay, 3f));
        var miniGame = g.Facade.levelCompleteMiniGameScreen!;

        g.Facade.OpenLevelCompleteMiniGameScreen();
        var opened = g.Host.GameSeconds;
        // Stops a tenth of a second before the timer ends, so the value is read while the
        // mini-game is still open to taps.
        Play(g, bot, () => g.Host.GameSeconds - opened > LevelCompleteMiniGameScreen.timerInSeconds - 0.1, 4f);

        Assert.Equal("x10", miniGame.multiplierText!.Text);
        Assert.InRange(miniGame.interpolationValue, 0.75f, 0.9f);
    }
}
