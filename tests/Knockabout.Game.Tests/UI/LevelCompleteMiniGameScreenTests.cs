using System.Collections;
using System.Numerics;
using Knockabout.Game.Core;
using Knockabout.Game.Enemies;
using Knockabout.Game.Player;
using Knockabout.Game.Tests.Core;
using Knockabout.Game.UI;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;
using Vortan;

namespace Knockabout.Game.Tests.UI;

public class LevelCompleteMiniGameScreenTests
{
    // A gold enemy reduced to what the mini-game asks of it, noting when and with what it was asked.
    private sealed class StandInGoldEnemy : Component, IEnemyGold
    {
        public List<(int Count, double At)> Drops { get; } = [];

        /// <summary>
        /// Rises coin by coin, so a spill that ran to its end can be told from one cut short.
        /// </summary>
        public int Spilled { get; private set; }

        /// <summary>
        /// Keeps the state along with the time, because the sweep has to come while the level is
        /// still in play, before it is won.
        /// </summary>
        public List<(double At, GameState State)> Sweeps { get; } = [];

        /// <summary>
        /// Has to be set before the first sweep, which reads it without a null check; Run does so
        /// right after creating the enemy.
        /// </summary>
        public GameStateManager? State { get; set; }

        /// <summary>
        /// An iterator, so the drop is noted when the routine first advances and not at the call.
        /// The waits share out one second: 5 coins fall 0.2 s apart, 50 coins 0.02 s apart.
        /// </summary>
        public IEnumerator DropCoins(int count)
        {
            Drops.Add((count, Engine.Time.Time));
            for (var i = 0; i < count; i++)
            {
                Spilled++;
                yield return Wait.Seconds(1f / count);
            }
        }

        public void MoveCoinsInCounter() => Sweeps.Add((Engine.Time.Time, State!.CurrentGameState));
    }

    // The game in play on its first level, the player at the gold enemy: the mini-game opened as the gold enemy opens it.
    private sealed class Run : IDisposable
    {
        public Run()
        {
            // The enemy stands in the scene before the screen opens, so it is there to be asked
            // when the countdown ends.
            Gold = G.Host.Engine.CreateObject("EnemyGold").AddComponent<StandInGoldEnemy>();
            Gold.State = G.State;
            Player = G.Host.Find<PlayerController>()!;
            Screen = G.Facade.levelCompleteMiniGameScreen!;
            G.State.SetGameState(GameState.Gameplay);
            G.Host.RunFor(0.5f);
            // With the player off here, Enabled turning true later marks the moment the sequence
            // frees it.
            Player.Enabled = false; // the gold enemy stopped the player
            G.Facade.OpenLevelCompleteMiniGameScreen();
            // The zero point for the countdown checks, read in the same frame as the opening.
            OpenedAt = G.Host.GameSeconds;
        }

        public GameFixture G { get; } = new();

        public StandInGoldEnemy Gold { get; }

        public PlayerController Player { get; }

        public LevelCompleteMiniGameScreen Screen { get; }

        public double OpenedAt { get; }

        public string Label => Screen.multiplierText!.Text;

        // holds the arrow where it is put
        public void Hold(float value)
        {
            // With any other speed the arrow would sink from the value just written and could
            // leave its band during the test.
            Screen.decreaseSpeed = 0f;
            Screen.interpolationValue = value;
        }

        public void Dispose() => G.Dispose();
    }

