using Knockabout.Platform.Scene;

namespace Knockabout.Game.Ads;

/// <summary>The ad manager's shared instance; its ad handling arrives with the ad stand-in.</summary>
public sealed class AdManager : Component
{
    /// <summary>The shared instance.</summary>
    public static AdManager? instance;

    /// <summary>Shows the banner.</summary>
    public void ShowBanner()
    {
    }

    /// <summary>Shows an interstitial when one is ready.</summary>
    public void ShowInterstitial()
    {
    }
}
