namespace Knockabout.Game.Ads;

/// <summary>Starts the social SDK with the settings' application ID and no callbacks.</summary>
public sealed class SocialAnalyticsProvider : IAnalyticsProvider
{
    /// <inheritdoc />
    public void Initialize() => SocialSdk.Current?.Initialize(AnalyticsManager.Settings?.socialAppId ?? "");
}
