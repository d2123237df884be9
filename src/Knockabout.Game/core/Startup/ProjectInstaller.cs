using Knockabout.Game.Core;
using Knockabout.Game.Persistence;
using Knockabout.Game.Shop;
using Knockabout.Platform.Injection;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Core.Startup;

/// <summary>
/// Declares the project-wide services: each one single and made when the container starts, in
/// the order below, all injected before any of them is created. The services live under this
/// installer's object, which survives every scene load.
/// </summary>
public sealed class ProjectInstaller : Component
{
    /// <summary>Template holding the progress store.</summary>
    public SceneObject? gameSaveManager;

    /// <summary>Template holding the settings store.</summary>
    public SceneObject? settingsSaveManager;

    /// <summary>Template holding the level selection service.</summary>
    public SceneObject? levelManager;

    /// <summary>The existing content loader.</summary>
    public ContentLoader? contentLoader;

    /// <summary>Template holding the loading curtain.</summary>
    public SceneObject? transitionScreen;

    /// <summary>Template holding the weapon catalogue.</summary>
    public SceneObject? shopService;

    /// <summary>Binds the six services in their documented order.</summary>
    /// <exception cref="InvalidOperationException">A template or the content loader is missing.</exception>
    public void InstallBindings(DiContainer container)
    {
        var parent = Transform;
        container.BindFromNewTemplateInstance<LevelManager>(Need(levelManager, nameof(levelManager)), parent);
        container.Bind<ILevelCounts, LevelManager>(); // the store sees the level lists through their counts only
        container.BindFromNewTemplateInstance<GameSaveManager>(Need(gameSaveManager, nameof(gameSaveManager)), parent);
        container.BindFromNewTemplateInstance<SettingsSaveManager>(Need(settingsSaveManager, nameof(settingsSaveManager)), parent);
        container.BindInstance(contentLoader ?? throw new InvalidOperationException($"{nameof(ProjectInstaller)}: {nameof(contentLoader)} is not set"));
        container.BindFromNewTemplateInstance<TransitionScreen>(Need(transitionScreen, nameof(transitionScreen)), parent);
        container.BindFromNewTemplateInstance<ShopService>(Need(shopService, nameof(shopService)), parent);
    }

    /// <summary>Makes the project-wide container, installs the bindings and starts it; the services survive scene loads.</summary>
    public DiContainer Install()
    {
        Engine.MarkSurvivesLoads(SceneObject);
        var container = new DiContainer(Engine);
        InstallBindings(container);
        container.Start();
        return container;
    }

    private static SceneObject Need(SceneObject? template, string field) =>
        template ?? throw new InvalidOperationException($"{nameof(ProjectInstaller)}: {field} is not set");
}
