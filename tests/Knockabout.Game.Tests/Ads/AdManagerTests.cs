/*
 * Drives an AdManager through a fake SDK and checks which SDK calls it makes, which callbacks it
 * runs and what it logs. A test creates the manager, ticks one frame, lets the fake finish
 * initializing and then raises SDK events by hand; Initialized does these steps and clears the
 * recorded calls. The fake's ready sets decide whether an ad counts as loaded, and _callbacks
 * records rewards and refreshes in order. Most checks compare whole lists, so an extra, missing or
 * reordered call fails them. Retry waits run on the engine's clock, so they need frames to pass.
 */
using Knockabout.Game.Ads;

namespace Knockabout.Game.Tests.Ads;

public sealed class AdManagerTests : IDisposable
{
    private const string NoLocationRequest = "RequestRewardedVideo r1 ms=none kw=none ud=none lat=99999 lon=99999 customer=none";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the engine, the fake and the
    /// callback list start fresh.
    /// </summary>
    private readonly AdFixture _f = new();
    private readonly FakeAdSdk _sdk = new();
    private readonly List<string> _callbacks = [];

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The frame must come before FinishInitializing, so that the manager has started and hears the
    /// event. Clearing the calls drops the start-up requests, and tests then count from zero.
    /// </summary>
    private AdManager Initialized()
    {
        var manager = _f.CreateManager(_sdk);
        _f.Frames(1);
        _sdk.FinishInitializing();
        _sdk.Calls.Clear();
        return manager;
    }

    /// <summary>
    /// The tag tells the callbacks of several calls apart, as in refreshA and rewardB.
    /// </summary>
    private void ShowRewarded(AdManager manager, string tag = "") =>
        manager.ShowRewarded(() => _callbacks.Add("reward" + tag), () => _callbacks.Add("refresh" + tag));

    [Fact]
    public void OnAdSdkInitialized_SetsUpTheFirstUnits_ThenRequestsInterstitialBannerAndRewarded()
    {
        var manager = _f.CreateManager(_sdk);
        _f.Frames(1);
        Assert.Equal(("", "", ""), (manager.interstitialAdUnitID, manager.rewardedAdUnitID, manager.bannerAdUnitID));

        // The unit ids stay empty until this event, which sets them to the first entry of each
        // list and makes the calls below in that order.
        _sdk.FinishInitializing();

        Assert.Equal(
        [
            "LoadBannerPlugins b1,b2",
            "LoadInterstitialPlugins i1,i2",
            "LoadRewardedVideoPlugins r1,r2",
            "RequestInterstitial i1 kw='' ud=''",
            "RequestBanner b1 BottomCenter 320x50 kw='' ud=''",
            NoLocationRequest,
        ], _sdk.Calls);
        Assert.Equal(("i1", "r1", "b1"), (manager.interstitialAdUnitID, manager.rewardedAdUnitID, manager.bannerAdUnitID));
        // the rewarded request at start-up skips the availability test, so it logs nothing
        Assert.DoesNotContain("Reward video requested", _f.Infos);
    }

    [Fact]
    public void OnAdSdkInitialized_GivesEmptyUnitIds_WhenTheListsAreEmpty()
    {
        // CreateManager fills the lists, so they are emptied here, before the frame and the event
        // that read them.
        var manager = _f.CreateManager(_sdk);
        manager.androidInterstitialAdUnitIds = [];
        manager.androidRewardedAdUnitIds = [];
        manager.androidBannerAdUnitIds = [];
        _f.Frames(1);

        _sdk.FinishInitializing();

        Assert.Equal(("", "", ""), (manager.interstitialAdUnitID, manager.rewardedAdUnitID, manager.bannerAdUnitID));
        // An empty id leaves two spaces in a row in the recorded text. The requests still go out,
        // and the error checked below concerns the banner list.
        Assert.Contains("RequestInterstitial  kw='' ud=''", _sdk.Calls);
        Assert.Contains(_sdk.Calls, c => c.StartsWith("RequestRewardedVideo  ", StringComparison.Ordinal));
        Assert.Single(_f.Errors, e => e.Contains("banner ad unit list is empty"));
    }

    [Fact]
    public void ShowInterstitial_ShowsNothingAndRequestsOnce_WhenNoneIsReady_AndShowsWhenOneIs()
    {
        var manager = Initialized();

        // With nothing ready, the call turns into a request and does not show the ad later by
        // itself; a second call is needed once it has loaded.
        manager.ShowInterstitial();
        Assert.Equal(["RequestInterstitial i1 kw='' ud=''"], _sdk.Calls);

        _sdk.Calls.Clear();
        _sdk.ReadyInterstitials.Add("i1");
        manager.ShowInterstitial();
        Assert.Equal(["ShowInterstitial i1"], _sdk.Calls);
    }

