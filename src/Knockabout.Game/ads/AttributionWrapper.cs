namespace Knockabout.Game.Ads;

/// <summary>The game's door to the attribution SDK: connects it at launch and again on every return from the background.</summary>
public static class AttributionWrapper
{
    /// <summary>Connects the attribution SDK.</summary>
    public static void Initialize() => AttributionConnect();

    /// <summary>
    /// Asks the attribution SDK's shared instance for the settings' API key to connect (which
    /// starts or refreshes its tracking), and lets it take the ad-mediation SDK's impressions.
    /// </summary>
    public static void AttributionConnect()
    {
        var sdk = AttributionSdk.Current;
        if (sdk == null)
        {
            return;
        }
        sdk.Connect(AnalyticsManager.Settings?.attributionApiKey ?? "");
        var adSdk = AdManager.instance is { IsDestroyed: false } manager ? manager.Sdk : null;
        if (adSdk != null)
        {
            sdk.SubscribeToAdImpressions(adSdk);
        }
    }
}
