namespace Knockabout.Game.Ads;

/// <summary>The format of an advertisement, for an analytics ad event.</summary>
public enum AdType
{
    /// <summary>A rewarded video.</summary>
    RewardedVideo,

    /// <summary>A full-screen interstitial.</summary>
    Interstitial,

    /// <summary>A banner.</summary>
    Banner,
}