    [Theory]
    [InlineData("shown")]
    [InlineData("dismissed")]
    [InlineData("expired")]
    [InlineData("failed")]
    public void InterstitialEvents_RequestTheNextInterstitialAtOnce(string which)
    {
        Initialized();

        _sdk.RaiseInterstitial(which, "i1");

        Assert.Equal(["RequestInterstitial i1 kw='' ud=''"], _sdk.Calls);
    }

    /// <summary>
    /// The wait is 2 to the power of the failure count, held at 64 s from the sixth: 2, 4, 8, 16,
    /// 32, 64, 64.
    /// </summary>
    [Fact]
    public void RewardedLoadFailures_RetryAfter2_4_8_ThenAfterASuccess16_AndFromTheSixth64()
    {
        var manager = Initialized();
        var waits = new List<double>();
        void FailAndTimeTheRetry()
        {
            var requests = _sdk.Count("RequestRewardedVideo");
            var failedAt = _f.Engine.Time.Time;
            _sdk.RaiseRewardedFailed("r1");
            // 60 × 70 frames are 70 s, just over the longest wait of 64 s. Rounding the measured
            // time below hides the part of a frame by which a retry may come late.
            Assert.True(_f.FramesUntil(() => _sdk.Count("RequestRewardedVideo") > requests, 60 * 70), "no retry came");
            waits.Add(Math.Round(_f.Engine.Time.Time - failedAt));
        }

        FailAndTimeTheRetry();
        FailAndTimeTheRetry();
        FailAndTimeTheRetry();
        _sdk.RaiseRewardedLoaded("r1"); // a success does not reset the counter
        for (var i = 0; i < 4; i++)
        {
            FailAndTimeTheRetry();
        }

        Assert.Equal([2, 4, 8, 16, 32, 64, 64], waits);
        // The counter goes on past the sixth failure; only the wait stops growing.
        Assert.Equal(7, manager.rewardRetryAttempt);
        // Seven lines for seven retries, as the start-up request logs none.
        Assert.Equal(7, _f.Infos.Count(m => m == "Reward video requested"));
        Assert.Equal(7, _f.Infos.Count(m => m == "Reward video load is failed"));
        Assert.Contains("Loaded Reward Event r1", _f.Infos);
    }

    [Fact]
    public void RewardedRetry_WaitsGameTime_SoSlowMotionStretchesIt()
    {
        Initialized();
        // At half speed the first wait of 2 s of game time takes 4 s of unscaled time, well within
        // the 600 frames allowed.
        _f.Engine.Time.TimeScale = 0.5f;
        var start = _f.Engine.Time.UnscaledTime;

        _sdk.RaiseRewardedFailed("r1");

        Assert.True(_f.FramesUntil(() => _sdk.Count("RequestRewardedVideo") == 1, 600));
        Assert.Equal(4, Math.Round(_f.Engine.Time.UnscaledTime - start));
    }

    [Fact]
    public void RewardedFailure_RefreshesTheButton_WithoutReward()
    {
        var manager = Initialized();
        // No video is ready, so this call only sends a request and stores the callbacks, which the
        // failure then finds.
        ShowRewarded(manager);

        _sdk.RaiseRewardedFailed("r1");

        Assert.Equal(["refresh"], _callbacks);
    }

    [Fact]
    public void ShowRewarded_ShowsWhenLoaded_ElseRequests_AndAClosedVideoOnlyRefreshes()
    {
        var manager = Initialized();

        ShowRewarded(manager);
        Assert.Equal([NoLocationRequest], _sdk.Calls);

        _sdk.Calls.Clear();
        _sdk.ReadyRewarded.Add("r1");
        Assert.True(manager.IsRewardedVideoReady);
        ShowRewarded(manager);
        Assert.Equal(["ShowRewardedVideo r1 data=none"], _sdk.Calls);

        // Emptied before the close, so the manager finds no loaded video when it asks for the next
        // one.
        _sdk.ReadyRewarded.Clear();
        _sdk.RaiseRewardedClosed("r1");
        Assert.Equal(["refresh"], _callbacks);
        Assert.Equal(1, _sdk.Count("RequestRewardedVideo"));
        Assert.DoesNotContain("Shown Reward Event", _f.Infos);
    }

    [Fact]
    public void WatchedRewarded_CallsTheRewardOnce_BeforeTheRefresh()
    {
        var manager = Initialized();
        _sdk.ReadyRewarded.Add("r1");
        ShowRewarded(manager);

        // The reward event runs the reward and then a refresh, and the close runs a second
        // refresh. A refresh callback must therefore cope with running twice for one video.
        _sdk.RaiseReward("r1");
        _sdk.RaiseRewardedClosed("r1");

        Assert.Equal(["reward", "refresh", "refresh"], _callbacks);
        Assert.Contains("Shown Reward Event", _f.Infos);
    }

