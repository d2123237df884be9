namespace Knockabout.Game.Ads;

/// <summary>The set-up calls of the analytics SDK that the publisher start-up makes once at launch.</summary>
public interface IAnalyticsStartup
{
    /// <summary>The build version reported with every event; empty until set.</summary>
    string BuildVersion { get; }

    /// <summary>Whether <see cref="Initialize"/> has run.</summary>
    bool IsInitialized { get; }

    /// <summary>Sets the build version for all platforms.</summary>
    void SetBuildVersion(string version);

    /// <summary>Initialises the SDK with the game's keys.</summary>
    void Initialize(string gameKey, string secretKey);

    /// <summary>Turns on the forwarding of <paramref name="adSdk"/>'s ad impressions into the analytics.</summary>
    void ForwardAdImpressions(IAdSdk adSdk);
}
