/*
 * Exercises the loading curtain: its two panels, the blocking of input, the dotted loading text
 * and the progress bar. Each test gets a fresh engine and a curtain made from its template, then
 * steps frames and reads the screen's public parts. Text and bar need a load that lasts, which
 * SlowLoad provides by stretching a small text file over one second of game time.
 * SetAsyncOperationHandle attaches such a load and AsyncOperationHandleFinish lets go of it,
 * whether or not it has completed.
 */
using Knockabout.Game.Core;
using Knockabout.Game.Tests.Persistence;
using Knockabout.Platform.Assets;
using Knockabout.Platform.UI;

namespace Knockabout.Game.Tests.Core;

public class TransitionScreenTests : IDisposable
{
    private readonly ServicesFixture _f = new();
    private readonly TransitionScreen _screen;

    public TransitionScreenTests()
    {
        _screen = _f.Engine.Instantiate(TransitionScreen.CreateTemplate()).GetComponent<TransitionScreen>()!;
        // One frame lets the new screen finish its creation before a test reads it.
        _f.Frames(1);
    }

    public void Dispose() => _f.Dispose();

    private float UpperY => _screen.upperCurtain!.AnchoredPosition.Y;

    private float LowerY => _screen.downCurtain!.AnchoredPosition.Y;

    // a load that takes a second of game time, so its fraction rises frame by frame
    private AssetLoadHandle SlowLoad()
    {
        _f.Engine.Assets.MinimumLoadSeconds = 1f;
        var handle = _f.Engine.Assets.LoadTextAsync(new AssetReference(LevelManager.ListsPath));
        // one frame in, the fraction is the time share once the worker has read the file; wait
        // for that in real time, so from here on the fraction follows game time alone
        _f.Frames(1);
        // The threshold is about 0.0157, 1% under the share of one frame, so rounding cannot hold
        // the wait up. If the worker has not read the file within ten seconds, the assertion
        // fails.
        Assert.True(SpinWait.SpinUntil(() => handle.PercentComplete >= 0.95f / 60f * 0.99f, TimeSpan.FromSeconds(10)));
        return handle;
    }

    [Fact]
    public void Curtain_StartsClosedAndBlocking_ThenHideReleasesInputExactlyWhenTheUpperPanelArrives()
    {
        Assert.True(_screen.transitionHidden);
        Assert.True(_screen.canvasGroup!.BlocksRaycasts);
        Assert.True(_screen.graphicRaycaster!.BlocksTouches);
        Assert.Equal((TransitionScreen.UpperClosedY, TransitionScreen.LowerClosedY), (UpperY, LowerY));
        Assert.False(_screen.LoadingText!.Enabled);
        Assert.Equal(0f, _screen.FillImage!.FillAmount);

        var start = _f.Engine.Time.Time;
        _screen.Hide();
        double? released = null;
        // Stops at the first frame with input released; the 40-frame limit, about 0.67 s, turns a
        // curtain that never opens into a failure and not a hang.
        for (var i = 0; i < 40 && released == null; i++)
        {
            _f.Frames(1);
            // blocked exactly as long as the upper panel has not arrived
            Assert.Equal(UpperY < TransitionScreen.UpperOpenY, _screen.transitionHidden);
            if (!_screen.transitionHidden)
            {
                released = _f.Engine.Time.Time - start;
            }
        }
        Assert.NotNull(released);
        // The release can only be seen at a frame's end, so it may show up to one frame after 0.25
        // s. The 1e-4 on either side allows for rounding.
        Assert.InRange(released!.Value, 0.25 - 1e-4, 0.25 + 1.0 / 60 + 1e-4);
        // The lower panel must have arrived by the time the upper one releases input.
        Assert.Equal(TransitionScreen.LowerOpenY, LowerY);
        Assert.False(_screen.canvasGroup.BlocksRaycasts);
        Assert.False(_screen.graphicRaycaster.BlocksTouches);

        _screen.Show();
        Assert.True(_screen.transitionHidden); // at once, before the panels move
        // Ten frames are about 0.17 s, enough for both panels to close.
        _f.Frames(10);
        Assert.Equal((TransitionScreen.UpperClosedY, TransitionScreen.LowerClosedY), (UpperY, LowerY));
    }