    [Fact]
    public void LaterShowRewarded_ReplacesTheCallbacks_EarlierOnesServeUntilThen()
    {
        // Callbacks are kept after use: A's refresh runs on the close, and B's pair takes over
        // only at the next ShowRewarded.
        var manager = Initialized();
        ShowRewarded(manager, "A");
        _sdk.RaiseRewardedClosed("r1");
        ShowRewarded(manager, "B");
        _sdk.RaiseReward("r1");

        Assert.Equal(["refreshA", "rewardB", "refreshB"], _callbacks);
    }

    [Fact]
    public void RewardedExpiry_RequestsTwice_AndRefreshesOnce()
    {
        var manager = Initialized();
        ShowRewarded(manager);
        // Drops the request made by ShowRewarded, so the two calls checked below come from the
        // expiry alone.
        _sdk.Calls.Clear();

        _sdk.RaiseRewardedExpired("r1");

        Assert.Equal([NoLocationRequest, NoLocationRequest], _sdk.Calls);
        Assert.Equal(["refresh"], _callbacks);
    }

    [Fact]
    public void LeavingTheApplication_CountsAsClosed()
    {
        var manager = Initialized();
        ShowRewarded(manager);
        _sdk.Calls.Clear();

        // Has the same result as a close: one new request and one refresh, with no reward.
        _sdk.RaiseRewardedLeaving("r1");

        Assert.Equal([NoLocationRequest], _sdk.Calls);
        Assert.Equal(["refresh"], _callbacks);
    }

    [Fact]
    public void RequestRewardedVideo_DoesNothing_WhenOneIsLoaded_ElseRequestsAndLogs()
    {
        var manager = Initialized();
        _sdk.ReadyRewarded.Add("r1");
        // A loaded video stops the request before anything reaches the SDK.
        manager.RequestRewardedVideo();
        Assert.Empty(_sdk.Calls);

        _sdk.ReadyRewarded.Clear();
        manager.RequestRewardedVideo();
        Assert.Equal([NoLocationRequest], _sdk.Calls);
        Assert.Contains("Reward video requested", _f.Infos);
    }

    [Fact]
    public void ShowBanner_ShowsTheBannerUnit()
    {
        var manager = Initialized();

        manager.ShowBanner();

        Assert.Equal(["ShowBanner b1 True"], _sdk.Calls);
    }

    [Fact]
    public void DisabledManager_IgnoresSdkEvents_UntilEnabledAgain()
    {
        var manager = Initialized();
        ShowRewarded(manager);
        _sdk.Calls.Clear();

        // Events raised while the manager is disabled are lost, not queued. The stored callbacks
        // survive, so a reward raised after enabling still reaches them.
        manager.Enabled = false;
        _sdk.RaiseReward("r1");
        _sdk.RaiseInterstitial("shown", "i1");
        Assert.Empty(_callbacks);
        Assert.Empty(_sdk.Calls);

        manager.Enabled = true;
        _sdk.RaiseReward("r1");
        Assert.Equal(["reward", "refresh"], _callbacks);
    }

    [Fact]
    public void SecondManager_DestroysItself_AndTheFirstStaysSharedAcrossSceneLoads()
    {
        var first = _f.CreateManager(_sdk, "First");
        // This frame lets the first manager claim the shared instance before the second one
        // exists.
        _f.Frames(1);
        var second = _f.CreateManager(_sdk, "Second");
        _f.Frames(1);

        Assert.Same(first, AdManager.instance);
        Assert.True(second.IsDestroyed);
        // Both managers were given the same fake, so a count of one shows that only the first
        // subscribed.
        Assert.Equal(1, _sdk.SubscriberCount); // the second never listened

        _f.Engine.Scenes.LoadSingle("Next");
        _f.Frames(1);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, AdManager.instance);
    }

    [Fact]
    public void ManagerOfAnEarlierEngine_DoesNotKeepTheNewRunsManagerOut()
    {
        // The fixture in _f was built before this one, so its clearing of the shared instance is
        // already over. The stale manager is thus still in place when the new one starts and has
        // to be replaced.
        using var earlier = new AdFixture();
        var stale = earlier.CreateManager(new FakeAdSdk());
        earlier.Frames(1);
        Assert.Same(stale, AdManager.instance);

        var current = _f.CreateManager(_sdk);
        _f.Frames(1);

        Assert.Same(current, AdManager.instance);
        Assert.False(current.IsDestroyed);
    }
}
