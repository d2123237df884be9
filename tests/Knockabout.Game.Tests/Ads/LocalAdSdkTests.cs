/*
 * Runs the ad manager against the local ad SDK in a stepped engine and checks what the player and
 * the game would see: overlays, time scale, callbacks and reloads. Each test picks an ad mode
 * through the fixture, steps frames until an ad is ready, shows it through the manager and then
 * inspects the SDK's overlay or banner. Instant ads close by themselves, Never fails each load,
 * and Normal ads have delays and are closed by clicks. The reward and refresh callbacks land in
 * one shared list, so their order can be compared as well as their number.
 */
using System.Numerics;
using Knockabout.Game.Ads;
using Knockabout.Platform.UI;

namespace Knockabout.Game.Tests.Ads;

public sealed class LocalAdSdkTests : IDisposable
{
    private readonly AdFixture _f = new();
    private readonly List<string> _callbacks = [];

    public void Dispose() => _f.Dispose();

    private void ShowRewarded(AdManager manager) =>
        manager.ShowRewarded(() => _callbacks.Add("reward"), () => _callbacks.Add("refresh"));

    /// <summary>
    /// Presses and releases at the centre of the target through the engine's pointer input, so
    /// whatever lies on top there gets the click, not necessarily the target. Frames are stepped
    /// after the press and after the release so that the UI sees both states.
    /// </summary>
    private void Click(RectTransform target)
    {
        var centre = target.GetScreenRect().Center;
        _f.Engine.Input.SetPointer(true, centre);
        _f.Frames(3);
        _f.Engine.Input.SetPointer(false, centre);
        _f.Frames(2);
    }

    [Fact]
    public void Instant_LoadsAtOnce_ClosesTheVideoAfterAFrame_AndGrantsItsReward()
    {
        var (manager, sdk) = _f.CreateLocal(AdMode.Instant);
        Assert.True(_f.FramesUntil(() => manager.IsRewardedVideoReady, 5), "instant ads load within a few frames");
        // A value other than 1 shows that closing the ad restores the scale that was in force
        // before it, not a fixed 1.
        _f.Engine.Time.TimeScale = 0.3f; // slow motion when the video starts

        ShowRewarded(manager);
        Assert.NotNull(sdk.Overlay);
        Assert.Equal(0f, _f.Engine.Time.TimeScale);
        _f.Frames(2);

        Assert.Null(sdk.Overlay);
        // A rewarded view refreshes twice, after the reward, while a view closed early refreshes
        // once, as the Normal test below shows.
        Assert.Equal(["reward", "refresh", "refresh"], _callbacks);
        Assert.Equal(0.3f, _f.Engine.Time.TimeScale);
        Assert.True(_f.FramesUntil(() => manager.IsRewardedVideoReady, 5), "the next video is loaded after the close");
    }

    [Fact]
    public void Never_FailsEveryLoad()
    {
        var (manager, sdk) = _f.CreateLocal(AdMode.Never);

        // At sixty frames a second this is four seconds, long enough for the first load to fail
        // and at least one retry to be counted.
        _f.Frames(60 * 4);

        Assert.True(sdk.IsInitialized);
        Assert.False(manager.IsRewardedVideoReady);
        Assert.False(sdk.IsInterstitialReady(manager.interstitialAdUnitID));
        Assert.True(manager.rewardRetryAttempt >= 1);
        Assert.Contains("Reward video load is failed", _f.Infos);
        // With nothing loaded the show must not open an overlay.
        manager.ShowInterstitial();
        Assert.Null(sdk.Overlay);
    }

    [Fact]
    public void Normal_TakesItsDelays_AndFillsFromTheSeededSource()
    {
        // Builds a separate fixture for each call, so the two runs with seed 7 share no random
        // state and have to give the same outcomes in the same order.
        static List<bool> Fills(int seed)
        {
            using var f = new AdFixture(seed);
            var (manager, sdk) = f.CreateLocal(AdMode.Normal, s => s.fillRate = 0.5f);
            var results = new List<bool>();
            sdk.InterstitialLoaded += _ => results.Add(true);
            sdk.InterstitialLoadFailed += (_, _) => results.Add(false);
            f.Frames(60 * 12);
            return results;
        }

        var a = Fills(7);
        Assert.Equal(a, Fills(7));
        // 0.5 s to initialise, then a second per load: about one outcome a second while failing
        Assert.InRange(a.Count, 1, 12);
        Assert.Contains(true, a);
    }

    [Fact]
    public void Requests_Fail_BeforeInitialisation_AndForUnitsNotSetUp()
    {
        // Starting is held back so that the first request reaches an SDK that is not initialised
        // yet.
        var (_, sdk) = _f.CreateLocal(AdMode.Instant, s => s.initializeOnStart = false);
        var failures = new List<string>();
        // The handler hears failures of the manager's requests too, so the exact list at the end
        // also requires that the manager caused none in these frames.
        sdk.RewardedVideoLoadFailed += (id, error) => failures.Add($"{id}: {error}");
        _f.Frames(1);

        sdk.RequestRewardedVideo("r1", null, null, null, 99999, 99999, null);
        _f.Frames(1);
        sdk.Initialize();
        _f.Frames(1);
        sdk.RequestRewardedVideo("unknown", null, null, null, 99999, 99999, null);
        _f.Frames(1);

        Assert.Equal(["r1: The ad SDK is not initialized", "unknown: The ad unit unknown was not set up"], failures);
    }

