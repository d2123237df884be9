namespace Knockabout.Game.Ads;

/// <summary>The analytics SDK of this run, as game code reaches it: <c>AnalyticsSdk.Current?.AddProgressionEvent(...)</c>.</summary>
/// <remarks>Each <see cref="GameHost"/> sets it to its own service when it is made.</remarks>
public static class AnalyticsSdk
{
    /// <summary>The analytics service of the current run, or null outside a run.</summary>
    public static IAnalyticsService? Current { get; set; }
}