    /// <summary>
    /// A bound belongs to the band above it: 0.29 is still band 1 and 0.3 is band 2, 0.74 is band 4
    /// and 0.75 is band 5. In the last row the band stays at 0, where the game opened.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 5)]
    [InlineData(0.1f, 0, 5)]
    [InlineData(0.2f, 1, 7)]
    [InlineData(0.29f, 1, 7)]
    [InlineData(0.3f, 2, 10)]
    [InlineData(0.5f, 3, 12)]
    [InlineData(0.6f, 4, 15)]
    [InlineData(0.74f, 4, 15)]
    [InlineData(0.75f, 5, 50)]
    [InlineData(0.89f, 5, 50)]
    [InlineData(0.95f, 0, 5)] // from 0.9 up the band does not move
    public void HeldArrow_ShowsItsBandsLabelColourAndSize_AndTheBandSetsTheCoinsSpilled(float value, int band, int coins)
    {
        using var r = new Run();
        r.Hold(value);
        // Longer than the quarter second between band changes, so the held band is on show with
        // its final size.
        r.G.Host.RunFor(0.5f);

        Assert.Equal(r.Screen.multiplierTexts[band], r.Label);
        Assert.Equal(r.Screen.colors[band], r.Screen.multiplierText!.Color);
        // Each band adds 0.25 / 6 to the scale: band 0 gives 1, band 3 gives 1.125 and band 5
        // about 1.208.
        Assert.Equal(1f + 0.25f * band / 6f, r.Screen.multiplierText.Transform.LocalScale.X, 4);
        // Half a second of the three-second countdown is gone, so three more are enough to reach
        // the spill.
        Assert.True(r.G.Host.RunUntil(() => r.Gold.Drops.Count > 0, 3f));
        Assert.Equal(coins, r.Gold.Drops.Single().Count);
    }

    [Fact]
    public void BandChange_WaitsAQuarterSecondAfterTheLast_ThenJumpsStraightToTheArrowsBand()
    {
        using var r = new Run();
        // 0.25 lies in band 1, whose label is x2; the change to it starts the quarter-second wait
        // measured below.
        r.Hold(0.25f);
        r.G.Host.RunUntil(() => r.Label == "x2", 0.5f);
        var changedAt = r.G.Host.GameSeconds;
        var seen = new List<string> { "x1", r.Label };

        // This drops the arrow into band 0 for 0.1 s, inside the wait, so x1 must not come back.
        // When the wait is over the arrow is at 0.5, and the label goes to x4 without stopping at
        // band 2.
        r.Screen.interpolationValue = 0.15f;
        r.G.Host.RunFor(0.1f);
        r.Screen.interpolationValue = 0.5f;
        // The limit of one second makes a label that never changes fail the test instead of
        // hanging it.
        while (r.Label == "x2" && r.G.Host.GameSeconds < changedAt + 1)
        {
            r.G.Host.Step();
        }
        seen.Add(r.Label);

        Assert.Equal(["x1", "x2", "x4"], seen);
        // The margin on top is two frames at 60 a second, since the change is only seen after a
        // whole step.
        Assert.InRange(r.G.Host.GameSeconds - changedAt, 0.25, 0.25 + 2 / 60.0);
    }

    [Fact]
    public void ArrowAboveTheLastBound_KeepsItsBandUntilItFallsBelow()
    {
        using var r = new Run();
        r.Hold(0.7f);
        // Enough for x5 to appear and for the wait after it to pass, so below only the 0.9 bound
        // holds the band back.
        r.G.Host.RunFor(0.4f);
        Assert.Equal("x5", r.Label);

        r.Screen.interpolationValue = 0.95f; // one big tap
        r.Screen.decreaseSpeed = 0.5f;
        while (r.Screen.interpolationValue >= 0.9f)
        {
            Assert.Equal("x5", r.Label);
            r.G.Host.Step();
        }
        // the frame that took it below 0.9 also moved the band
        Assert.Equal("x10", r.Label);
    }

