/*
 * Checks the coins, the button layouts and the guards against double presses on the screen shown
 * after a won level, using the full game and a fake for rewarded videos. The level's earnings are
 * the balance now less the balance at its start, so Run.Win adds the starting money before play
 * begins and the earned coins after it. A reward takes two steps: a press shows a video, then
 * WatchToReward grants the reward or CloseEarly ends it with nothing. Most expected sums are
 * therefore the old balance, plus the earnings, plus the extra from the video.
 */
using Knockabout.Game.Core;
using Knockabout.Game.Level;
using Knockabout.Game.Tests.Core;
using Knockabout.Game.UI;
using Knockabout.Platform.UI;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Tests.UI;

public class LevelCompleteScreenTests
{
    // The game on its first level, with a rewarded video ready and the level's type set.
    private sealed class Run : IDisposable
    {
        public Run(LevelType type = LevelType.BaseLevel)
        {
            // G has a property initialiser, which runs before this body, so the game is already up
            // when the fake is built on it.
            Ads = new RewardedAdsFake(G);
            Screen = G.Facade.levelCompleteScreen!;
            // Set before the level is won, because the layout chosen when the screen opens depends
            // on it.
            G.Host.Find<LevelFacade>()!.LevelType = type;
        }

        public GameFixture G { get; } = new();

        public RewardedAdsFake Ads { get; }

        public LevelCompleteScreen Screen { get; }

        /// <summary>
        /// All the coins in the save, not only those of the current level.
        /// </summary>
        public double Balance => G.Saves.GetCurrency(CurrencyType.Soft);

        // a level played from a balance of `atStart`, earning `earned`, won and its screen open
        public void Win(double atStart, double earned)
        {
            // Added to whatever the save already holds, and before play begins, so it doesn't
            // count as earned. With 120 here and 30 earned, the screen says 30 while the balance
            // is 150.
            G.Saves.AddCurrency(CurrencyType.Soft, atStart);
            G.State.SetGameState(GameState.Gameplay);
            Earn(earned);
            G.State.SetGameState(GameState.LevelComplete);
            // Time for the screen to open and its first button to grow in, but too short for the
            // second button, which comes two seconds later.
            G.Host.RunFor(1.2f);
            Assert.True(Screen.Opened);
        }

        public void Earn(double coins)
        {
            // The save changes before the event goes out, so listeners that read the balance find
            // the new one.
            G.Saves.AddCurrency(CurrencyType.Soft, coins);
            EventManager.Raise(EventName.UpdateCurrency);
        }

        // a real tap on the button's middle, through the screen's touch routing
        public void Press(UIScale button)
        {
            // The place is worked out at the moment of the press. A button that is hidden or
            // covered doesn't get the tap, which some tests rely on.
            var at = button.SceneObject.GetComponent<RectTransform>()!.GetScreenRect().Center;
            G.Host.Engine.Input.SetPointer(true, at);
            G.Host.Step();
            G.Host.Engine.Input.SetPointer(false, at);
            G.Host.Step();
        }

        public void Dispose()
        {
            // The fake was built on the game, so it goes first, while the game still exists.
            Ads.Dispose();
            G.Dispose();
        }
    }

    /// <summary>
    /// Together with Hidden this leaves a gap: a button caught halfway, at scale 0.5 say, is
    /// neither shown nor hidden and fails both checks.
    /// </summary>
    private static bool Shown(UIScale? button) =>
        button is { SceneObject.ActiveInHierarchy: true } && button.SceneObject.Transform.LocalScale.X > 0.99f;

    /// <summary>
    /// A missing or inactive button counts as hidden, and so does an active one shrunk to nearly
    /// zero.
    /// </summary>
    private static bool Hidden(UIScale? button) =>
        button is not { SceneObject.ActiveInHierarchy: true } || button.SceneObject.Transform.LocalScale.X < 0.01f;

