using Knockabout.Game.Ads;
using Knockabout.Game.Tests.Ads;
using Knockabout.Game.Tests.Core;

namespace Knockabout.Game.Tests.UI;

/// <summary>
/// The game's ad manager on an ad network the test drives: whether a rewarded video is ready,
/// and how a shown video ends (watched to its reward, or closed early), raised as the network's
/// events so the manager calls the screen back its own way. It also records the analytics ad
/// events.
/// </summary>
internal sealed class RewardedAdsFake : IAnalyticsService, IDisposable
{
    private const string Unit = "r1";
    private readonly FakeAdSdk _sdk = new();
    private readonly RecordingAnalytics _analytics;
    private readonly AdManager? _previousManager;

    public RewardedAdsFake(GameFixture g)
    {
        // this manager becomes the shared one for the test, in place of the run's own
        _previousManager = AdManager.instance;
        AdManager.instance = null;
        using (g.Host.Engine.HoldCreation())
        {
            var manager = g.Host.Engine.CreateObject("TestAdManager").AddComponent<AdManager>();
            manager.Sdk = _sdk;
            manager.androidBannerAdUnitIds = ["b1"];
            manager.androidInterstitialAdUnitIds = ["i1"];
            manager.androidRewardedAdUnitIds = [Unit];
        }
        _sdk.FinishInitializing();
        Assert.Equal(Unit, AdManager.instance!.rewardedAdUnitID);
        Ready = true;
        _analytics = g.Analytics;
        _analytics.Also = this;
    }

    /// <summary>"Action:Placement" of every ad event, in order.</summary>
    public List<string> AdEvents { get; } = [];

    /// <summary>Whether the network has a rewarded video to show.</summary>
    public bool Ready
    {
        get => _sdk.ReadyRewarded.Contains(Unit);
        set
        {
            if (value)
            {
                _sdk.ReadyRewarded.Add(Unit);
            }
            else
            {
                _sdk.ReadyRewarded.Remove(Unit);
            }
        }
    }

    /// <summary>How many rewarded videos the network was asked to show.</summary>
    public int VideosShown => _sdk.Count("ShowRewardedVideo");

    /// <summary>The video is watched to the end.</summary>
    public void WatchToReward() => _sdk.RaiseReward(Unit);

    /// <summary>The video is closed before its reward.</summary>
    public void CloseEarly() => _sdk.RaiseRewardedClosed(Unit);

    /// <summary>No ad manager at all.</summary>
    public void RemoveManager() => AdManager.instance = null;

    public void AddProgressionEvent(ProgressionStatus status, string progression)
    {
    }

    public void AddAdEvent(AdAction action, AdType adType, string adSdkName, string placement)
    {
        Assert.Equal(AdType.RewardedVideo, adType);
        Assert.Equal("mopub", adSdkName);
        AdEvents.Add($"{action}:{placement}");
    }

    public void Dispose()
    {
        AdManager.instance = _previousManager;
        _analytics.Also = null;
    }
}
