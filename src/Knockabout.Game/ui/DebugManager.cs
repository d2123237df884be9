using Knockabout.Game.Core;
using Knockabout.Game.Persistence;
using Knockabout.Platform.Input;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// Developer shortcuts on the keyboard, read every frame while the debug tools are on
/// (<see cref="DebugTools"/>): Shift+R starts the progress over and reloads the game scene, R
/// resets the level, S and A skip forward and back a level, Q hides or shows every screen, L
/// shows the level complete screen, 1 pauses or resumes, 2 and 3 run the game two or three
/// times as fast. Several keys going down in one frame all act, in that order.
/// </summary>
/// <remarks>The debug screen's buttons call the same operations.</remarks>
public sealed class DebugManager : Component
{
    private GameSaveManager? _gameSaveManager;
    private ContentLoader? _contentLoader;
    private UIFacade? _uIFacade;

    /// <summary>The canvas group on the screen switcher's object, the parent of every screen; taken at injection.</summary>
    public CanvasGroup? masterCanvas;

    /// <summary>Injection; also takes <see cref="masterCanvas"/> from the screen switcher's object.</summary>
    public void Construct(GameSaveManager gameSaveManager, ContentLoader contentLoader, UIFacade uIFacade)
    {
        _gameSaveManager = gameSaveManager;
        _contentLoader = contentLoader;
        _uIFacade = uIFacade;
        masterCanvas = uIFacade.SceneObject.GetComponent<CanvasGroup>();
    }

    protected override void OnUpdate()
    {
        if (!DebugTools.IsOn(Engine))
        {
            return;
        }
        var input = Engine.Input;
        if (input.GetKeyDown(Key.R))
        {
            if (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift))
            {
                ResetProgress();
            }
            else
            {
                ResetLevel();
            }
        }
        if (input.GetKeyDown(Key.S))
        {
            SkipLevel();
        }
        if (input.GetKeyDown(Key.A))
        {
            PreviousLevel();
        }
        if (input.GetKeyDown(Key.Q))
        {
            ToggleInterface();
        }
        if (input.GetKeyDown(Key.L))
        {
            ShowLevelComplete();
        }
        if (input.GetKeyDown(Key.D1))
        {
            TogglePause();
        }
        if (input.GetKeyDown(Key.D2))
        {
            SetTimeScale(2f);
        }
        if (input.GetKeyDown(Key.D3))
        {
            SetTimeScale(3f);
        }
    }

    /// <summary>A fresh progress record (saved), then the whole game scene loaded again (Shift+R).</summary>
    public void ResetProgress()
    {
        _gameSaveManager?.Reset();
        _contentLoader?.LoadGameScene();
    }

    /// <summary>The current level reset behind the curtain (R).</summary>
    public void ResetLevel() => _contentLoader?.ResetLevel();

    /// <summary>On to the next level (S).</summary>
    public void SkipLevel()
    {
        _gameSaveManager?.IncreaseLevel();
        _contentLoader?.LoadNextLevel();
    }

    /// <summary>Back to the previous level, never below the first (A).</summary>
    public void PreviousLevel()
    {
        _gameSaveManager?.DecreaseLevel();
        _contentLoader?.LoadNextLevel();
    }

    /// <summary>Every screen hidden when fully shown, otherwise fully shown (Q).</summary>
    public void ToggleInterface()
    {
        if (masterCanvas != null)
        {
            masterCanvas.Alpha = masterCanvas.Alpha == 1f ? 0f : 1f;
        }
    }

    /// <summary>The level complete screen at once (L).</summary>
    public void ShowLevelComplete()
    {
        _uIFacade?.OpenGameplayScreen();
        _uIFacade?.OpenLevelCompleteScreen();
    }

    /// <summary>Paused when running at normal speed, otherwise back to normal speed (1).</summary>
    public void TogglePause()
    {
        var time = Engine.Time;
        time.TimeScale = time.TimeScale == 1f ? 0f : 1f;
    }

    /// <summary>The game time scale set to <paramref name="timeScale"/> (2 and 3).</summary>
    public void SetTimeScale(float timeScale) => Engine.Time.TimeScale = timeScale;
}
