using Knockabout.Platform;
using Knockabout.Platform.Injection;

namespace Knockabout.Game.Ads;

/// <summary>
/// Puts the advertising and the publisher start-up into the start-up scene: the persistent ad
/// manager with the local ad SDK in the run's mode and the ad units of the publisher settings,
/// then the publisher start-up component. Both mark themselves to survive scene loads.
/// </summary>
internal static class AdStartup
{
    /// <summary>Opens them; the SDK and the manager are injected from <paramref name="project"/>, the project-wide container.</summary>
    public static AdManager Open(Engine engine, AdMode mode, DiContainer project)
    {
        using (engine.HoldCreation())
        {
            var adObject = engine.CreateObject(nameof(AdManager));
            var sdk = adObject.AddComponent<LocalAdSdk>();
            sdk.UseMode(mode);
            var manager = adObject.AddComponent<AdManager>();
            manager.Sdk = sdk;
            project.Inject(sdk);
            project.Inject(manager);
            // a missing settings file is reported by the publisher start-up; the ad units then stay empty
            var settings = VortanSettings.TryLoad(engine.Assets, out _);
            if (settings != null)
            {
                manager.UseAdUnitsOf(settings);
            }
            engine.CreateObject(nameof(VortanInternalBehaviour)).AddComponent<VortanInternalBehaviour>();
            return manager;
        }
    }
}
