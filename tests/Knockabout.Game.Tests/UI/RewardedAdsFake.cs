using Knockabout.Game.Ads;
using Knockabout.Game.Tests.Core;

namespace Knockabout.Game.Tests.UI;

/// <summary>
/// Stands in for the ad network of a rewarded video: an ad manager as the shared instance,
/// whether a video is ready, and the two ends of a shown video (watched to its reward, or
/// closed early), called back the way the ad manager calls its screens. It also records the
/// analytics ad events. Everything the tests know of the ad manager's inside is in here.
/// </summary>
internal sealed class RewardedAdsFake : IAnalyticsService, IDisposable
{
    private readonly IAnalyticsService? _previous;
    private readonly AdManager _manager;

    public RewardedAdsFake(GameFixture g)
    {
        _manager = g.Host.Engine.CreateObject("AdManager").AddComponent<AdManager>();
        AdManager.instance = _manager;
        _previous = AnalyticsSdk.Current;
        AnalyticsSdk.Current = this;
        Ready = true;
    }

    /// <summary>"Action:Placement" of every ad event, in order.</summary>
    public List<string> AdEvents { get; } = [];

    /// <summary>Whether the network has a video to show.</summary>
    public bool Ready
    {
        get => _manager.IsRewardedVideoReady;
        set => _manager.IsRewardedVideoReady = value;
    }

    /// <summary>True while a shown video has not ended yet.</summary>
    public bool Showing => _manager.GetReward != null;

    /// <summary>The video is watched to the end: the reward, then the refresh.</summary>
    public void WatchToReward()
    {
        var (reward, refresh) = TakeShown();
        reward?.Invoke();
        refresh?.Invoke();
    }

    /// <summary>The video is closed before its reward: only the refresh.</summary>
    public void CloseEarly() => TakeShown().Refresh?.Invoke();

    public void AddProgressionEvent(ProgressionStatus status, string progression) => _previous?.AddProgressionEvent(status, progression);

    public void AddAdEvent(AdAction action, AdType adType, string adSdkName, string placement)
    {
        Assert.Equal(AdType.RewardedVideo, adType);
        Assert.Equal("mopub", adSdkName);
        AdEvents.Add($"{action}:{placement}");
    }

    public void Dispose()
    {
        AdManager.instance = null;
        AnalyticsSdk.Current = _previous;
    }

    private (AdManager.RewardFunc? Reward, AdManager.RewardFunc? Refresh) TakeShown()
    {
        Assert.True(Showing, "no rewarded video was shown");
        var shown = (_manager.GetReward, _manager.RefreshButton);
        _manager.GetReward = null;
        _manager.RefreshButton = null;
        return shown;
    }
}
