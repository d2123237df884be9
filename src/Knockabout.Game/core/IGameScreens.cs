using System.Collections;
using Knockabout.Platform.UI;

namespace Knockabout.Game.Core;

/// <summary>
/// What the game flow and the fight ask of the screens. The screens sit above the fight, so the
/// fight is handed this (the game scene's <c>UIFacade</c> implements it) instead of the screens
/// themselves. Every operation does nothing when the screen it concerns is missing.
/// </summary>
public interface IGameScreens
{
    /// <summary>The on-screen joystick the player steers with, if the scene has one.</summary>
    Joystick? MoveStick { get; }

    /// <summary>Whether the in-level HUD is open.</summary>
    bool GameplayOpen { get; }

    /// <summary>The in-level HUD.</summary>
    void OpenGameplayScreen();

    /// <summary>The gold enemy has been reached.</summary>
    void OpenLevelCompleteMiniGameScreen();

    /// <summary>The reward screen of a won level.</summary>
    void OpenLevelCompleteScreen();

    /// <summary>The screen of a lost level.</summary>
    void OpenLevelFailedScreen();

    /// <summary>The HUD's element of the given kind, inactive ones included (the heal vignette).</summary>
    T? FindOnGameplayScreen<T>() where T : class;

    /// <summary>Pops the combo counter up by one hit.</summary>
    void MakeCombo();

    /// <summary>Shows the slow-motion praise.</summary>
    void ShowPraise();

    /// <summary>The HUD's countdown of <paramref name="seconds"/>, to be started by the caller; null without a HUD.</summary>
    IEnumerator? LevelTimer(int seconds);

    /// <summary>The stage track shows <paramref name="count"/> stages, the first one active.</summary>
    void SetActiveStageUI(int count);

    /// <summary>The stage track moves on to the next stage.</summary>
    void UnlockNextStage();

    /// <summary>The coin counter's coin icon, where collected coins fly; null without a counter.</summary>
    RectTransform? CoinCounterIcon { get; }

    /// <summary>The reward screen is told how many enemies the level holds.</summary>
    void SetLevelEnemyCount(int count);
}
