using System.Collections;
using System.Globalization;
using Knockabout.Game.Ads;
using Knockabout.Game.Persistence;
using Knockabout.Game.Core;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Core;

/// <summary>
/// Owns the one current <see cref="GameState"/> of the game scene and turns each change into
/// bus events, progression events, a screen switch, a camera switch and, where due, an interstitial.
/// </summary>
public sealed class GameStateManager : Component, IResetable, IStateReporter
{
    private const float LevelCompleteScreenDelay = 0.65f;

    private GameState _currentGameState = GameState.MainMenu;
    private GameState _previousGameState = GameState.MainMenu;
    private GameSaveManager? _gameSaveManager;
    private IAnalyticsService? _analytics;
    private IGameCamera? _cameraController;
    private IGameScreens? _uIFacade;

    /// <summary>The current state; written only by <see cref="SetGameState"/> and <see cref="Reset"/>.</summary>
    public GameState CurrentGameState => _currentGameState;

    /// <summary>The state before the last write.</summary>
    public GameState PreviousGameState => _previousGameState;

    /// <summary>Injection.</summary>
    public void Construct(GameSaveManager gameSaveManager, IGameScreens uIFacade, IGameCamera cameraController, IAnalyticsService analytics)
    {
        _gameSaveManager = gameSaveManager;
        _uIFacade = uIFacade;
        _cameraController = cameraController;
        _analytics = analytics;
    }

    protected override void OnCreate()
    {
        SubscribeToResetEvent();
        ShowIndicatorsInPlay();
    }

    /// <summary>
    /// Enters <paramref name="gameState"/>. The state is written first, even when the request is
    /// then ignored: a won level cannot be lost and a lost level cannot be won.
    /// </summary>
    public void SetGameState(GameState gameState)
    {
        var old = _currentGameState;
        _previousGameState = old;
        _currentGameState = gameState;
        ShowIndicatorsInPlay();
        switch (gameState)
        {
            case GameState.LevelFailed:
                if (old == GameState.LevelComplete)
                {
                    return;
                }
                EventManager.Raise(EventName.LevelFail);
                SendProgression(ProgressionStatus.Fail);
                AdManager.instance?.ShowInterstitial();
                _uIFacade?.OpenLevelFailedScreen();
                break;
            case GameState.LevelComplete:
                if (old == GameState.LevelFailed)
                {
                    return;
                }
                EventManager.Raise(EventName.LevelComplete);
                SendProgression(ProgressionStatus.Complete);
                StartRoutine(LevelCompleteRoutine());
                break;
            case GameState.Gameplay:
                _uIFacade?.OpenGameplayScreen();
                _cameraController?.SetGameplayCameraActive();
                EventManager.Raise(EventName.LevelStart);
                SendProgression(ProgressionStatus.Start);
                break;
        }
    }

    /// <summary>Subscribes <see cref="Reset"/> to <see cref="EventName.Reset"/>.</summary>
    public void SubscribeToResetEvent() => EventManager.Subscribe(EventName.Reset, Reset);

    /// <summary>
    /// Back to the main menu; nothing is raised and no screen opened (the screens reset themselves).
    /// A reward screen still waiting to open belongs to the level left behind, so it never opens.
    /// </summary>
    public void Reset()
    {
        StopAllRoutines();
        _previousGameState = _currentGameState;
        _currentGameState = GameState.MainMenu;
        ShowIndicatorsInPlay();
    }

    /// <inheritdoc />
    public void ReportState(IDictionary<string, object?> state) => state["gameState"] = _currentGameState.ToString();

    private IEnumerator LevelCompleteRoutine()
    {
        _cameraController?.SetLevelCompleteCameraActive();
        yield return Wait.Seconds(LevelCompleteScreenDelay);
        _gameSaveManager?.CheckShowInterstitialCondition();
        _uIFacade?.OpenLevelCompleteScreen();
    }

    // The arrows toward enemies and targets off the screen belong to play: the menus, the shop and
    // the reward screens show the level behind them, not a fight to find one's way in.
    private void ShowIndicatorsInPlay()
    {
        if (EngineOrNull is { } engine)
        {
            RenderWorld.Of(engine).IndicatorsShown = _currentGameState == GameState.Gameplay;
        }
    }

    private void SendProgression(ProgressionStatus status)
    {
        var level = (_gameSaveManager?.GameSaveData.overallLevel ?? 0) + 1;
        _analytics?.AddProgressionEvent(status, string.Format(CultureInfo.InvariantCulture, "level{0}", level));
    }
}
