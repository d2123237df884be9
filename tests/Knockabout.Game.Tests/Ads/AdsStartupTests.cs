/*
 * Checks how a headless game host wires up ads, analytics, social and attribution. One test looks
 * only at the static Current services after a host is made. The other starts the game, waits for a
 * level, and follows one interstitial from the save manager through the ad manager to the local
 * SDK's overlay and the analytics events.
 */
using Knockabout.Game.Ads;
using Knockabout.Game.Core;
using Knockabout.Game.Persistence;
using Vortan;

namespace Knockabout.Game.Tests.Ads;

public class AdsStartupTests
{
    [Fact]
    public void NewHost_IsTheRunsAnalyticsSocialAndAttribution()
    {
        // Two hosts live at once, so the checks show that the newer one takes over the static
        // services. The NotSame check rules out one shared instance passing by accident.
        using var first = GameHost.CreateHeadless();
        using var host = GameHost.CreateHeadless();

        Assert.Same(host.Analytics, AnalyticsSdk.Current);
        Assert.Same(host.Social, SocialSdk.Current);
        Assert.Same(host.Attribution, AttributionSdk.Current);
        Assert.NotSame(first.Analytics, host.Analytics);
        Assert.Equal(AdMode.Instant, host.Options.Ads);
    }

    [Fact]
    public void GameStartup_MakesThePersistentAdManager_AndTheProgressStoresInterstitialsGoThroughIt()
    {
        using var host = GameHost.CreateHeadless(contentRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        host.Start();
        var loaded = false;
        // Subscribed after Start, so only a LevelLoaded raised from here on can end the wait.
        EventManager.Subscribe(EventName.LevelLoaded, () => loaded = true);
        Assert.True(host.RunUntil(() => loaded, 10f));

        var manager = AdManager.instance!;
        Assert.NotNull(manager);
        Assert.Same(host.Engine.Scenes.Persistent, manager.SceneObject.Scene);
        Assert.Same(host.Engine.Scenes.Persistent, VortanInternalBehaviour.Instance!.SceneObject.Scene);
        Assert.Equal("local-android-interstitial-0001", manager.interstitialAdUnitID);
        Assert.Equal(1, host.Attribution.ConnectCount);
        // The ad has to be loaded before the store is asked to show one below.
        Assert.True(host.RunUntil(() => manager.Sdk!.IsInterstitialReady(manager.interstitialAdUnitID), 1f));

        var store = host.Find<GameSaveManager>()!;
        store.GameSaveData.overallLevel = 1; // after the second level: one is due
        Assert.True(store.CheckShowInterstitialCondition());
        var sdk = (LocalAdSdk)manager.Sdk!;
        Assert.NotNull(sdk.Overlay);
        // the house ad shows the catalogue's dearest weapons: the SDK was given the game's catalogue
        var dearest = host.Find<Knockabout.Game.Shop.ShopService>()!.Weapons.MaxBy(w => w.Price)!.Name;
        Assert.Contains(sdk.Overlay!.SceneObject.GetComponentsInChildren<Knockabout.Platform.UI.Label>(includeInactive: true), l => l.Text == dearest);
        Assert.True(host.RunUntil(() => sdk.Overlay == null, 0.2f), "an instant ad closes itself");
        // Game time must run at normal speed once the ad has closed.
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        var analytics = (LocalAnalyticsService)host.Analytics;
        // The show must also be reported, so the whole path from store to analytics is covered.
        Assert.Contains(analytics.Events, e => e is { Category: "ad", Action: "show", AdType: "interstitial" });
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }
}
