using Knockabout.Platform.Scene;

namespace Knockabout.Game.Ads;

/// <summary>The ad manager's shared instance; its ad handling arrives with the ad stand-in.</summary>
public sealed class AdManager : Component
{
    /// <summary>A reward or refresh callback of a rewarded video.</summary>
    public delegate void RewardFunc();

    /// <summary>The shared instance.</summary>
    public static AdManager? instance;

    /// <summary>Whether a rewarded video is loaded and can be shown.</summary>
    public bool IsRewardedVideoReady { get; }

    /// <summary>Shows the banner.</summary>
    public void ShowBanner()
    {
    }

    /// <summary>Shows an interstitial when one is ready.</summary>
    public void ShowInterstitial()
    {
    }

    /// <summary>Shows a rewarded video; <paramref name="getFunc"/> grants the reward, <paramref name="refreshFunc"/> refreshes the caller's button.</summary>
    public void ShowRewarded(RewardFunc getFunc, RewardFunc refreshFunc)
    {
    }

    /// <summary>Requests a rewarded video when none is loaded.</summary>
    public void RequestRewardedVideo()
    {
    }
}
