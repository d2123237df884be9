using Knockabout.Platform.Logging;

namespace Knockabout.Game.Ads;

/// <summary>
/// The attribution SDK of a local run: it logs each connect and counts the ad impressions it
/// receives, keeping the last one's JSON.
/// </summary>
public sealed class LocalAttributionSdk : IAttributionSdk
{
    private readonly Log _log;
    private IAdSdk? _subscribed;

    /// <summary>Logs to <paramref name="log"/>.</summary>
    public LocalAttributionSdk(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <inheritdoc />
    public int ConnectCount { get; private set; }

    /// <summary>Number of ad impressions received.</summary>
    public int ImpressionCount { get; private set; }

    /// <summary>The JSON of the last impression received, or null.</summary>
    public string? LastImpressionJson { get; private set; }

    /// <inheritdoc />
    public void Connect(string apiKey)
    {
        if (!VortanSettings.IsValidAttributionApiKey(apiKey))
        {
            _log.Error($"[Attribution] The API key '{apiKey}' is not 32 capital letters and digits; not connected");
            return;
        }
        ConnectCount++;
        // only the key's start: enough to tell builds apart in a log
        _log.Info($"[Attribution] Connected with key {apiKey[..4]}… (connect {ConnectCount})");
    }

    /// <inheritdoc />
    public void SubscribeToAdImpressions(IAdSdk adSdk)
    {
        ArgumentNullException.ThrowIfNull(adSdk);
        if (_subscribed == adSdk)
        {
            _log.Info("[Attribution] Already subscribed to the ad impressions");
            return;
        }
        if (_subscribed != null)
        {
            _subscribed.ImpressionTracked -= OnImpression;
        }
        _subscribed = adSdk;
        adSdk.ImpressionTracked += OnImpression;
    }

    private void OnImpression(AdImpression impression)
    {
        ImpressionCount++;
        LastImpressionJson = impression.Json;
    }
}