    [Fact]
    public void MultiplyX2_AddsTheLevelsCoinsOnce_OnlyWhenTheVideosRewardArrives()
    {
        using var r = new Run();
        var currency = r.G.Record(EventName.UpdateCurrency);
        r.Win(atStart: 120, earned: 30);
        Assert.Equal("LEVEL 1", r.Screen.LevelText!.Text);
        Assert.Equal("30", r.Screen.CoinsCollectedText!.Text);
        Assert.Equal("COINS x2", r.Screen.MultiCoinText!.Text);
        // The label gives the doubled total, 2 x 30. The 30 already in the balance are not paid
        // again, so the reward adds 30 and takes 150 to 180.
        Assert.Equal("+60", r.Screen.RewardGold!.Text);
        // Drops the events raised while earning, so that the one recorded later can only come from
        // the reward.
        currency.Clear();

        r.Press(r.Screen.MultiplyCoinsButton!);
        r.Press(r.Screen.MultiplyCoinsButton!); // the video is still pending
        Assert.Equal(1, r.Ads.VideosShown);
        Assert.Equal(["Show:MultiplyCoinsX2"], r.Ads.AdEvents);
        // Showing the video pays nothing yet: the balance is still 120 + 30.
        Assert.Equal(150, r.Balance);
        Assert.Empty(currency);

        r.Ads.WatchToReward();
        r.G.Host.RunFor(0.5f);

        Assert.Equal(180, r.Balance);
        Assert.Equal([EventName.UpdateCurrency], currency);
        Assert.Equal(["Show:MultiplyCoinsX2", "RewardReceived:MultiplyCoinsX2"], r.Ads.AdEvents);
        Assert.Equal("60", r.Screen.CoinsCollectedText.Text);
        Assert.True(Hidden(r.Screen.MultiplyCoinsButton));
    }

    [Fact]
    public void RewardButtons_DoNothing_WithoutAReadyVideo_AndAClosedVideoGrantsNothingButFreesTheButton()
    {
        using var r = new Run();
        r.Win(atStart: 0, earned: 40);
        r.Ads.Ready = false;

        // Calls the handlers directly, so both are tried whichever layout the screen is showing.
        r.Screen.MultiplyCoinsRewardCall();
        r.Screen.ContinueLevelRewardCall();
        Assert.Equal(0, r.Ads.VideosShown);
        Assert.Empty(r.Ads.AdEvents);

        // a refused press sets no guard: once a video is there the button works
        r.Ads.Ready = true;
        r.Screen.MultiplyCoinsRewardCall();
        // Ending the video early has to lift the pending guard, or the next call would be ignored.
        r.Ads.CloseEarly();
        Assert.Equal(40, r.Balance);

        r.Screen.MultiplyCoinsRewardCall();
        // Two shows with no reward between them: the closed video was not counted as watched.
        Assert.Equal(["Show:MultiplyCoinsX2", "Show:MultiplyCoinsX2"], r.Ads.AdEvents);
        Assert.Equal(2, r.Ads.VideosShown);
        Assert.True(Shown(r.Screen.MultiplyCoinsButton));

        // and with no ad manager at all nothing happens either
        r.Ads.CloseEarly();
        r.Ads.RemoveManager();
        r.Screen.MultiplyCoinsRewardCall();
        // Still the two shows from before, so the call without a manager didn't even report an
        // attempt.
        Assert.Equal(2, r.Ads.AdEvents.Count);
        Assert.Equal(40, r.Balance);
    }

    [Theory]
    [InlineData(LevelType.BaseLevel, false, "base")]
    [InlineData(LevelType.PinkBoss, false, "base")]
    [InlineData(LevelType.BonusLevel, false, "bonus")]
    [InlineData(LevelType.BonusLevel, true, "base")]
    public void Open_ShowsTheContinueOffer_OnlyAfterABonusLevelNotYetContinued_AndItsSecondButtonTwoSecondsLater(LevelType type, bool declinedBefore, string layout)
    {
        using var r = new Run(type);
        if (declinedBefore)
        {
            // Declining while the screen is still closed marks the offer as used, so the bonus
            // level then opens with the base layout.
            r.Screen.RejectButtonPressed();
        }
        r.Win(atStart: 0, earned: 10);
        // Names the layout's two buttons in the order they appear, then the two of the other
        // layout, which must be switched off.
        var (first, second, away1, away2) = layout == "bonus"
            ? (r.Screen.ContinueLevelButton, r.Screen.RejectButton, r.Screen.MultiplyCoinsButton, r.Screen.NextLevelButton)
            : (r.Screen.MultiplyCoinsButton, r.Screen.NextLevelButton, r.Screen.ContinueLevelButton, r.Screen.RejectButton);

        Assert.True(Shown(first));
        Assert.True(Hidden(second));
        Assert.False(away1!.SceneObject.ActiveSelf);
        Assert.False(away2!.SceneObject.ActiveSelf);
        // About 2.2 s after the win the second button is still waiting; by 3.1 s it has come and
        // grown to full size.
        r.G.Host.RunFor(1f);
        Assert.True(Hidden(second));
        r.G.Host.RunFor(0.9f);
        Assert.True(Shown(second));
    }

