using Knockabout.Platform.Scene;

namespace Knockabout.Game.Ads;

/// <summary>The ad manager's shared instance; its ad handling arrives with the ad stand-in.</summary>
public sealed class AdManager : Component
{
    /// <summary>Callback of a rewarded video: no arguments, no result.</summary>
    public delegate void RewardFunc();

    /// <summary>The shared instance.</summary>
    public static AdManager? instance;

    /// <summary>Reward callback of the last <see cref="ShowRewarded"/> call; empty until the first.</summary>
    public RewardFunc? GetReward;

    /// <summary>Refresh callback of the last <see cref="ShowRewarded"/> call.</summary>
    public RewardFunc? RefreshButton;

    /// <summary>Whether a rewarded video is loaded; with no ad SDK yet it is whatever was set.</summary>
    public bool IsRewardedVideoReady { get; set; }

    /// <summary>Shows the banner.</summary>
    public void ShowBanner()
    {
    }

    /// <summary>Shows an interstitial when one is ready.</summary>
    public void ShowInterstitial()
    {
    }

    /// <summary>Keeps the two callbacks of a rewarded video; the video itself arrives with the ad SDK.</summary>
    public void ShowRewarded(RewardFunc getFunc, RewardFunc refreshFunc)
    {
        GetReward = getFunc;
        RefreshButton = refreshFunc;
    }

    /// <summary>Asks for a rewarded video when none is loaded.</summary>
    public void RequestRewardedVideo()
    {
    }
}
