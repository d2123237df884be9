using Knockabout.Platform;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Core;

/// <summary>
/// A component that looks its one instance up by type: <see cref="instance"/> searches the loaded
/// scenes for the first object of type <typeparamref name="T"/> and caches it. It never creates one.
/// </summary>
/// <remarks>
/// The search runs in <see cref="SearchEngine"/>, which the first created instance fills in when
/// start-up has not set it; a derived type that overrides <see cref="OnCreate"/> calls the base.
/// </remarks>
public abstract class Singleton<T> : Component where T : Component
{
    private static T? _instance;

    /// <summary>The engine whose loaded scenes <see cref="instance"/> searches.</summary>
    public static Engine? SearchEngine { get; set; }

    /// <summary>
    /// The cached instance; when it is empty or destroyed, the first object of type
    /// <typeparamref name="T"/> in the loaded scenes (or empty when there is none).
    /// </summary>
    public static T? instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
            {
                _instance = SearchEngine?.FindObjectOfType<T>();
            }
            return _instance;
        }
    }

    protected override void OnCreate()
    {
        SearchEngine ??= Engine;
    }
}
