namespace Knockabout.Game.Ads;

/// <summary>The attribution SDK: connects with the build's API key, and takes the ad-mediation SDK's impressions.</summary>
public interface IAttributionSdk
{
    /// <summary>How often it has connected in this run.</summary>
    int ConnectCount { get; }

    /// <summary>Connects the shared instance for <paramref name="apiKey"/> (starts or refreshes its tracking).</summary>
    void Connect(string apiKey);

    /// <summary>Receives each impression of <paramref name="adSdk"/> as JSON text; a repeated subscription is ignored.</summary>
    void SubscribeToAdImpressions(IAdSdk adSdk);
}
