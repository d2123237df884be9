namespace Knockabout.Game.Ads;

/// <summary>Starts the attribution SDK: it connects through <see cref="AttributionWrapper"/>.</summary>
public sealed class AttributionAnalyticsProvider : IAnalyticsProvider
{
    /// <inheritdoc />
    public void Initialize() => AttributionWrapper.AttributionConnect();
}