    [Theory]
    [InlineData(LevelType.BonusLevel, true)]
    [InlineData(LevelType.BaseLevel, true)]
    [InlineData(LevelType.GreenBoss, false)]
    public void Decline_SwitchesToX3_AndRunsTheBaseLayout_ExceptOnABossLevel(LevelType type, bool relaidOut)
    {
        using var r = new Run(type);
        r.Win(atStart: 0, earned: 30);
        // Lets the second button of the first layout come in, so on a boss level the next-level
        // button is already there before the decline.
        r.G.Host.RunFor(2f);

        r.Screen.RejectButtonPressed();
        r.G.Host.RunFor(0.5f);

        Assert.True(r.Screen.IsLevelContinue);
        Assert.Equal("COINS x3", r.Screen.MultiCoinText!.Text);
        // Three times the 30 coins earned, again as a total that includes those already in the
        // balance.
        Assert.Equal("+90", r.Screen.RewardGold!.Text);
        Assert.True(Shown(r.Screen.MultiplyCoinsButton));
        Assert.False(r.Screen.RejectButton!.SceneObject.ActiveSelf);
        // a fresh base layout shows the next level again only after its wait; a boss level keeps it as it was
        Assert.Equal(relaidOut, Hidden(r.Screen.NextLevelButton));
        // Long enough for a fresh layout's second button; on the boss level the button simply has
        // to be there still.
        r.G.Host.RunFor(2f);
        Assert.True(Shown(r.Screen.NextLevelButton));
    }

    [Fact]
    public void X3_AfterADecline_AddsTwiceTheCoins_AsTheyStandWhenTheRewardArrives()
    {
        using var r = new Run(LevelType.BonusLevel);
        r.Win(atStart: 100, earned: 30);
        r.Press(r.Screen.RejectButton!); // not there yet: it shows two seconds after the continue offer
        Assert.False(r.Screen.IsLevelContinue);
        r.G.Host.RunFor(2f);
        r.Press(r.Screen.RejectButton!);
        Assert.True(r.Screen.IsLevelContinue);

        r.G.Host.RunFor(0.5f);
        r.Press(r.Screen.MultiplyCoinsButton!);
        // Brings the level's earnings to 40 and the balance to 140 while the reward is pending.
        r.Earn(10); // a coin lands while the video plays
        r.Ads.WatchToReward();

        // Tripling adds twice the earnings, and those are read when the reward arrives: 2 x 40 =
        // 80. Figures taken at the press would have given 60.
        Assert.Equal(140 + 80, r.Balance);
        Assert.Equal(["Show:MultiplyCoinsX3", "RewardReceived:MultiplyCoinsX3"], r.Ads.AdEvents);
    }

    [Fact]
    public void ContinueLevel_ForAVideo_PlaysTheLevelAgain_AndTheScreenComesBackOfferingX3OnThatRun()
    {
        using var r = new Run(LevelType.BonusLevel);
        var starts = r.G.Record(EventName.LevelStart);
        r.Win(atStart: 0, earned: 50);
        // Forgets the start raised inside Win, so the one expected below belongs to the continued
        // run.
        starts.Clear();

        r.Press(r.Screen.ContinueLevelButton!);
        r.Screen.ContinueLevelRewardCall(); // pending: nothing new
        Assert.Equal(["Show:ContinueBonusLevel"], r.Ads.AdEvents);
        r.Ads.WatchToReward();
        r.G.Host.RunFor(0.5f);

        Assert.Equal(GameState.Gameplay, r.G.State.CurrentGameState);
        Assert.Equal([EventName.LevelStart], starts);
        Assert.True(r.G.Facade.gameplayScreen!.Opened);
        Assert.False(r.Screen.Opened);
        Assert.True(r.Screen.IsLevelContinue);
        Assert.Equal(["Show:ContinueBonusLevel", "RewardReceived:ContinueBonusLevel"], r.Ads.AdEvents);

        // The second run counts from its own start, with 50 in the balance, so the screen shows 30
        // and not 80.
        r.Earn(30);
        r.G.State.SetGameState(GameState.LevelComplete);
        r.G.Host.RunFor(1.2f);

        Assert.True(r.Screen.Opened);
        Assert.True(Shown(r.Screen.MultiplyCoinsButton));
        Assert.False(r.Screen.ContinueLevelButton!.SceneObject.ActiveSelf);
        Assert.Equal("30", r.Screen.CoinsCollectedText!.Text);
        Assert.Equal("COINS x3", r.Screen.MultiCoinText!.Text);
        Assert.Equal("+90", r.Screen.RewardGold!.Text);
        r.Press(r.Screen.MultiplyCoinsButton!);
        r.Ads.WatchToReward();
        // 50 from the first run and 30 from the second make 80; the reward adds twice the second
        // run's 30.
        Assert.Equal(80 + 60, r.Balance);
    }

