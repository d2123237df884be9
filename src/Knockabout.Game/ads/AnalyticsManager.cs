namespace Knockabout.Game.Ads;

/// <summary>
/// Starts the three outside services of the publisher at launch, one provider each, in this
/// order: attribution, the analytics service, the social SDK.
/// </summary>
public static class AnalyticsManager
{
    private static readonly List<IAnalyticsProvider> _analyticsProviders =
    [
        new AttributionAnalyticsProvider(),
        new AnalyticsServiceProvider(),
        new SocialAnalyticsProvider(),
    ];

    /// <summary>The genre of the settings the services were last started with.</summary>
    public static GameGenre GameGenre { get; private set; }

    /// <summary>The settings the services were last started with (the providers read their keys here); null before.</summary>
    public static VortanSettings? Settings { get; private set; }

    /// <summary>The providers, in the order they are started.</summary>
    public static IReadOnlyList<IAnalyticsProvider> Providers => _analyticsProviders;

    /// <summary>Starts every provider in order with the keys of <paramref name="settings"/>, then takes its genre.</summary>
    public static void Initialize(VortanSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Settings = settings;
        foreach (var provider in _analyticsProviders)
        {
            provider.Initialize();
        }
        GameGenre = settings.gameGenre;
    }
}
