using Knockabout.Game.Core;
using Knockabout.Game.Persistence;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.UI;

/// <summary>
/// Builds what the desktop adds to the screens under the screen switcher: the settings screen,
/// the pause menu, and one object carrying the <see cref="PauseController"/>, the
/// <see cref="DesktopKeys"/> and the <see cref="GamepadRumble"/>, wired to one another.
/// </summary>
public static class DesktopUiBuild
{
    /// <summary>Name of the object that carries the pause controller and the desktop keys.</summary>
    public const string ControlsName = "DesktopControls";

    /// <summary>Builds them under <paramref name="uiRoot"/>, the screen switcher's object.</summary>
    public static PauseController Build(SceneObject uiRoot)
    {
        // the engine's systems are made now, while no system loop runs: a click handled by the UI
        // system's own step must not add one under it
        if (uiRoot.Engine is { } engine)
        {
            DesktopSettings.Of(engine);
            DeviceStick.Of(engine);
        }
        var settings = ScreenKit.Screen<SettingsScreen>(uiRoot, SettingsScreen.SortOrder);
        var pause = ScreenKit.Screen<PauseScreen>(uiRoot, PauseScreen.SortOrder);
        var controls = uiRoot.CreateChild(ControlsName);
        var controller = controls.AddComponent<PauseController>();
        controller.pauseScreen = pause;
        controller.settingsScreen = settings;
        pause.controller = controller;
        controls.AddComponent<DesktopKeys>().pauseController = controller;
        controls.AddComponent<GamepadRumble>();
        return controller;
    }
}
