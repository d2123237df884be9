using Knockabout.Game.Core;
using Knockabout.Game.Persistence;
using Knockabout.Platform.Input;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;
using Vortan;

namespace Knockabout.Game.UI;

/// <summary>
/// Pauses and resumes the game: Escape or the gamepad's start button opens the pause menu (and
/// closes it again, or the settings over it), and so does the window losing the focus during a
/// level when the player has that setting on. While paused the time scale is 0; resuming puts
/// back the scale the game had, including one that something else set during the pause.
/// </summary>
/// <remarks>
/// <para>The slow-motion zoom and the full-screen ads set the time scale too. So the scale is not
/// taken when the pause is asked for but at the end of that frame's updates, after the routines
/// have run, and from then on any scale another part of the game writes during the pause
/// becomes the one to come back to, while the game stays at 0: an ad that closes during the pause
/// leaves its scale for the resume, and a zoom that ends in the frame of the pause never divides
/// by a scale of 0.</para>
/// <para>The gamepad's right face button also backs out of the settings and the pause menu.</para>
/// </remarks>
public sealed class PauseController : Component
{
    private GameStateManager? _gameStateManager;
    private ContentLoader? _contentLoader;
    private TransitionScreen? _transitionScreen;
    private DesktopSettings? _desktopSettings;
    private float _resumeTimeScale = 1f;
    private bool _scaleTaken;
    private bool _hadFocus = true;

    /// <summary>The pause menu (set by the scene builder).</summary>
    public PauseScreen? pauseScreen;

    /// <summary>The settings screen (set by the scene builder).</summary>
    public SettingsScreen? settingsScreen;

    /// <summary>True from <see cref="Pause"/> until <see cref="Resume"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The time scale <see cref="Resume"/> will put back.</summary>
    public float ResumeTimeScale => _resumeTimeScale;

    /// <summary>True while the settings screen is open.</summary>
    public bool SettingsOpen => settingsScreen is { Opened: true };

    /// <summary>Restart is offered while a level is being played or has been lost.</summary>
    public bool CanRestart => _gameStateManager?.CurrentGameState is GameState.Gameplay or GameState.LevelFailed;

    /// <summary>The game can pause unless the loading curtain is down (a frozen curtain would hide the menu and the load).</summary>
    public bool CanPause => _transitionScreen is not { transitionHidden: true };

    /// <summary>Injection.</summary>
    public void Construct(GameStateManager gameStateManager, ContentLoader contentLoader, TransitionScreen transitionScreen, DesktopSettings desktopSettings)
    {
        _gameStateManager = gameStateManager;
        _contentLoader = contentLoader;
        _transitionScreen = transitionScreen;
        _desktopSettings = desktopSettings;
    }

    protected override void OnCreate() => EventManager.Subscribe(EventName.Reset, Resume);

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        var toggle = input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.Start);
        var back = toggle || input.GetButtonDown(GamepadButton.FaceRight);
        if (SettingsOpen)
        {
            if (back)
            {
                settingsScreen!.Back();
            }
        }
        else if (IsPaused)
        {
            if (back)
            {
                Resume();
            }
        }
        else if (toggle)
        {
            Pause(showFocus: true);
        }
        var focused = input.Focused;
        if (_hadFocus && !focused && !IsPaused && _gameStateManager?.CurrentGameState == GameState.Gameplay
            && _desktopSettings is { PauseOnFocusLoss: true })
        {
            Pause(showFocus: false);
        }
        _hadFocus = focused;
    }

    protected override void OnLateUpdate()
    {
        var time = Engine.Time;
        if (IsPaused && time.TimeScale != 0f)
        {
            _resumeTimeScale = time.TimeScale;
            _scaleTaken = true;
            time.TimeScale = 0f;
        }
    }

    /// <summary>Opens the pause menu and stops game time at the end of this frame's updates (not while the curtain is down); with <paramref name="showFocus"/> the focus ring starts on resume.</summary>
    public void Pause(bool showFocus = false)
    {
        if (IsPaused || !CanPause)
        {
            return;
        }
        IsPaused = true;
        _scaleTaken = Engine.Time.TimeScale == 0f;
        _resumeTimeScale = Engine.Time.TimeScale;
        pauseScreen?.Open();
        if (showFocus && pauseScreen?.resumeButton != null)
        {
            Engine.Ui.Navigation.Focus(pauseScreen.resumeButton);
        }
        Engine.Log.Info("Game paused");
    }

    /// <summary>Closes the pause menu and the settings over it and puts the time scale back.</summary>
    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }
        IsPaused = false;
        if (SettingsOpen)
        {
            settingsScreen!.Close();
        }
        pauseScreen?.Close();
        if (_scaleTaken)
        {
            Engine.Time.TimeScale = _resumeTimeScale;
        }
        // the keys steer again rather than move a focus ring over the level
        Engine.Ui.Navigation.Clear();
        Engine.Log.Info("Game resumed");
    }

    /// <summary>Resumes and plays the current level again from its start, as the HUD's restart does.</summary>
    public void Restart()
    {
        Resume();
        _contentLoader?.LoadNextLevel();
    }

    /// <summary>Opens the settings in place of the pause menu; backing out brings the menu back with the focus on <paramref name="opener"/>.</summary>
    public void OpenSettings(Selectable? opener) => settingsScreen?.OpenFrom(opener, pauseScreen);

    /// <summary>Asks the host to end the program.</summary>
    public void Quit() => Engine.Quit();
}