    [Fact]
    public void TheX3Offer_BelongsToTheLevelThatEarnedIt_TheNextLevelOffersX2Again()
    {
        using var r = new Run(LevelType.BonusLevel);
        r.Win(atStart: 0, earned: 10);
        // The button to decline with appears only after this wait.
        r.G.Host.RunFor(2f);
        r.Screen.RejectButtonPressed();
        Assert.Equal("COINS x3", r.Screen.MultiCoinText!.Text);
        r.G.Host.RunFor(2f);

        r.Press(r.Screen.NextLevelButton!);
        ScreenTaps.RunUntilLoaded(r.G);
        Assert.False(r.Screen.IsLevelContinue);
        // The facade is looked up again after the load and given a base type, so this level
        // doesn't bring up the continue offer.
        r.G.Host.Find<LevelFacade>()!.LevelType = LevelType.BaseLevel;
        r.Win(atStart: 0, earned: 20);

        Assert.Equal("COINS x2", r.Screen.MultiCoinText.Text);
        Assert.Equal("+40", r.Screen.RewardGold!.Text);
        r.Press(r.Screen.MultiplyCoinsButton!);
        r.Ads.WatchToReward();
        // 10 from the first level, 20 earned on the second and 20 for doubling it; the first
        // level's coins are not multiplied.
        Assert.Equal(10 + 20 + 20, r.Balance);
    }

    [Fact]
    public void NextLevel_PressedTwice_CountsTheLevelOnceAndLoadsOnce_AndWorksAgainOnTheNextLevel()
    {
        using var r = new Run();
        var loads = r.G.Record(EventName.Reset, EventName.LevelLoaded);
        r.Win(atStart: 0, earned: 10);
        r.G.Host.RunFor(2f);

        r.Press(r.Screen.NextLevelButton!);
        r.Screen.ContinueButton(); // the curtain would block a second tap; the screen's own guard is what counts
        Assert.Equal(1, r.G.Saves.GameSaveData.overallLevel);
        Assert.True(r.G.Host.RunUntil(() => loads.Contains(EventName.LevelLoaded), 5f));
        // Time for a second load to show up in the list, had the second press started one.
        r.G.Host.RunFor(1f);

        Assert.Equal([EventName.Reset, EventName.LevelLoaded], loads);
        Assert.False(r.Screen.Opened);
        Assert.Equal(GameState.MainMenu, r.G.State.CurrentGameState);

        r.Win(atStart: 0, earned: 10);
        Assert.Equal("LEVEL 2", r.Screen.LevelText!.Text);
        // The guard set on the first level has to be lifted by now, or the saved level would stay
        // at 1.
        r.Screen.ContinueButton();
        Assert.Equal(2, r.G.Saves.GameSaveData.overallLevel);
    }

    [Fact]
    public void AWeaponBoughtBeforeTheLevel_DoesNotCountAsNegativeEarnings()
    {
        using var r = new Run();
        var loaded = r.G.Record(EventName.LevelLoaded);
        r.G.Saves.AddCurrency(CurrencyType.Soft, 500);
        // The load makes the 500 coins the balance the new level counts from.
        r.G.Host.Find<ContentLoader>()!.LoadNextLevel();
        Assert.True(r.G.Host.RunUntil(() => loaded.Count == 1, 5f));

        r.G.Saves.SpendCurrency(CurrencyType.Soft, 300);
        EventManager.Raise(EventName.UpdateCurrency);
        // Buying moves that starting point down to the 200 left. Without it, 210 less 500 would
        // show as -290 earned; with it, 210 less 200 gives 10.
        EventManager.Raise(EventName.BuyNewWeapon);
        r.Earn(10);
        Assert.Equal("10", r.Screen.CoinsCollectedText!.Text);
        Assert.Equal("20", r.Screen.RewardGold!.Text); // written doubled without its sign while closed

        // the debug key opens the screen without a level start in between
        r.G.Facade.OpenLevelCompleteScreen();
        // Opening alone must not restart the count: the 10 stays, and the reward only gains its
        // plus sign.
        Assert.Equal("10", r.Screen.CoinsCollectedText.Text);
        Assert.Equal("+20", r.Screen.RewardGold.Text);
    }

    /// <summary>
    /// Below a thousand the count is written in full; 1500 is shortened to 1.5K.
    /// </summary>
    [Theory]
    [InlineData(0, "x0")]
    [InlineData(12, "x12")]
    [InlineData(1500, "x1.5K")]
    public void EnemyCount_IsShownAsXAndTheFormattedCount(int count, string text)
    {
        using var r = new Run();
        r.Screen.EnemyCount = count;
        r.G.Facade.OpenLevelCompleteScreen();
        // No frame runs between opening and reading, so the text has to be in place when the call
        // returns.
        Assert.Equal(text, r.Screen.KillsEnemyText!.Text);
    }
}