    [Fact]
    public void Show_DuringTheHideDelay_KeepsTheCurtainClosedAndInputBlocked()
    {
        _screen.Hide();
        // Three frames are 0.05 s, so the hide is still waiting when Show is called. The 60 frames
        // after it would reveal a hide that was left pending.
        _f.Frames(3);
        _screen.Show();
        _f.Frames(60);

        Assert.True(_screen.transitionHidden);
        Assert.Equal((TransitionScreen.UpperClosedY, TransitionScreen.LowerClosedY), (UpperY, LowerY));
    }

    [Fact]
    public void TextCycle_ShowsOneTwoThreeDotsEveryThreeTenths_RestartsAtOneDot_AndNeverShowsEmpty()
    {
        _screen.SetAsyncOperationHandle(SlowLoad());
        // One entry for each stretch of unchanged text, with the number of frames it lasted.
        var shown = new List<(string Text, int Frames)>();
        for (var i = 0; i < 120; i++) // two seconds
        {
            var text = _screen.LoadingText!.Text;
            Assert.True(_screen.LoadingText.Enabled);
            Assert.False(string.IsNullOrEmpty(text));
            if (shown.Count > 0 && shown[^1].Text == text)
            {
                // Tuples are values, so the last entry is replaced by a new one with a higher
                // count.
                shown[^1] = (text, shown[^1].Frames + 1);
            }
            else
            {
                shown.Add((text, 1));
            }
            _f.Frames(1);
        }
        string[] cycle = ["LOADING .", "LOADING ..", "LOADING ..."];
        Assert.Equal(Enumerable.Range(0, shown.Count).Select(i => cycle[i % 3]), shown.Select(s => s.Text));
        // Two seconds hold 2 / 0.3 ≈ 6.7 steps, so at least six stretches must appear.
        Assert.True(shown.Count >= 6);
        // The first and last stretches are cut off by the start and end of the sampling, so only
        // the ones between are measured: 0.3 × 60 = 18 frames, give or take one.
        Assert.All(shown.Skip(1).SkipLast(1), s => Assert.InRange(s.Frames, 17, 19)); // 0.3 s at 60 frames a second

        _screen.AsyncOperationHandleFinish();
        Assert.False(_screen.LoadingText!.Enabled);
        // Half a second passes between the loads, enough for a cycle still running unseen to have
        // moved off its first step.
        _f.Frames(30);
        _screen.SetAsyncOperationHandle(SlowLoad());
        Assert.Equal("LOADING .", _screen.LoadingText.Text); // a fresh cycle, not the old one resumed
        Assert.True(_screen.LoadingText.Enabled);
    }

    [Fact]
    public void ProgressBar_FollowsTheLoad_FreezesAfterFinish_AndTheNextLoadTakesOver()
    {
        var first = SlowLoad();
        _screen.SetAsyncOperationHandle(first);
        var fill = _screen.FillImage!;
        // Below any possible fraction, so the strict comparison also holds on the first frame.
        var previous = -1f;
        for (var i = 0; i < 30; i++)
        {
            _f.Frames(1);
            // Exact equality, as the bar has to show the handle's value from the same frame and
            // not trail behind it.
            Assert.Equal(first.PercentComplete, fill.FillAmount);
            Assert.True(fill.FillAmount > previous);
            previous = fill.FillAmount;
        }
        // Thirty frames are half of the one-second load, so the bar should stand near the middle.
        Assert.InRange(fill.FillAmount, 0.3f, 0.7f);

        _screen.AsyncOperationHandleFinish();
        var frozen = fill.FillAmount;
        // 90 frames are 1.5 s, more than the rest of the load needs, so a bar still following it
        // would have filled up.
        _f.Frames(90); // the load goes on and completes meanwhile
        Assert.True(first.IsDone);
        Assert.Equal(frozen, fill.FillAmount);

        var second = SlowLoad();
        _screen.SetAsyncOperationHandle(second);
        _f.Frames(6);
        Assert.Same(second, _screen.AsyncOperationHandle);
        Assert.Equal(second.PercentComplete, fill.FillAmount);
        // Only about a tenth of the second load has passed, so the bar must drop back from where
        // it froze.
        Assert.True(fill.FillAmount < frozen);
    }
}
