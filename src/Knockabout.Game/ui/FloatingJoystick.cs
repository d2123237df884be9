using Knockabout.Game.Core;
using Knockabout.Platform.UI;
using Vortan;

namespace Knockabout.Game.UI;

/// <summary>
/// The on-screen joystick over the play field: its base appears where the finger lands and goes
/// when it lifts, the first touch on the main menu starts the level, and it hides itself when the
/// level is won or lost.
/// </summary>
public sealed class FloatingJoystick : Joystick
{
    private GameStateManager? _gameStateManager;

    /// <summary>Injection.</summary>
    public void Construct(GameStateManager gameStateManager) => _gameStateManager = gameStateManager;

    protected override void OnCreate()
    {
        base.OnCreate();
        EventManager.Subscribe(EventName.LevelComplete, Hide);
        EventManager.Subscribe(EventName.LevelFail, Hide);
    }

    protected override void OnStart()
    {
        base.OnStart();
        background?.SceneObject.SetActive(false);
    }

    /// <summary>Starts the level when on the main menu, shows the base under the finger and starts steering.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        if (_gameStateManager != null && _gameStateManager.CurrentGameState == GameState.MainMenu)
        {
            _gameStateManager.SetGameState(GameState.Gameplay);
        }
        if (background != null)
        {
            background.AnchoredPosition = ScreenPointToAnchoredPosition(eventData.Position);
            background.SceneObject.SetActive(true);
        }
        base.OnPointerDown(eventData);
    }

    /// <summary>Hides the base; both axes return to 0.</summary>
    public override void OnPointerUp(PointerEventData eventData)
    {
        background?.SceneObject.SetActive(false);
        base.OnPointerUp(eventData);
    }

    /// <summary>Centres the knob and hides the base; the input is left as it is.</summary>
    public void Hide()
    {
        CenterHandle();
        background?.SceneObject.SetActive(false);
    }
}
