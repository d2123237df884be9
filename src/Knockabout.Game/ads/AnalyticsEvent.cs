namespace Knockabout.Game.Ads;

/// <summary>One event as the local analytics service recorded it.</summary>
/// <param name="Time">Game time in seconds when it was sent.</param>
/// <param name="Category">"progression" or "ad".</param>
/// <param name="Action">The progression status or the ad action, in snake case ("start", "reward_received").</param>
/// <param name="Name">The progression name ("level1") or the ad placement ("FreeCoins").</param>
/// <param name="AdType">The ad format in snake case ("rewarded_video"), for ad events.</param>
/// <param name="AdSdkName">The ad network, for ad events.</param>
public sealed record AnalyticsEvent(double Time, string Category, string Action, string Name, string? AdType = null, string? AdSdkName = null);
