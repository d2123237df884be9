using System.Numerics;
using Knockabout.Game.Core;
using Knockabout.Game.Player;
using Knockabout.Game.UI;
using Knockabout.Platform;
using Knockabout.Platform.Assets;
using Knockabout.Platform.CameraRig;
using Knockabout.Platform.Injection;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Game.Core.Startup;

/// <summary>
/// Builds the game scene: the content parent the levels go under, the sky the environments
/// repaint, the camera rig with its four views, the screens under the screen switcher, the
/// joystick, and the scene installer that wires them.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>Tag of the content parent.</summary>
    public const string ContentParentTag = "ContentParent";

    /// <summary>Draw order of the screens (the joystick lies under them all, the curtain over them).</summary>
    public const int JoystickSortOrder = 0, HudSortOrder = 10, MenuSortOrder = 20, CurrencySortOrder = 30;

    /// <summary>Builds every object of the game scene into <paramref name="scene"/> and starts its container.</summary>
    public static DiContainer Build(Engine engine, Knockabout.Platform.Scene.Scene scene, DiContainer? projectContainer)
    {
        var content = engine.CreateObject("Content");
        content.Tag = ContentParentTag;
        engine.CreateObject("Sky").AddComponent<SceneSky>();
        BuildCameraRig(engine);
        BuildScreens(engine);
        engine.CreateObject(nameof(DebugManager)).AddComponent<DebugManager>();

        var installerObject = engine.CreateObject("SceneContext");
        var installer = installerObject.AddComponent<GameSceneInstaller>();
        var template = SceneObject.CreateTemplate(nameof(GameStateManager));
        template.AddComponent<GameStateManager>();
        installer.gameStateManager = template;
        return installer.Install(scene, projectContainer);
    }

    private static void BuildCameraRig(Engine engine)
    {
        var main = engine.CreateObject("Main Camera");
        main.AddComponent<Camera>().FieldOfView = 55f;
        main.AddComponent<CameraBrain>().DefaultBlend = 0.8f;

        var rig = engine.CreateObject(nameof(CameraController));
        var controller = rig.AddComponent<CameraController>();
        controller.mainMenuCamera = View(rig, "MainMenuCamera", new Vector3(0f, 21f, -34f), new Vector3(0f, 0f, -1f), 55f, 10);
        controller.shopCamera = View(rig, "ShopCamera", new Vector3(0f, 6f, -9f), new Vector3(0f, 2f, 0f), 45f, 1);
        controller.gameplayCamera = View(rig, "GameplayCamera", new Vector3(0f, 19f, -30f), new Vector3(0f, 0f, 0f), 55f, 1);
        controller.gameplayCamera.SceneObject.AddComponent<CameraNoise>().AmplitudeGain = 0f;
        controller.levelCompleteCamera = View(rig, "LevelCompleteCamera", new Vector3(0f, 10f, -16f), new Vector3(0f, 1f, 0f), 50f, 1);

        // the views that follow the player frame it as the player's settings say
        PlayerSettings settings;
        try
        {
            settings = PlayerSettings.Load(engine.Assets);
        }
        catch (AssetLoadException e)
        {
            engine.Log.Error($"The cameras keep their default framing: {e.Message}");
            settings = new PlayerSettings();
        }
        settings.Gameplay.ApplyTo(controller.gameplayCamera);
        settings.Shop.ApplyTo(controller.shopCamera);
        settings.LevelComplete.ApplyTo(controller.levelCompleteCamera);
    }

    private static VirtualCamera View(SceneObject rig, string name, Vector3 position, Vector3 lookAt, float fieldOfView, int priority)
    {
        var obj = rig.CreateChild(name);
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
        var view = obj.AddComponent<VirtualCamera>();
        view.FieldOfView = fieldOfView;
        view.Priority = priority;
        return view;
    }

    private static void BuildScreens(Engine engine)
    {
        // a plain parent: each screen is a canvas of its own that covers the screen
        var root = engine.CreateObject(nameof(UIFacade));
        var facade = root.AddComponent<UIFacade>();
        root.AddComponent<CanvasGroup>(); // the debug tools hide every screen through it
        facade.Joystick = BuildJoystick(root);
        ScreenKit.Screen<MainMenuScreen>(root, MenuSortOrder);
        ScreenKit.Screen<ShopScreen>(root, MenuSortOrder);
        HealVignette.Build(ScreenKit.Screen<GameplayScreen>(root, HudSortOrder).SceneObject);
        ScreenKit.Screen<LevelCompleteScreen>(root, MenuSortOrder);
        ScreenKit.Screen<LevelCompleteMiniGameScreen>(root, MenuSortOrder);
        ScreenKit.Screen<LevelFailedScreen>(root, MenuSortOrder);
        ScreenKit.Screen<CurrencyScreen>(root, CurrencySortOrder);
        ScreenKit.Screen<ReviewScreen>(root, ReviewScreen.SortOrder);
        ScreenKit.Screen<DebugScreen>(root, DebugScreen.SortOrder);
        DesktopUiBuild.Build(root);
    }

    // The joystick's area covers the whole play field on a canvas under every screen; its base
    // and knob show only while a finger is down.
    private static FloatingJoystick BuildJoystick(SceneObject root)
    {
        var area = UiBuild.Stretch(root, nameof(FloatingJoystick));
        var canvas = area.SceneObject.AddComponent<Canvas>();
        canvas.SortOrder = JoystickSortOrder;
        // the whole area takes touches without drawing anything
        area.SceneObject.AddComponent<NonDrawingGraphic>();
        var background = UiBuild.Rect(area.SceneObject, "Background", new Vector2(0.5f), Vector2.Zero, new Vector2(300f));
        // a faint disc with a ring round it, so the player under the thumb stays visible
        UiBuild.Image(background, new Knockabout.Platform.Mathematics.Color(1f, 1f, 1f, 0.12f), Sprite.Circle);
        UiBuild.Image(UiBuild.Stretch(background.SceneObject, "Rim"), new Knockabout.Platform.Mathematics.Color(1f, 1f, 1f, 0.45f), Sprite.Ring);
        var handle = UiBuild.Rect(background.SceneObject, "Handle", new Vector2(0.5f), Vector2.Zero, new Vector2(130f));
        UiBuild.Image(handle, new Knockabout.Platform.Mathematics.Color(1f, 1f, 1f, 0.55f), Sprite.Circle);
        var joystick = area.SceneObject.AddComponent<FloatingJoystick>();
        joystick.background = background;
        joystick.handle = handle;
        joystick.handleRange = 1f;
        joystick.deadZone = 0.05f;
        return joystick;
    }
}
