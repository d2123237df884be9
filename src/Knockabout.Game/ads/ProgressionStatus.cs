namespace Knockabout.Game.Ads;

/// <summary>The status of an analytics progression event.</summary>
public enum ProgressionStatus
{
    /// <summary>A progression (a level, a purchase) started.</summary>
    Start,

    /// <summary>It was completed.</summary>
    Complete,

    /// <summary>It failed.</summary>
    Fail,
}