    [Fact]
    public void NormalInterstitial_BlocksTouches_PausesTheGame_AndClosesWithItsControlAfterADelay()
    {
        var (manager, sdk) = _f.CreateLocal(AdMode.Normal, s => s.fillRate = 1f);
        // a game screen below with a full-screen button
        var below = _f.Engine.CreateObject("GameScreen");
        below.AddComponent<RectTransform>();
        below.AddComponent<Canvas>().SortOrder = 10;
        var buttonObject = below.CreateChild("Button");
        buttonObject.AddComponent<RectTransform>().Stretch();
        buttonObject.AddComponent<Image>();
        var pressed = 0;
        buttonObject.AddComponent<Button>().OnClick.AddListener(() => pressed++);
        Assert.True(_f.FramesUntil(() => sdk.IsInterstitialReady("i1"), 180));

        manager.ShowInterstitial();
        var overlay = sdk.Overlay!;
        Assert.NotNull(overlay);
        var shownAt = _f.Engine.Time.Time;
        // The canvas centre lies on the stretched button, so without the overlay this click would
        // press it.
        Click(below.GetComponent<RectTransform>()!);
        Assert.Equal(0, pressed);
        var hits = new List<RaycastResult>();
        // A point near the corner shows that the overlay covers the screen to its edges, not just
        // the middle.
        _f.Engine.Ui.RaycastAll(new Vector2(5f, 5f), hits);
        Assert.Equal(LocalAdSdk.OverlaySortOrder, hits[0].Canvas.SortOrder);
        Assert.False(overlay.IsCloseAvailable);

        // the close control comes after 1.5 s of real time, while the game's clock stands still
        Assert.True(_f.FramesUntil(() => overlay.IsCloseAvailable, 120));
        Assert.InRange(overlay.Elapsed, 1.5f, 1.6f);
        // The scaled clock has not moved since the ad opened, although Elapsed has passed 1.5
        // seconds.
        Assert.Equal(shownAt, _f.Engine.Time.Time);
        Click(overlay.CloseButton!.RectTransform);

        Assert.Null(sdk.Overlay);
        Assert.True(overlay.IsDestroyed);
        Assert.Equal(1f, _f.Engine.Time.TimeScale);
        // The same click now counts, which proves that the earlier one was blocked and did not
        // simply miss the button.
        Click(below.GetComponent<RectTransform>()!);
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void NormalRewarded_ClosedEarly_GrantsNothing_WatchedToTheEnd_GrantsOnClaim()
    {
        var (manager, sdk) = _f.CreateLocal(AdMode.Normal, s =>
        {
            s.fillRate = 1f;
            s.rewardedVideoSeconds = 3f;
        });
        Assert.True(_f.FramesUntil(() => manager.IsRewardedVideoReady, 180));

        ShowRewarded(manager);
        var early = sdk.Overlay!;
        // Half a second at sixty frames a second: the video can already be closed, but is far from
        // its 3 seconds, so the claim button is still hidden.
        _f.Frames(30);
        Assert.True(early.IsCloseAvailable);
        Assert.False(early.ClaimButton!.SceneObject.ActiveSelf);
        Click(early.CloseButton!.RectTransform);
        Assert.Null(sdk.Overlay);
        Assert.Equal(["refresh"], _callbacks);

        Assert.True(_f.FramesUntil(() => manager.IsRewardedVideoReady, 180));
        // Drops the refresh of the first view so that the list compared below belongs to the
        // second one.
        _callbacks.Clear();
        ShowRewarded(manager);
        var watched = sdk.Overlay!;
        Assert.True(_f.FramesUntil(() => watched.ClaimButton!.SceneObject.ActiveSelf, 60 * 4));
        Assert.InRange(watched.Elapsed, 3f, 3.1f);
        Assert.Equal(1f, watched.ProgressFill!.FillAmount);
        Assert.Empty(_callbacks); // nothing until the player closes it
        Click(watched.ClaimButton!.RectTransform);

        Assert.Equal(["reward", "refresh", "refresh"], _callbacks);
        Assert.Equal(1f, _f.Engine.Time.TimeScale);
    }

    [Fact]
    public void ExpiredVideo_IsDropped_AndTheManagerRequestsAnother()
    {
        var (manager, sdk) = _f.CreateLocal(AdMode.Instant, s => s.expirySeconds = 1f);
        var expired = 0;
        sdk.RewardedVideoExpired += _ => expired++;
        Assert.True(_f.FramesUntil(() => manager.IsRewardedVideoReady, 5));

        Assert.True(_f.FramesUntil(() => expired == 1, 90));
        // Checked on the very frame the expiry was seen, before the replacement has had time to
        // load.
        Assert.False(manager.IsRewardedVideoReady);
        Assert.True(_f.FramesUntil(() => manager.IsRewardedVideoReady, 5), "a new video is loaded after the expiry");
    }

    [Fact]
    public void Banner_AppearsAtTheBottomCentreOnceLoaded_AndReportsOneImpression()
    {
        var (manager, sdk) = _f.CreateLocal(AdMode.Normal, s => s.fillRate = 1f);
        var impressions = new List<AdImpression>();
        sdk.ImpressionTracked += impressions.Add;
        Assert.True(_f.FramesUntil(() => sdk.IsInitialized, 60));

        manager.ShowBanner();
        // The show only starts the request; the banner object appears once the load has succeeded.
        Assert.Null(sdk.Banner);
        Assert.True(_f.FramesUntil(() => sdk.Banner != null, 90));
        _f.Frames(1);

        var strip = sdk.Banner!.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(270f, strip.Center.X, 0.5f);
        Assert.InRange(strip.YMax, 940f, 960f);
        // 320 / 50 is 6.4, and the range leaves room for scaling and rounding.
        Assert.InRange(strip.Width / strip.Height, 5.5f, 7f); // a 320 × 50 strip
        Assert.Single(impressions);
        Assert.Equal(AdType.Banner, impressions[0].AdType);
        Assert.Contains("\"adUnitId\":\"b1\"", impressions[0].Json);
    }
}
