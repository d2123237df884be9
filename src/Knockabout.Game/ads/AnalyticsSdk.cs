using Vortan;

namespace Knockabout.Game.Ads;

/// <summary>The analytics SDK of this run, as game code reaches it: <c>AnalyticsSdk.Current?.AddProgressionEvent(...)</c>.</summary>
/// <remarks>Each <see cref="GameHost"/> sets it to its own service when it is made; it is kept in that game's
/// engine (see <see cref="Knockabout.Platform.Engine.Running"/>), so each game sees its own.</remarks>
public static class AnalyticsSdk
{
    /// <summary>The analytics service of the current run, or null outside a run.</summary>
    public static IAnalyticsService? Current { get => GameSlot<IAnalyticsService>.Value; set => GameSlot<IAnalyticsService>.Value = value; }
}
