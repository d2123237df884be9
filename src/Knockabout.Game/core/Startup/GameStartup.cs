using Knockabout.Game.Audio;
using Knockabout.Game.Core;
using Knockabout.Game.Level;
using Knockabout.Game.Persistence;
using Knockabout.Game.Shop;
using Knockabout.Platform.Injection;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Core.Startup;

/// <summary>
/// The game's own start-up: the start-up scene with the project-wide services (through
/// <see cref="ProjectInstaller"/>), the routine runner, the ad manager, the publisher start-up
/// and the initializer, whose
/// <see cref="GameInitializer.Init"/> asks the content loader for the game scene, which then
/// loads the first level and its environment behind the curtain.
/// </summary>
internal static class GameStartup
{
    /// <summary>Name of the start-up scene.</summary>
    public const string StartupSceneName = "Startup";

    /// <summary>Name of the game scene.</summary>
    public const string GameSceneName = "Game";

    public static void Open(GameHost host)
    {
        var engine = host.Engine;
        if (host.Options.Debug)
        {
            DebugTools.TurnOn(engine);
        }
        LevelTemplateBuilder.Register(engine.Assets);
        EnvironmentTemplateBuilder.Register(engine.Assets);
        GameInitializer? initializer = null;
        DiContainer? project = null;
        engine.Scenes.LoadSingle(StartupSceneName, _ =>
        {
            var loader = engine.CreateObject(nameof(ContentLoader)).AddComponent<ContentLoader>();
            loader.gameScene = new SceneReference(GameSceneName, scene => GameSceneBuilder.Build(engine, scene, project));

            var context = engine.CreateObject("ProjectContext");
            var installer = context.AddComponent<ProjectInstaller>();
            installer.levelManager = LevelManager.CreateTemplate(engine.Assets, engine.Log);
            installer.gameSaveManager = TemplateOf<GameSaveManager>();
            installer.settingsSaveManager = TemplateOf<SettingsSaveManager>();
            installer.contentLoader = loader;
            installer.transitionScreen = TransitionScreen.CreateTemplate();
            installer.shopService = ShopService.CreateTemplate(engine.Assets, engine.Log);
            var container = installer.Install();
            project = container;

            var runner = engine.CreateObject(nameof(RoutineRunner)).AddComponent<RoutineRunner>();
            runner.RemoteConfigService = host.RemoteConfig;
            initializer = engine.CreateObject(nameof(GameInitializer)).AddComponent<GameInitializer>();
            container.Inject(initializer);
            engine.CreateObject(nameof(Knockabout.Game.UI.SaveProblemNotice)).AddComponent<Knockabout.Game.UI.SaveProblemNotice>();
            var sound = engine.CreateObject(nameof(SoundManager)).AddComponent<SoundManager>();
            container.Inject(sound);
            // the ad manager hooks the progress store's interstitial rule when it starts
            Knockabout.Game.Ads.AdStartup.Open(engine, host.Options.Ads, container);
        });
        initializer!.Init();
    }

    private static SceneObject TemplateOf<T>() where T : Component, new()
    {
        var template = SceneObject.CreateTemplate(typeof(T).Name);
        template.AddComponent<T>();
        return template;
    }
}
