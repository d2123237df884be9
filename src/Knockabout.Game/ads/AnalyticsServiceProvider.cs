namespace Knockabout.Game.Ads;

/// <summary>
/// Starts the analytics SDK: its build version for all platforms becomes the app's version, it is
/// initialised with the settings' keys of this build, and then it takes the ad-impression data of
/// the ad-mediation SDK.
/// </summary>
public sealed class AnalyticsServiceProvider : IAnalyticsProvider
{
    /// <summary>The app's version string: the game assembly's version, three parts ("1.0.0").</summary>
    public static string AppVersion { get; } = typeof(AnalyticsServiceProvider).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    /// <inheritdoc />
    public void Initialize()
    {
        if (AnalyticsSdk.Current is not IAnalyticsStartup sdk)
        {
            return;
        }
        var settings = AnalyticsManager.Settings;
        sdk.SetBuildVersion(AppVersion);
        sdk.Initialize(settings?.analyticsAndroidGameKey ?? "", settings?.analyticsAndroidSecretKey ?? "");
        var adSdk = AdManager.instance is { IsDestroyed: false } manager ? manager.Sdk : null;
        if (adSdk != null)
        {
            sdk.ForwardAdImpressions(adSdk);
        }
    }
}
