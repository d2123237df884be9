/*
 * Tests the prompt that asks the player for a rating, on a whole headless game driven by button
 * clicks. A run is booted at a chosen level counter, the prompt is answered with the bad or the
 * good mark, and the stored answer, the store's counters and the log are checked. xUnit builds a
 * new instance of the class for each test case, so each gets its own game. Boot before reading the
 * prompt or the prefs, which are looked up in the running host.
 */
using Knockabout.Game.Core.Startup;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.UI;

public sealed class ReviewScreenTests : IDisposable
{
    private readonly ToolsGame _g = new();

    public void Dispose() => _g.Dispose();

    private int StoredAnswer => _g.Host.Engine.Prefs.GetInt(ReviewScreen.IsEnableToShowKey);

    private StoreReviewManager Store => _g.Review.GetComponent<StoreReviewManager>()!;

    /// <summary>
    /// Raises the saved counter step by step and loads that level within the same run. The counter
    /// is never lowered: a target at or below it just reloads the current level.
    /// </summary>
    private void GoToLevel(int overallLevel)
    {
        while (_g.Saves.GameSaveData.overallLevel < overallLevel)
        {
            _g.Saves.IncreaseLevel();
        }
        _g.LoadLevel();
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(4, true)] // displayed level 5
    [InlineData(5, false)]
    [InlineData(9, true)] // displayed level 10
    public void Prompt_OpensWhenTheLoadedLevelsDisplayedNumberIsAMultipleOfFive(int overallLevel, bool opens)
    {
        _g.BootAt(overallLevel);

        Assert.Equal(overallLevel, _g.Saves.GameSaveData.overallLevel);
        Assert.Equal(opens, _g.Review.Opened);
        Assert.True(_g.Facade.mainMenuScreen!.Opened); // the prompt comes over the main menu
    }

    [Fact]
    public void BadMark_StoresOne_ClosesThePrompt_AndItNeverReturns_AlsoAfterARestart()
    {
        _g.BootAt(4);
        Assert.True(_g.Review.Opened);
        // a level reset does not answer the prompt
        _g.Host.Find<Knockabout.Game.Core.ContentLoader>()!.ResetLevel();
        _g.Host.RunFor(0.5f);
        Assert.True(_g.Review.Opened);

        _g.Click(_g.Review.badMarkButton!);
        _g.Host.RunFor(0.5f);

        Assert.False(_g.Review.Opened);
        Assert.False(_g.Review.canvas!.Enabled);
        Assert.Equal(1, StoredAnswer);
        Assert.Equal(0, Store.RequestCount);
        Assert.DoesNotContain("AskReview requested", _g.LogLines);

        // Counter 9 is displayed level 10, which opens the prompt for a player who has not
        // answered, so its staying closed shows that the stored answer holds it back.
        GoToLevel(9);
        Assert.False(_g.Review.Opened);
        _g.Boot(debug: false);
        Assert.Equal(9, _g.Saves.GameSaveData.overallLevel);
        Assert.False(_g.Review.Opened);
    }

    [Fact]
    public void GoodMark_StoresOne_AsksTheStoreForAReviewOnce_AndShowsItsToastForAWhile()
    {
        _g.BootAt(4);
        _g.Click(_g.Review.goodMarkButton!);
        Assert.Equal(1, StoredAnswer);
        Assert.Single(_g.LogLines, "AskReview requested");

        _g.Host.RunFor(0.5f); // one frame, then the store's answer
        Assert.Equal((1, 1), (Store.RequestCount, Store.LaunchCount));
        Assert.True(Store.IsShowingConfirmation);
        Assert.False(_g.Review.Opened);
        _g.Host.RunFor(Store.confirmationSeconds);
        Assert.False(Store.IsShowingConfirmation);

        GoToLevel(9);
        Assert.False(_g.Review.Opened);
        Assert.Equal((1, 1), (Store.RequestCount, Store.LaunchCount));
    }

    [Fact]
    public void ReviewRequest_ThatFails_EndsWithoutLaunchingTheFlow()
    {
        _g.BootAt(4);
        // Set before the click, because the click starts the request; the request is then counted
        // but no launch follows.
        Store.requestFails = true;

        _g.Click(_g.Review.goodMarkButton!);
        _g.Host.RunFor(1f);

        Assert.Equal((1, 0), (Store.RequestCount, Store.LaunchCount));
        Assert.False(Store.IsShowingConfirmation);
        Assert.Equal(1, StoredAnswer);
    }
}