    [Fact]
    public void Taps_PushByTheBandsEntry_StayWithin0And1_AndCountOnlyWhileTheScreenIsOpen()
    {
        using var r = new Run();
        r.Hold(0f);
        var middle = new Vector2(270, 480);
        // Pressed in one frame and released in the next, so the push comes through the real input
        // and not from a direct call to Tap.
        r.G.Host.Engine.Input.SetPointer(true, middle);
        r.G.Host.Step();
        r.G.Host.Engine.Input.SetPointer(false, middle);
        r.G.Host.Step();
        // The entry is in hundredths of the dial: an entry of 5 would move the arrow by 0.05.
        Assert.Equal(r.Screen.increaseSpeedData[0] / 100f, r.Screen.interpolationValue, 5);

        r.Screen.interpolationValue = 0.99f;
        r.Screen.Tap();
        Assert.Equal(1f, r.Screen.interpolationValue);

        r.Screen.interpolationValue = 0.02f;
        r.Screen.decreaseSpeed = 0.1f;
        r.G.Host.RunFor(0.5f);
        Assert.Equal(0f, r.Screen.interpolationValue);

        // The countdown closes the screen, and after that a tap must leave the arrow at 0.
        r.G.Host.RunUntil(() => !r.Screen.Opened, 3f);
        r.Screen.Tap();
        Assert.Equal(0f, r.Screen.interpolationValue);
    }

    /// <summary>
    /// The angle doesn't run evenly with the value. At 0.3 a straight line from 136 to -42 would
    /// give 82.6, but blending the two rotations as quaternions and normalising the result gives
    /// 89.9. The two ways meet at 0, 0.5 and 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 136f)]
    [InlineData(0.3f, 89.9f)]
    [InlineData(0.5f, 47f)]
    [InlineData(0.75f, -5.3f)]
    [InlineData(1f, -42f)]
    public void Arrow_TurnsByTheBlendOfItsEndRotations(float value, float degrees)
    {
        // Checks the formula alone first, then the arrow on the screen, so a failure tells which
        // of them is off.
        Assert.Equal(degrees, LevelCompleteMiniGameScreen.ArrowAngle(value), 0.1f);

        using var r = new Run();
        r.Hold(value);
        r.G.Host.Step();
        var arrow = r.Screen.speedometerArrow!.GetComponent<RectTransform>()!;
        Assert.Equal(degrees, arrow.ScreenRotation, 0.1f);
    }

    [Fact]
    public void TheEnd_BringsTheHudBack_SpillsTheCoins_FreesThePlayerAt4s_SweepsAt7s_ThenWinsTheLevel()
    {
        using var r = new Run();
        var timer = new List<string>();
        while (r.Gold.Drops.Count == 0 && r.G.Host.GameSeconds < r.OpenedAt + 4)
        {
            r.G.Host.Step();
            // Notes a text only when it differs from the last one, which leaves one entry for each
            // number counted.
            if (timer.Count == 0 || timer[^1] != r.Screen.timerText!.Text)
            {
                timer.Add(r.Screen.timerText!.Text);
            }
        }
        var end = r.Gold.Drops.Single().At;
        Assert.Equal(["3", "2", "1", "0"], timer);
        Assert.InRange(end - r.OpenedAt, 3.0, 3.0 + 2 / 60.0);
        // Nobody tapped, so the arrow ended in the lowest band, worth 5 coins.
        Assert.Equal(5, r.Gold.Drops[0].Count);

        // The fifth coin falls 0.8 s after the first, so one second covers the spill.
        r.G.Host.RunFor(1f);
        Assert.True(r.G.Facade.gameplayScreen!.Opened);
        Assert.False(r.Screen.canvas!.Enabled);
        Assert.Equal(5, r.Gold.Spilled); // the spill runs on the screen, closed or not
        Assert.Equal(GameState.Gameplay, r.G.State.CurrentGameState);
        Assert.True(r.G.Host.RunUntil(() => r.Player.Enabled, 4f));
        Assert.InRange(r.G.Host.GameSeconds - end, 4.0, 4.0 + 2 / 60.0);
        Assert.True(r.G.Host.RunUntil(() => r.G.State.CurrentGameState == GameState.LevelComplete, 4f));

        var sweep = r.Gold.Sweeps.Single();
        Assert.InRange(sweep.At - end, 7.0, 7.0 + 2 / 60.0);
        // The state noted at the sweep is still Gameplay, which shows that the coins are gathered
        // before the level is won.
        Assert.Equal(GameState.Gameplay, sweep.State);
        Assert.True(r.G.Host.RunUntil(() => r.G.Facade.levelCompleteScreen!.Opened, 1f));
        Assert.Equal("0", r.Screen.timerText!.Text);
    }

