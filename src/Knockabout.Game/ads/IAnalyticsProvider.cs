namespace Knockabout.Game.Ads;

/// <summary>One outside service the analytics manager starts at launch.</summary>
public interface IAnalyticsProvider
{
    /// <summary>Starts the service.</summary>
    void Initialize();
}
