using Vortan;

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

    /// <summary>The genre of the settings the running game's services were last started with.</summary>
    public static GameGenre GameGenre
    {
        get => GameContext.Find<Started>()?.Genre ?? default;
        private set => GameContext.Get<Started>().Genre = value;
    }

    /// <summary>The settings the running game's services were last started with (the providers read their keys here); null before.</summary>
    public static VortanSettings? Settings
    {
        get => GameContext.Find<Started>()?.Settings;
        private set => GameContext.Get<Started>().Settings = value;
    }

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

    // what the running game's services were started with
    private sealed class Started
    {
        public VortanSettings? Settings;
        public GameGenre Genre;
    }
}
