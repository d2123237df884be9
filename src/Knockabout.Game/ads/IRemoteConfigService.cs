namespace Knockabout.Game.Ads;

/// <summary>The analytics service's remote configuration: string values by key, available once downloaded.</summary>
public interface IRemoteConfigService
{
    /// <summary>Whether the remote configuration has arrived.</summary>
    bool IsReady { get; }

    /// <summary>The value of <paramref name="key"/>, or <paramref name="defaultValue"/> when the configuration lacks it or is not ready.</summary>
    string GetValue(string key, string defaultValue);

    /// <summary>The whole configuration as text (a compact JSON object of strings); empty before it is ready.</summary>
    string GetContent();
}
