using System.Numerics;
using Knockabout.Game.Ads;
using Knockabout.Game.Core;
using Knockabout.Game.Persistence;
using Knockabout.Game.Player;
using Knockabout.Game.UI;
using Knockabout.Platform;
using Knockabout.Platform.CameraRig;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Bot;

/// <summary>
/// Plays the game the way a player does, through the screen alone: each frame it looks at the
/// game and moves one finger (<see cref="BotFinger"/>), which goes into the engine's input like
/// the window's mouse. It touches the play field to start a level, holds the joystick and steers
/// it towards where the <see cref="BotPilot"/> wants to run (through the nearest enemy, out of a
/// blow, to the zipline, to the gold enemy), taps the mini-game, closes ads, answers the review
/// prompt, resumes a paused game, declines the bonus offer, and presses next level and restart.
/// It keeps a <see cref="BotLevelResult"/> for every level it leaves, and with a level limit asks
/// the engine to quit once that many are played.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>Game seconds a level may take before the bot gives up on it as stuck.</summary>
    public const double LevelPatienceSeconds = 300;

    // how far the finger pushes the stick, in radii of its base (beyond 1 the stick is simply full)
    private const float Push = 1.3f;
    // seconds before the bot presses a screen's button again when the last press changed nothing
    private const double PressRetrySeconds = 0.6;
    // the mini-game: taps at most this often (real seconds), and none while the arrow is this high
    private const double MiniGameTapSeconds = 1.0 / 12.0;
    private const float MiniGameHighValue = 0.84f;
    // the hip counts as down when it is this low over the ground (m), and is raised again this often at most (s)
    private const float LowHip = 1.15f;
    private const double RaiseRetrySeconds = 1.5;

    private static readonly Vector2[] PlayFieldSpots = [new(0.5f, 0.62f), new(0.5f, 0.5f), new(0.5f, 0.72f), new(0.35f, 0.6f), new(0.65f, 0.6f)];

    private readonly Engine _engine;
    private readonly int _levels;
    private readonly BotFinger _finger = new();
    private readonly BotPilot _pilot;
    private readonly List<BotLevelResult> _results = [];
    private readonly List<RaycastResult> _hits = [];

    private GameStateManager? _state;
    private UIFacade? _ui;
    private GameSaveManager? _saves;
    private CameraBrain? _brain;
    private ReviewScreen? _review;
    private PauseController? _pause;

    private bool _inLevel;
    private int _level;
    private double _coinsAtStart;
    private double _startTime;
    private double _endTime;
    private BotOutcome? _outcome;
    private double _nextPressAt;
    private double _nextTapAt;
    private double _nextRaiseAt;
    private double _menuSince = double.NaN;
    private bool _pressedOnOpenHud;

    /// <summary>A bot for the game on <paramref name="engine"/>; with <paramref name="levels"/> above 0 it quits after that many levels.</summary>
    public AutoplayBot(Engine engine, int levels = 0)
    {
        _engine = engine;
        _levels = Math.Max(0, levels);
        _pilot = new BotPilot(engine);
    }

    /// <summary>Raised as the bot leaves each level, with how it went.</summary>
    public event Action<BotLevelResult>? LevelEnded;

    /// <summary>Every level played so far, in order.</summary>
    public IReadOnlyList<BotLevelResult> Results => _results;

    /// <summary>Whether the bot touches again to raise the hip once the HUD is up or the hip is low (on by default; off to compare how a player who never raises it fares).</summary>
    public bool RaiseHip { get; set; } = true;

    /// <summary>The in-level pilot.</summary>
    public BotPilot Pilot => _pilot;

    /// <summary>The bot's finger.</summary>
    public BotFinger Finger => _finger;

    /// <summary>What the bot is doing in the level, in words.</summary>
    public string Doing => _pilot.Doing;

    /// <summary>Where the bot last wanted to run (world), or null when it stood.</summary>
    public Vector3? LastAim { get; private set; }

    /// <summary>True once the level limit has been reached.</summary>
    public bool Done => _levels > 0 && _results.Count >= _levels;

    /// <summary>Looks at the game and moves the finger; call once before each frame.</summary>
    public void BeforeFrame()
    {
        Think();
        _finger.Apply(_engine.Input);
    }

    private double Now => _engine.Time.Time;

    private double RealNow => _engine.Time.UnscaledTime;

    private void Think()
    {
        if (Done || !FindGame())
        {
            _finger.Up();
            return;
        }
        var state = _state!.CurrentGameState;
        KeepBooks(state);
        // paused (the window lost its focus, say): back to the game first
        if (_pause is { IsPaused: true } pause)
        {
            if (pause.SettingsOpen || pause.pauseScreen?.resumeButton is not { } resume || !Press(resume.SceneObject))
            {
                _finger.Up();
            }
            return;
        }
        if (state != GameState.Gameplay && (CloseAd() || AnswerReview()))
        {
            return;
        }
        if (state != GameState.MainMenu)
        {
            _menuSince = double.NaN;
        }
        switch (state)
        {
            case GameState.MainMenu:
                StartLevel();
                break;
            case GameState.Gameplay:
                Play();
                break;
            case GameState.LevelComplete:
                CollectReward();
                break;
            case GameState.LevelFailed:
                Restart();
                break;
            default:
                _finger.Up();
                break;
        }
    }

    private bool FindGame()
    {
        if (_state == null || _state.IsDestroyed)
        {
            _state = _engine.FindObjectOfType<GameStateManager>(includeInactive: true);
            _ui = _engine.FindObjectOfType<UIFacade>(includeInactive: true);
            _saves = _engine.FindObjectOfType<GameSaveManager>(includeInactive: true);
            _brain = _engine.FindObjectOfType<CameraBrain>(includeInactive: true);
            _review = _engine.FindObjectOfType<ReviewScreen>(includeInactive: true);
            _pause = _engine.FindObjectOfType<PauseController>(includeInactive: true);
        }
        return _state != null && _ui != null && _saves != null;
    }

    private double Coins => _saves?.GetCurrency(CurrencyType.Soft) ?? 0;

    // ------------------------------------------------------------------ the books

    private void KeepBooks(GameState state)
    {
        if (state == GameState.Gameplay && !_inLevel)
        {
            _inLevel = true;
            _outcome = null;
            _level = (_saves?.GameSaveData.overallLevel ?? 0) + 1;
            _coinsAtStart = Coins;
            _startTime = Now;
            _pressedOnOpenHud = false;
        }
        if (!_inLevel || _outcome != null)
        {
            return;
        }
        if (state is GameState.LevelComplete or GameState.LevelFailed)
        {
            _outcome = state == GameState.LevelComplete ? BotOutcome.Won : BotOutcome.Lost;
            _endTime = Now;
        }
        else if (Now - _startTime > LevelPatienceSeconds)
        {
            _outcome = BotOutcome.Stuck;
            _endTime = Now;
            var stage = _pilot.Stages is { } s ? $"stage {s.CurrentStageIndex + 1} of {s.Stages.Count}, {s.EnemiesAlive} enemies left" : "no stages";
            FinishLevel($"{stage}; the bot was {_pilot.Doing}");
            _engine.Log.Error($"Autoplay: level {_level} did not end in {LevelPatienceSeconds:0} s ({_results[^1].Note})");
            if (_levels > 0)
            {
                _engine.Quit();
            }
        }
    }

    // The level is left (next level, restart): its line is written with the coins earned up to now.
    private void FinishLevel(string note = "")
    {
        if (!_inLevel || _outcome is not { } outcome)
        {
            return;
        }
        _inLevel = false;
        var result = new BotLevelResult(_level, outcome, Coins - _coinsAtStart, _endTime - _startTime, note);
        _results.Add(result);
        LevelEnded?.Invoke(result);
        if (Done)
        {
            _engine.Quit();
        }
    }

    // ------------------------------------------------------------------ screens

    private void StartLevel()
    {
        if (_ui?.mainMenuScreen is not { Opened: true } || _ui.Joystick is not { } joystick || _pilot.Stages == null)
        {
            _finger.Up();
            _menuSince = double.NaN;
            return;
        }
        // a moment to look at the menu, as a player would, before the first touch
        if (double.IsNaN(_menuSince))
        {
            _menuSince = RealNow;
        }
        if (RealNow - _menuSince < 0.4 || _finger.IsDown)
        {
            _finger.Up();
            return;
        }
        if (PlayFieldSpot(joystick) is { } spot)
        {
            _finger.Down(spot);
        }
    }

    private void CollectReward()
    {
        if (_ui?.levelCompleteScreen is not { Opened: true } screen)
        {
            _finger.Up();
            return;
        }
        // a bonus level offers another run for a video: the bot says no, and the next level button follows
        if (screen.RejectButton is { } reject && reject.SceneObject.ActiveSelf && Press(reject.SceneObject))
        {
            return;
        }
        if (screen.NextLevelButton is { } next && next.SceneObject.ActiveSelf && Reachable(next.SceneObject) is { } at)
        {
            if (_inLevel)
            {
                // the coins of the gold enemy's last sweep have landed by now
                FinishLevel();
                if (Done)
                {
                    return;
                }
            }
            PressAt(at);
            return;
        }
        _finger.Up();
    }

    private void Restart()
    {
        if (_ui?.levelFailedScreen is not { Opened: true } screen || screen.restartButton is not { } restart || Reachable(restart.SceneObject) is not { } at)
        {
            _finger.Up();
            return;
        }
        if (_inLevel)
        {
            FinishLevel();
            if (Done)
            {
                return;
            }
        }
        PressAt(at);
    }

    // An ad over the game: its close (or claim) control, once it shows.
    private bool CloseAd()
    {
        if (_engine.FindObjectOfType<LocalAdOverlay>() is not { } ad)
        {
            return false;
        }
        var control = ad.ClaimButton is { SceneObject.ActiveInHierarchy: true } claim ? claim : ad.IsCloseAvailable ? ad.CloseButton : null;
        if (control == null || !Press(control.SceneObject))
        {
            _finger.Up();
        }
        return true;
    }

    // The review prompt over the menu: the bot likes the game.
    private bool AnswerReview()
    {
        if (_review is not { Opened: true } review || review.goodMarkButton is not { } good)
        {
            return false;
        }
        if (!Press(good.SceneObject))
        {
            _finger.Up();
        }
        return true;
    }

    private bool Press(SceneObject target)
    {
        if (Reachable(target) is not { } at)
        {
            return false;
        }
        PressAt(at);
        return true;
    }

    private void PressAt(Vector2 at)
    {
        if (_finger.IsDown || RealNow < _nextPressAt)
        {
            if (!_finger.IsTapping)
            {
                _finger.Up();
            }
            return;
        }
        _finger.Tap(at);
        _nextPressAt = RealNow + PressRetrySeconds;
    }

    private Vector2? Reachable(SceneObject target) => ScreenTouch.PointOn(_engine.Ui, target, _hits);

    private Vector2? PlayFieldSpot(FloatingJoystick joystick)
    {
        var size = new Vector2(_engine.Screen.Width, _engine.Screen.Height);
        foreach (var spot in PlayFieldSpots)
        {
            var p = spot * size;
            if (ScreenTouch.Reaches(_engine.Ui, joystick.SceneObject, p, _hits))
            {
                return p;
            }
        }
        return null;
    }

    // ------------------------------------------------------------------ in the level

    private void Play()
    {
        if (_ui?.levelCompleteMiniGameScreen is { Opened: true } miniGame)
        {
            TapMiniGame(miniGame);
            return;
        }
        var player = _pilot.Stages?.PlayerController;
        if (player == null || player.IsDestroyed || !player.Enabled || !player.IsEnableFight || _ui?.Joystick is not { } joystick)
        {
            // sliding, running up to the gold enemy, or nothing to steer
            _finger.Up();
            return;
        }
        LastAim = _pilot.Aim(player, Now);
        if (LastAim == null)
        {
            // nothing to run at: the finger comes off, as a player's would. A stick let go of in
            // the middle would turn the body to face straight ahead at once, arms flying
            _finger.Up();
            return;
        }
        var hudOpen = _ui.gameplayScreen is { Opened: true };
        if (!_finger.IsDown || (RaiseHip && hudOpen && !_pressedOnOpenHud) || (RaiseHip && hudOpen && HipIsDown(player) && RealNow >= _nextRaiseAt))
        {
            // a fresh touch raises the hip; the touch that started the level came before the HUD was open
            if (PlayFieldSpot(joystick) is not { } spot)
            {
                _finger.Up();
                return;
            }
            _finger.Down(spot);
            _pressedOnOpenHud = hudOpen;
            _nextRaiseAt = RealNow + RaiseRetrySeconds;
            return;
        }
        Steer(joystick, player, LastAim);
    }

    private void Steer(FloatingJoystick joystick, PlayerController player, Vector3? aim)
    {
        var centre = _finger.PressPosition;
        if (aim is not { } target || player.HipNode is not { } hipNode || _brain?.Camera == null)
        {
            _finger.MoveTo(centre);
            return;
        }
        var hip = hipNode.Position;
        var flat = new Vector3(target.X - hip.X, 0f, target.Z - hip.Z);
        var distance = flat.Length();
        if (distance < 0.3f)
        {
            _finger.MoveTo(centre);
            return;
        }
        // the way to go, as it looks on the screen: from the player to a point a metre along it
        var from = _brain.WorldToScreen(hip);
        var to = _brain.WorldToScreen(hip + flat / distance);
        var onScreen = new Vector2(to.X - from.X, to.Y - from.Y);
        if (from.Z <= 0f || to.Z <= 0f || onScreen.LengthSquared() < 1e-4f)
        {
            _finger.MoveTo(centre);
            return;
        }
        var radius = joystick.background is { } bg ? MathF.Max(8f, bg.GetScreenRect().Width * 0.5f) : 60f;
        // slow down on the last two metres to a pole or the gold enemy, so the player stops on it
        var push = Push * MathF.Min(1f, 0.35f + distance / 2f);
        _finger.MoveTo(centre + Vector2.Normalize(onScreen) * radius * push);
    }

    private bool HipIsDown(PlayerController player)
    {
        if (player.HipNode is not { } hip)
        {
            return false;
        }
        var ground = _pilot.GroundHeight(hip.Position);
        return ground is { } y && hip.Position.Y - y < LowHip;
    }

    private void TapMiniGame(LevelCompleteMiniGameScreen screen)
    {
        if (_finger.IsTapping)
        {
            return;
        }
        if (_finger.IsDown)
        {
            _finger.Up();
            return;
        }
        if (RealNow < _nextTapAt || screen.interpolationValue >= MiniGameHighValue)
        {
            return;
        }
        if (screen.SceneObject.GetComponentInChildren<Button>() is { } tapArea && Reachable(tapArea.SceneObject) is { } at)
        {
            _finger.Tap(at);
            _nextTapAt = RealNow + MiniGameTapSeconds;
        }
    }
}
