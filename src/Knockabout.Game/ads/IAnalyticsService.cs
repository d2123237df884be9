namespace Knockabout.Game.Ads;

/// <summary>The analytics service's in-game calls: progression events and ad events.</summary>
public interface IAnalyticsService
{
    /// <summary>A progression event: <paramref name="status"/> of the progression named <paramref name="progression"/> ("level1", "BuyingSkin").</summary>
    void AddProgressionEvent(ProgressionStatus status, string progression);

    /// <summary>An ad event: <paramref name="action"/> on an ad of <paramref name="adType"/> from network <paramref name="adSdkName"/> at <paramref name="placement"/>.</summary>
    void AddAdEvent(AdAction action, AdType adType, string adSdkName, string placement);
}
