/*
 * Builds a ProjectInstaller by hand on a headless engine and checks the container that Install
 * returns. The first test fills the six fields, installs, resolves the services and then loads
 * another scene to see which objects live on. The second leaves the fields empty and expects
 * Install to throw an error naming levelManager.
 */
using Knockabout.Game.Core;
using Knockabout.Game.Persistence;
using Knockabout.Game.Shop;
using Knockabout.Game.Core.Startup;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Tests.Core.Startup;

public class ProjectInstallerTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Makes a bare template that carries one component of type T and is named after it, for
    /// services that need no other set-up.
    /// </summary>
    private static SceneObject TemplateOf<T>() where T : Component, new()
    {
        var t = SceneObject.CreateTemplate(typeof(T).Name);
        t.AddComponent<T>();
        return t;
    }

    [Fact]
    public void Install_MakesTheSixServices_InjectedBeforeCreated_AndTheySurviveSceneLoads()
    {
        using var host = GameHost.CreateHeadless(contentRoot: ContentRoot);
        host.Start();
        var engine = host.Engine;
        ProjectInstaller installer;
        // All six fields are filled while creation is held, and Install runs after the hold has
        // ended, so it meets a fully wired installer.
        using (engine.HoldCreation())
        {
            var context = engine.CreateObject("ProjectContext");
            installer = context.AddComponent<ProjectInstaller>();
            installer.levelManager = LevelManager.CreateTemplate(engine.Assets, engine.Log);
            installer.gameSaveManager = TemplateOf<GameSaveManager>();
            installer.settingsSaveManager = TemplateOf<SettingsSaveManager>();
            // A live object rather than a template, which is why the container is later expected
            // to hand back this very instance.
            installer.contentLoader = engine.CreateObject("ContentLoader").AddComponent<ContentLoader>();
            installer.transitionScreen = TransitionScreen.CreateTemplate();
            installer.shopService = ShopService.CreateTemplate(engine.Assets, engine.Log);
        }
        var container = installer.Install();

        var store = container.Resolve<GameSaveManager>();
        var shop = container.Resolve<ShopService>();
        // the store filled its weapon list from the catalogue while it was created
        Assert.True(shop.Weapons.Count >= 8);
        // Equal counts show that the shop was reachable when the store was created. Had the store
        // been created before it was injected, it would have had no catalogue to fill its list
        // from.
        Assert.Equal(shop.Weapons.Count, store.GameSaveData.WeaponData.Count);
        Assert.Same(installer.contentLoader, container.Resolve<ContentLoader>());
        Assert.NotNull(container.Resolve<TransitionScreen>());
        Assert.NotNull(container.Resolve<LevelManager>());
        Assert.NotNull(container.Resolve<SettingsSaveManager>());

        var state = host.DumpState();
        Assert.Equal(0, state["overallLevel"]);
        Assert.Equal(store.GetCurrency(VortanSerialization.CurrencyType.Soft), state["softCurrency"]);
        Assert.Null(state["levelName"]); // no level loaded yet
        Assert.Null(state["gameState"]);

        // A single load replaces the active scene, so a service that belonged to that scene would
        // be destroyed in the frames that follow.
        engine.Scenes.LoadSingle("Next");
        host.RunFor(0.1f);
        Assert.False(store.IsDestroyed);
        Assert.False(shop.IsDestroyed);
        Assert.False(container.Resolve<LevelManager>().IsDestroyed);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void Install_NamesTheMissingTemplate()
    {
        using var host = GameHost.CreateHeadless(contentRoot: ContentRoot);
        host.Start();
        var installer = host.Engine.CreateObject("ProjectContext").AddComponent<ProjectInstaller>();
        // With no field set, the message has to name the field that is missing, here levelManager.
        var e = Assert.Throws<InvalidOperationException>(() => installer.Install());
        Assert.Contains("levelManager", e.Message);
    }
}
