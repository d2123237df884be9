using System.Diagnostics;
using System.Numerics;
using Knockabout.Game;
using Knockabout.Game.Core;
using Knockabout.Game.Enemies;
using Knockabout.Game.Level;
using Knockabout.Game.Persistence;
using Knockabout.Game.Player;
using Knockabout.Game.UI;
using Vortan;

namespace Knockabout.Bench;

/// <summary>
/// The whole game run headless for the game benchmark: booted like the window boots it, the level
/// counters moved to a chosen level, the level started by a first touch, and helpers that carry
/// the play from stage to stage (every enemy of a stage killed through its own death call, the
/// zipline ridden through its own slide call) so the heaviest stage can be reached quickly.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly Stopwatch _clock = new();
    private double _lastFrame;

    public GameSession(int seed, IReadOnlyList<string> remoteOverrides, bool deterministicLoading)
    {
        Host = new GameHost(new GameHostOptions
        {
            TemporaryDataDir = true,
            Seed = seed,
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            LogToConsole = false,
            // false: loads finish when their worker does, as in the window
            DeterministicLoading = deterministicLoading,
            RemoteOverrides = remoteOverrides,
            Ads = Knockabout.Game.Ads.AdMode.Instant,
        });
    }

    public GameHost Host { get; }

    public Knockabout.Platform.Engine Engine => Host.Engine;

    // cached per level: a scene search every frame would be the benchmark's own allocation
    public StagesController Stages => _stages is { IsDestroyed: false } ? _stages : _stages = Host.Find<StagesController>() ?? throw new InvalidOperationException("no level is loaded");

    public PlayerController Player => _player is { IsDestroyed: false } ? _player : _player = Host.Find<PlayerController>() ?? throw new InvalidOperationException("no player");

    private StagesController? _stages;
    private PlayerController? _player;

    public GameStateManager State => _state ??= Host.Find<GameStateManager>() ?? throw new InvalidOperationException("no game state");

    private GameStateManager? _state;

    public TransitionScreen? Curtain => Host.Find<TransitionScreen>();

    /// <summary>One frame of the fixed clock (1/60 s).</summary>
    public void Step() => Host.Step();

    /// <summary>One frame that took as long as the last one really did, as the window steps.</summary>
    public void StepRealTime()
    {
        if (!_clock.IsRunning)
        {
            _clock.Start();
        }
        var now = _clock.Elapsed.TotalSeconds;
        var dt = _lastFrame == 0 ? Host.Options.FixedDeltaSeconds : (float)(now - _lastFrame);
        _lastFrame = now;
        Host.Step(dt);
    }

    /// <summary>Fixed frames until <paramref name="condition"/> holds; throws after <paramref name="timeoutSeconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, float timeoutSeconds, string what)
    {
        if (!Host.RunUntil(condition, timeoutSeconds))
        {
            throw new InvalidOperationException($"{what} did not happen within {timeoutSeconds} s of game time (state: {Describe()})");
        }
    }

    public string Describe()
    {
        var s = Host.DumpState();
        return string.Join(", ", s.Select(p => $"{p.Key}={p.Value}"));
    }

    /// <summary>The main menu is up and the curtain no longer holds back touches.</summary>
    public bool MainMenuInteractive()
    {
        var facade = Host.Find<UIFacade>();
        var state = Host.Find<GameStateManager>();
        return state is { CurrentGameState: GameState.MainMenu } && facade?.mainMenuScreen is { Opened: true }
            && Curtain is { transitionHidden: false };
    }

    /// <summary>Moves the progress counters until the level chosen is <paramref name="levelId"/>.</summary>
    public void SelectLevel(string levelId)
    {
        var saves = Host.Find<GameSaveManager>() ?? throw new InvalidOperationException("no save manager");
        var levels = Host.Find<LevelManager>() ?? throw new InvalidOperationException("no level manager");
        var wanted = LevelManager.LevelReference(levelId);
        for (var i = 0; i < 200 && !levels.GetCurrentLevel().Equals(wanted); i++)
        {
            saves.IncreaseLevel();
        }
        if (!levels.GetCurrentLevel().Equals(wanted))
        {
            throw new InvalidOperationException($"the level counters never select {levelId}");
        }
    }

    /// <summary>Loads the level the counters select; returns the wall seconds from the frame that began the load to the one that ended it.</summary>
    public double LoadLevel(bool realTime)
    {
        var loader = Host.Find<ContentLoader>() ?? throw new InvalidOperationException("no content loader");
        var loaded = false;
        void OnLoaded() => loaded = true;
        EventManager.Subscribe(EventName.LevelLoaded, OnLoaded);
        loader.LoadNextLevel();
        var seconds = TimeLoad(() => loaded, realTime);
        EventManager.Unsubscribe(EventName.LevelLoaded, OnLoaded);
        return seconds;
    }

    /// <summary>
    /// Steps until <paramref name="done"/>, timing the curtain's loading phase (its loading text
    /// shows from the load's start to its end): wall seconds from the start of the frame that began
    /// it to the end of the frame that ended it.
    /// </summary>
    public double TimeLoad(Func<bool> done, bool realTime)
    {
        var sw = Stopwatch.StartNew();
        var began = double.NaN;
        var ended = double.NaN;
        var templateReady = double.NaN;
        // the loader logs the moment the level's template is read and built, before creating it
        void OnLogged(Knockabout.Platform.Logging.LogEntry e)
        {
            if (double.IsNaN(templateReady) && e.Message.StartsWith("Level [", StringComparison.Ordinal))
            {
                templateReady = sw.Elapsed.TotalSeconds;
            }
        }
        Engine.Log.Logged += OnLogged;
        for (var frame = 0; frame < 100_000 && !done(); frame++)
        {
            var start = sw.Elapsed.TotalSeconds;
            if (realTime)
            {
                StepRealTime();
            }
            else
            {
                Step();
            }
            var loading = Curtain?.LoadingText is { Enabled: true };
            if (loading && double.IsNaN(began))
            {
                began = start;
            }
            if (!loading && !double.IsNaN(began) && double.IsNaN(ended))
            {
                ended = sw.Elapsed.TotalSeconds;
            }
        }
        Engine.Log.Logged -= OnLogged;
        if (!done())
        {
            throw new InvalidOperationException($"the level load never finished ({Describe()})");
        }
        LastLoadTemplateSeconds = templateReady - began;
        return ended - began;
    }

    /// <summary>Of the last timed load: seconds until the level's template was read and built (on the loader's worker), the rest being its creation and the scenery.</summary>
    public double LastLoadTemplateSeconds { get; private set; } = double.NaN;

    /// <summary>The first touch on the main menu (held), which starts the level.</summary>
    public void TouchToStart(Vector2 at)
    {
        Engine.Input.SetPointer(true, at);
        Step();
        RunUntil(() => State.CurrentGameState == GameState.Gameplay, 2f, "the first touch starting the level");
    }

    /// <summary>Keeps the player alive through a long fight (health is not what is measured).</summary>
    public void MakePlayerDurable()
    {
        if (Player.PlayerHealthController is { } health)
        {
            health.maxHealth = 1_000_000_000;
            health.currentHealth = 1_000_000_000;
        }
    }

    /// <summary>
    /// Gives every part of the current stage's enemies a health no fight wears down, so the stage
    /// keeps all its ragdolls for as long as it is measured (call once they have all dropped in:
    /// their parts take their health when they first come active).
    /// </summary>
    public void MakeEnemiesDurable()
    {
        var stage = Stages.Stages[Stages.CurrentStageIndex];
        foreach (var enemy in stage.AllEnemy)
        {
            if (enemy.IsDestroyed || enemy.EnemyFacade?.BodyPartController is not { } parts)
            {
                continue;
            }
            foreach (var part in parts.BodyParts)
            {
                part.MaxHealth = 1e9f;
                part.CurrentHealth = 1e9f;
            }
        }
    }

    /// <summary>Every enemy of the current stage has been dropped in.</summary>
    public bool AllDroppedIn()
    {
        var stage = Stages.Stages[Stages.CurrentStageIndex];
        return stage.AllEnemy.All(e => e.IsDestroyed || e.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Clears the current stage through the game's own calls: waits for the drop-in, kills every
    /// enemy (their death call), waits for their bodies to go and the next zipline to open, and
    /// rides it (the slide the start pole would begin) until the next stage's enemies come.
    /// </summary>
    public void ClearStageAndRide(Action frame)
    {
        var index = Stages.CurrentStageIndex;
        var stage = Stages.Stages[index];
        RunFramesUntil(AllDroppedIn, 30f, "the drop-in of stage " + index, frame);
        foreach (var enemy in stage.AllEnemy)
        {
            if (!enemy.IsDestroyed)
            {
                enemy.EnemyFacade?.BodyPartController?.EnemyDead();
            }
        }
        var next = Stages.Stages[index + 1].Zipline ?? throw new InvalidOperationException($"stage {index + 1} has no zipline");
        RunFramesUntil(() => next.PoleStart is { ActiveSelf: true }, 30f, "the zipline to stage " + (index + 1), frame);
        // let the rope grow before grabbing it, as a player would
        RunFramesFor(3.2f, frame);
        next.StartSliding();
        RunFramesUntil(() => !next.IsSliding && Stages.CurrentStageIndex == index + 1, 30f, "the slide to stage " + (index + 1), frame);
    }

    public void RunFramesUntil(Func<bool> condition, float timeoutSeconds, string what, Action frame)
    {
        var frames = (int)(timeoutSeconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return;
            }
            frame();
        }
        if (!condition())
        {
            throw new InvalidOperationException($"{what} did not happen within {timeoutSeconds} s of game time (state: {Describe()})");
        }
    }

    public void RunFramesFor(float seconds, Action frame)
    {
        var frames = (int)MathF.Round(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            frame();
        }
    }

    /// <summary>Enemies of the current stage whose bodies are in play (active and not destroyed).</summary>
    public int EnemiesInPlay()
    {
        var stage = Stages.Stages[Stages.CurrentStageIndex];
        return stage.AllEnemy.Count(e => !e.IsDestroyed && e.SceneObject.ActiveInHierarchy);
    }

    public int EnemiesAlive()
    {
        var stage = Stages.Stages[Stages.CurrentStageIndex];
        return stage.AllEnemy.Count(e => !e.IsDestroyed && e.SceneObject.ActiveInHierarchy && e.EnemyFacade?.IsAlive() == true);
    }

    public void Dispose() => Host.Dispose();
}
