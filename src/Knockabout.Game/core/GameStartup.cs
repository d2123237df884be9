using System.Numerics;
using Knockabout.Game.Level;
using Knockabout.Game.Persistence;
using Knockabout.Game.Shop;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Core;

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

    /// <summary>Tag of the game scene's content parent.</summary>
    public const string ContentParentTag = "ContentParent";

    public static void Open(GameHost host)
    {
        var engine = host.Engine;
        LevelTemplateBuilder.Register(engine.Assets);
        EnvironmentTemplateBuilder.Register(engine.Assets);
        GameInitializer? initializer = null;
        engine.Scenes.LoadSingle(StartupSceneName, _ =>
        {
            var loader = engine.CreateObject(nameof(ContentLoader)).AddComponent<ContentLoader>();
            loader.gameScene = new SceneReference(GameSceneName, _ => BuildGameScene(engine));

            var context = engine.CreateObject("ProjectContext");
            var installer = context.AddComponent<ProjectInstaller>();
            installer.levelManager = LevelManager.CreateTemplate(engine.Assets, engine.Log);
            installer.gameSaveManager = TemplateOf<GameSaveManager>();
            installer.settingsSaveManager = TemplateOf<SettingsSaveManager>();
            installer.contentLoader = loader;
            installer.transitionScreen = TransitionScreen.CreateTemplate();
            installer.shopService = ShopService.CreateTemplate(engine.Assets, engine.Log);
            var container = installer.Install();

            var runner = engine.CreateObject(nameof(RoutineRunner)).AddComponent<RoutineRunner>();
            runner.RemoteConfigService = host.RemoteConfig;
            initializer = engine.CreateObject(nameof(GameInitializer)).AddComponent<GameInitializer>();
            container.Inject(initializer);
            // the ad manager hooks the progress store's interstitial rule when it starts
            Knockabout.Game.Ads.AdStartup.Open(engine, host.Options.Ads);
        });
        initializer!.Init();
    }

    // The game scene: the content parent the levels go under, a camera and a sky the environment repaints.
    private static void BuildGameScene(Knockabout.Platform.Engine engine)
    {
        var content = engine.CreateObject("Content");
        content.Tag = ContentParentTag;
        engine.CreateObject("Sky").AddComponent<SceneSky>();
        // a fixed view of the first stage until the camera rig of the game takes over
        var camera = engine.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 21f, -34f);
        camera.Transform.LookAt(new Vector3(0f, 0f, -1f));
        camera.AddComponent<Camera>().FieldOfView = 55f;
    }

    private static SceneObject TemplateOf<T>() where T : Component, new()
    {
        var template = SceneObject.CreateTemplate(typeof(T).Name);
        template.AddComponent<T>();
        return template;
    }
}
