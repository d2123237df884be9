using System.Numerics;
using Knockabout.Game.Core;
using Knockabout.Game.Persistence;
using Knockabout.Platform.Input;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;
using Vortan;

namespace Knockabout.Game.UI;

/// <summary>
/// The desktop's keys outside the pause: the keyboard and the gamepad join the joystick (see
/// <see cref="DeviceStick"/>); the first key or button on the main menu starts the level as the
/// first touch does; Space, Enter or the confirm button tap in the gold enemy's mini-game; F11 or
/// Alt+Enter toggles fullscreen; and the arrows and the d-pad move the menus' focus except
/// while they steer (the main menu and a level being played).
/// </summary>
/// <remarks>
/// A key starts the level only where a touch in the middle of the screen would reach the
/// joystick, so nothing starts behind the curtain, a prompt or the settings. Keys that never
/// start it: Tab, Escape, the modifiers, the function keys, those the menu navigation used this
/// frame and, with the debug tools on, the debug keys; buttons that never do: start and back.
/// </remarks>
public sealed class DesktopKeys : Component
{
    private static readonly Key[] DebugKeys = [Key.R, Key.S, Key.A, Key.Q, Key.L, Key.D1, Key.D2, Key.D3];

    private readonly List<RaycastResult> _hits = [];
    private GameStateManager? _gameStateManager;
    private UIFacade? _uIFacade;
    private DeviceStick? _deviceStick;
    private DesktopSettings? _desktopSettings;

    /// <summary>The pause controller, whose menus turn these keys off (set by the scene builder).</summary>
    public PauseController? pauseController;

    /// <summary>Injection; the keyboard and the gamepad join the facade's joystick.</summary>
    public void Construct(GameStateManager gameStateManager, UIFacade uIFacade, DeviceStick deviceStick, DesktopSettings desktopSettings)
    {
        _gameStateManager = gameStateManager;
        _uIFacade = uIFacade;
        _deviceStick = deviceStick;
        _desktopSettings = desktopSettings;
    }

    protected override void OnCreate()
    {
        if (_uIFacade?.Joystick is { } joystick)
        {
            joystick.ExtraSource = _deviceStick;
        }
    }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter)))
        {
            _desktopSettings?.ToggleFullscreen();
        }
        var modal = IsModalOpen;
        var state = _gameStateManager?.CurrentGameState ?? GameState.MainMenu;
        var navigation = Engine.Ui.Navigation;
        if (modal || navigation.ConsumedInput)
        {
            return;
        }
        if (_uIFacade?.levelCompleteMiniGameScreen is { Opened: true } miniGame
            && (input.GetKeyDown(Key.Space) || (input.GetKeyDown(Key.Enter) && !alt) || input.GetButtonDown(GamepadButton.FaceDown)))
        {
            miniGame.GetComponentInChildren<Button>()?.OnSubmit();
        }
        if (state == GameState.MainMenu && StartPressed(input) && JoystickUnderCentre())
        {
            _gameStateManager!.SetGameState(GameState.Gameplay);
        }
    }

    // after every update, so a pause opened or closed this frame already counts
    protected override void OnLateUpdate()
    {
        var state = _gameStateManager?.CurrentGameState ?? GameState.MainMenu;
        Engine.Ui.Navigation.ArrowsNavigate = IsModalOpen || state is not (GameState.MainMenu or GameState.Gameplay);
    }

    private bool IsModalOpen => pauseController is { IsPaused: true } or { SettingsOpen: true };

    /// <summary>True when a key or button that starts the level went down this frame (see the remarks).</summary>
    public bool StartPressed(InputState input)
    {
        if (_deviceStick is { WentDown: true })
        {
            return true;
        }
        var debug = DebugTools.IsOn(Engine);
        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        for (var k = Key.A; k <= Key.F12; k++)
        {
            if (!input.GetKeyDown(k) || k is Key.Tab or Key.Escape or (>= Key.LeftShift and <= Key.RightAlt) or (>= Key.F1 and <= Key.F12)
                || (k == Key.Enter && alt) || (debug && Array.IndexOf(DebugKeys, k) >= 0))
            {
                continue;
            }
            return true;
        }
        for (var b = GamepadButton.FaceDown; b <= GamepadButton.Back; b++)
        {
            if (b is not (GamepadButton.Start or GamepadButton.Back) && input.GetButtonDown(b))
            {
                return true;
            }
        }
        return false;
    }

    // the key acts as a touch in the middle of the screen: only where that touch reaches the joystick
    private bool JoystickUnderCentre()
    {
        var joystick = _uIFacade?.Joystick;
        if (joystick == null || !joystick.IsActiveAndEnabled)
        {
            return false;
        }
        var screen = Engine.Screen;
        Engine.Ui.RaycastAll(new Vector2(screen.Width * 0.5f, screen.Height * 0.5f), _hits);
        var reached = _hits.Count > 0 && _hits[0].SceneObject.Transform.IsChildOf(joystick.Transform);
        _hits.Clear();
        return reached;
    }
}
