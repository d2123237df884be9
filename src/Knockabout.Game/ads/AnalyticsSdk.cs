namespace Knockabout.Game.Ads;

/// <summary>The analytics service of the run, as the game's code reaches it.</summary>
public static class AnalyticsSdk
{
    /// <summary>The service events go to; null drops them.</summary>
    public static IAnalyticsService? Current { get; set; }
}
