using System.Collections;
using Knockabout.Game.Core;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;
using Vortan;

namespace Knockabout.Game.UI;

/// <summary>
/// The one screen switcher of the game scene and the parent of every screen: each operation is a
/// fixed list of closes and opens the game flow asks for. It also holds the joystick, which the
/// player reads, and through <see cref="gameplayScreen"/> the gameplay HUD. The fight reaches it
/// as <see cref="IGameScreens"/>.
/// </summary>
public sealed class UIFacade : Component, IGameScreens
{
    private GameStateManager? _gameStateManager;

    /// <summary>The main menu; found among the children on creation.</summary>
    public MainMenuScreen? mainMenuScreen;

    /// <summary>The weapon shop.</summary>
    public ShopScreen? shopScreen;

    /// <summary>The in-level HUD.</summary>
    public GameplayScreen? gameplayScreen;

    /// <summary>The reward screen of a won level.</summary>
    public LevelCompleteScreen? levelCompleteScreen;

    /// <summary>The gold enemy's tapping mini-game.</summary>
    public LevelCompleteMiniGameScreen? levelCompleteMiniGameScreen;

    /// <summary>The screen of a lost level.</summary>
    public LevelFailedScreen? levelFailedScreen;

    /// <summary>The coin counter.</summary>
    public CurrencyScreen? currencyScreen;

    /// <summary>The on-screen joystick (scene data).</summary>
    public FloatingJoystick? Joystick;

    /// <summary>Injection.</summary>
    public void Construct(GameStateManager gameStateManager) => _gameStateManager = gameStateManager;

    protected override void OnCreate()
    {
        mainMenuScreen = GetComponentInChildren<MainMenuScreen>(includeInactive: true);
        shopScreen = GetComponentInChildren<ShopScreen>(includeInactive: true);
        gameplayScreen = GetComponentInChildren<GameplayScreen>(includeInactive: true);
        levelCompleteScreen = GetComponentInChildren<LevelCompleteScreen>(includeInactive: true);
        levelCompleteMiniGameScreen = GetComponentInChildren<LevelCompleteMiniGameScreen>(includeInactive: true);
        levelFailedScreen = GetComponentInChildren<LevelFailedScreen>(includeInactive: true);
        currencyScreen = GetComponentInChildren<CurrencyScreen>(includeInactive: true);
        EventManager.Subscribe(EventName.LevelLoaded, StartSetup);
    }

    protected override void OnDestroy() => EventManager.Unsubscribe(EventName.LevelLoaded, StartSetup);

    /// <summary>Back to the main menu (leaving the shop): the joystick responds again.</summary>
    public void OpenMainMenuScreen()
    {
        SetJoystickEnabled(true);
        _gameStateManager?.SetGameState(GameState.MainMenu);
        mainMenuScreen?.Open();
        shopScreen?.Close();
    }

    /// <summary>Into the shop: the joystick stays visible but stops responding.</summary>
    public void OpenShopScreen()
    {
        SetJoystickEnabled(false);
        _gameStateManager?.SetGameState(GameState.Shop);
        mainMenuScreen?.Close();
        shopScreen?.Open();
    }

    /// <summary>The in-level HUD: entering play, after the mini-game, or from the debug keys.</summary>
    public void OpenGameplayScreen()
    {
        SetJoystickActive(true);
        levelCompleteMiniGameScreen?.Close();
        levelCompleteScreen?.Close();
        mainMenuScreen?.Close();
        gameplayScreen?.Open();
    }

    /// <summary>The gold enemy has been reached.</summary>
    public void OpenLevelCompleteMiniGameScreen()
    {
        gameplayScreen?.Close();
        levelCompleteMiniGameScreen?.Open();
    }

    /// <summary>The reward screen of a won level; the joystick goes away.</summary>
    public void OpenLevelCompleteScreen()
    {
        gameplayScreen?.Close();
        levelCompleteMiniGameScreen?.Close();
        levelCompleteScreen?.Open();
        SetJoystickActive(false);
    }

    /// <summary>The screen of a lost level; the joystick goes away.</summary>
    public void OpenLevelFailedScreen()
    {
        gameplayScreen?.Close();
        levelFailedScreen?.Open();
        SetJoystickActive(false);
    }

    Joystick? IGameScreens.MoveStick => Joystick;

    bool IGameScreens.GameplayOpen => gameplayScreen is { Opened: true };

    RectTransform? IGameScreens.CoinCounterIcon => currencyScreen is { IsDestroyed: false } counter
        ? counter.Transform.Find("CoinPill/Coin")?.SceneObject.GetComponent<RectTransform>()
        : null;

    T? IGameScreens.FindOnGameplayScreen<T>() where T : class => gameplayScreen?.GetComponentInChildren<T>(includeInactive: true);

    void IGameScreens.MakeCombo() => gameplayScreen?.comboText?.MakeCombo();

    void IGameScreens.ShowPraise() => gameplayScreen?.slowMoText?.ShowPraise();

    IEnumerator? IGameScreens.LevelTimer(int seconds) => gameplayScreen?.SetLevelTimer(seconds);

    void IGameScreens.SetActiveStageUI(int count) => gameplayScreen?.LevelProgressUI?.SetActiveStageUI(count);

    void IGameScreens.UnlockNextStage() => gameplayScreen?.LevelProgressUI?.UnlockNextStage();

    void IGameScreens.SetLevelEnemyCount(int count)
    {
        if (levelCompleteScreen is { } complete)
        {
            complete.EnemyCount = count;
        }
    }

    // Every freshly loaded level starts on the main menu and the coin counter; a mini-game left
    // open by a restart would otherwise cover the new level and take every touch.
    private void StartSetup()
    {
        mainMenuScreen?.Open();
        shopScreen?.Close();
        gameplayScreen?.Close();
        levelCompleteScreen?.Close();
        levelCompleteMiniGameScreen?.Close();
        levelFailedScreen?.Close();
        currencyScreen?.Open();
        SetJoystickActive(true);
    }

    private void SetJoystickEnabled(bool value)
    {
        if (Joystick != null)
        {
            Joystick.Enabled = value;
        }
    }

    private void SetJoystickActive(bool value) => Joystick?.SceneObject.SetActive(value);
}