    [Theory]
    [InlineData(false)] // lost while gathering the coins, still on the lost screen
    [InlineData(true)]  // lost, and the level restarted at once
    public void LevelLostDuringTheFinale_StopsTheSequence_SoTheNextLevelIsNotWonByIt(bool restart)
    {
        using var r = new Run();
        // The player is freed about seven seconds after the opening. The loss thus falls in the
        // three seconds before the sweep, while the sequence still has work to do.
        Assert.True(r.G.Host.RunUntil(() => r.Player.Enabled, 9f));
        r.G.State.SetGameState(GameState.LevelFailed);
        if (restart)
        {
            r.G.Host.Engine.Destroy(r.Gold.SceneObject);
            r.G.State.Reset();
            r.G.State.SetGameState(GameState.Gameplay);
        }
        // Longer than the three seconds the sequence had left, so a sequence still running would
        // sweep and win the level in this time.
        r.G.Host.RunFor(5f);

        Assert.Empty(r.Gold.Sweeps);
        Assert.Equal(restart ? GameState.Gameplay : GameState.LevelFailed, r.G.State.CurrentGameState);
    }

    [Fact]
    public void RestartFromThePauseMenu_DuringTheGame_ClosesIt_SoTheReloadedLevelStartsWithATouch()
    {
        using var r = new Run();
        r.G.Host.RunFor(1f);
        var pause = r.G.Host.Find<PauseController>()!;
        r.G.Host.Engine.Input.TapKey(Knockabout.Platform.Input.Key.Escape);
        r.G.Host.Step();
        // Makes sure the pause menu offers a restart in the middle of the mini-game, or the tap
        // below would prove nothing.
        Assert.True(pause.IsPaused && pause.CanRestart);
        ScreenTaps.Tap(r.G, pause.pauseScreen!.restartButton!);
        ScreenTaps.RunUntilLoaded(r.G);

        Assert.False(r.Screen.Opened);
        Assert.False(r.Screen.canvas!.Enabled);
        // Gameplay begins only if this touch reaches the play field, so it also shows that nothing
        // of the mini-game is left in the way.
        ScreenTaps.Tap(r.G, new Vector2(270f, 600f));
        Assert.Equal(GameState.Gameplay, r.G.State.CurrentGameState);
    }

    [Fact]
    public void OpenedAgainBeforeAReset_RunsNoCountdown_AndAResetMakesItPlayableAgain()
    {
        using var r = new Run();
        // Three seconds of countdown and seven of finale make ten, so twelve leave room for the
        // win screen to open.
        Assert.True(r.G.Host.RunUntil(() => r.G.Facade.levelCompleteScreen!.Opened, 12f));
        r.G.Facade.OpenLevelCompleteMiniGameScreen();
        // Longer than a countdown, so a second one would have added another drop by now.
        r.G.Host.RunFor(4f);
        Assert.True(r.Screen.Opened);
        Assert.Single(r.Gold.Drops);
        Assert.Equal("0", r.Screen.timerText!.Text);

        r.G.Host.Find<ContentLoader>()!.ResetLevel();
        r.G.Host.RunFor(1f);
        Assert.False(r.Screen.timerText.SceneObject.ActiveSelf);
        Assert.False(r.Screen.firstTapDone);

        r.G.Facade.OpenLevelCompleteMiniGameScreen();
        Assert.True(r.Screen.timerText.SceneObject.ActiveSelf);
        // The list still holds the first game's drop, so a count of 2 means the countdown ran to
        // its end once more.
        Assert.True(r.G.Host.RunUntil(() => r.Gold.Drops.Count == 2, 3.5f));
    }
}
