/*
 * Gives each ad test its own engine, with a fresh data folder and a 540×960 screen, and builds ad
 * managers on it. A test picks a manager on any SDK it supplies or one paired with a local SDK
 * component, then moves time on by ticking frames itself. Disposing shuts the engine down and
 * removes the folder.
 */
using Knockabout.Game.Ads;
using Knockabout.Platform;
using Knockabout.Platform.Logging;

namespace Knockabout.Game.Tests.Ads;

/// <summary>An engine on its own temporary data folder, with helpers to make ad managers.</summary>
internal sealed class AdFixture : IDisposable
{
    public AdFixture(int seed = 1, string? contentRoot = null)
    {
        // The random suffix keeps tests that run at the same time out of each other's stored data.
        DataDir = Path.Combine(Path.GetTempPath(), "knockabout-ads-test-" + Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions
        {
            Seed = seed,
            DataFolder = DataDir,
            LogToConsole = false,
            ContentRoot = contentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"),
        });
        Engine.Screen.SetSize(540, 960);
    }

    public Engine Engine { get; }

    public string DataDir { get; }

    /// <summary>
    /// Builds a new list on each read, so a list taken earlier does not show lines logged later.
    /// </summary>
    public List<string> Infos => Engine.Log.Recent.Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToList();

    public List<string> Errors => Engine.Log.Recent.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    /// <summary>A manager on <paramref name="sdk"/> with two ad units of each format ("b1,b2", "i1,i2", "r1,r2").</summary>
    public AdManager CreateManager(IAdSdk sdk, string name = nameof(AdManager))
    {
        // The SDK and ad units are filled in while creation is held, and the hold ends as the
        // method returns, before the caller gets the manager. Set new fields inside this block
        // too.
        using (Engine.HoldCreation())
        {
            var manager = Engine.CreateObject(name).AddComponent<AdManager>();
            manager.Sdk = sdk;
            manager.androidBannerAdUnitIds = ["b1", "b2"];
            manager.androidInterstitialAdUnitIds = ["i1", "i2"];
            manager.androidRewardedAdUnitIds = ["r1", "r2"];
            return manager;
        }
    }

    /// <summary>A manager whose SDK is the local stand-in in <paramref name="mode"/>, with the same ad units.</summary>
    public (AdManager Manager, LocalAdSdk Sdk) CreateLocal(AdMode mode, Action<LocalAdSdk>? tune = null)
    {
        using (Engine.HoldCreation())
        {
            var o = Engine.CreateObject(nameof(AdManager));
            var sdk = o.AddComponent<LocalAdSdk>();
            sdk.UseMode(mode);
            tune?.Invoke(sdk);
            // The SDK is already on the object and tuned when the manager is added. Each format
            // has one unit here, so the only ids are b1, i1 and r1.
            var manager = o.AddComponent<AdManager>();
            manager.androidBannerAdUnitIds = ["b1"];
            manager.androidInterstitialAdUnitIds = ["i1"];
            manager.androidRewardedAdUnitIds = ["r1"];
            return (manager, sdk);
        }
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Engine.Tick(1f / 60f);
        }
    }

    /// <summary>Ticks 1/60 s frames until <paramref name="condition"/> holds; false after <paramref name="maxFrames"/>.</summary>
    public bool FramesUntil(Func<bool> condition, int maxFrames = 600)
    {
        // Checks before each tick, so a condition that already holds costs no frame. With
        // maxFrames 2 there are at most two ticks and three checks, the last one after the final
        // tick.
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Engine.Tick(1f / 60f);
        }
        return condition();
    }

    public void Dispose()
    {
        // The engine goes first so that it no longer uses the folder when it is deleted. An
        // IOException, such as a file still in use, is ignored and leaves the folder behind
        // without failing the test.
        Engine.Dispose();
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
