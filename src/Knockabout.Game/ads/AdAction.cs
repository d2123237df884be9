namespace Knockabout.Game.Ads;

/// <summary>What happened to an advertisement, for an analytics ad event.</summary>
public enum AdAction
{
    /// <summary>The ad was shown.</summary>
    Show,

    /// <summary>A rewarded video was watched to its reward.</summary>
    RewardReceived,

    /// <summary>The ad was clicked.</summary>
    Clicked,

    /// <summary>The ad could not be shown.</summary>
    FailedShow,
}
