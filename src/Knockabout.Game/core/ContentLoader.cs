using System.Collections;
using System.Globalization;
using Knockabout.Game.Persistence;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Core;

/// <summary>
/// The project-wide component that brings content into the game: once per run the game scene,
/// then for every level the level template chosen by <see cref="LevelManager"/> with its
/// environment, each load framed by the <see cref="TransitionScreen"/>. Its routines run on itself,
/// so they survive the start-up scene's replacement.
/// </summary>
/// <remarks>
/// A level or environment that fails to load (or that the level lists cannot name) leaves the
/// curtain closed with a short message and a retry button that runs the level load again, rather
/// than a closed curtain that never opens. Once a retry has failed too, the curtain also offers
/// to go on to the next level, so one broken level file cannot end the game for the player.
/// </remarks>
public sealed class ContentLoader : Component, IStateReporter
{
    /// <summary>Shown on the curtain when the level template could not be loaded.</summary>
    public const string LevelFailedText = "LEVEL FAILED TO LOAD";

    /// <summary>Shown on the curtain when the environment could not be loaded.</summary>
    public const string EnvironmentFailedText = "SCENERY FAILED TO LOAD";

    private const string _contentParentTag = "ContentParent";
    private const float DefaultCurtainSeconds = 0.125f;

    /// <summary>The game scene (scene data).</summary>
    public SceneReference? gameScene;

    /// <summary>The instantiated current level; null before the first level.</summary>
    public SceneObject? loadedLevel;

    /// <summary>The instantiated current environment.</summary>
    public SceneObject? loadedEnvironment;

    private LevelManager? _levelManager;
    private TransitionScreen? _transitionScreen;
    private GameSaveManager? _gameSaveManager;

    /// <summary>The game scene's content parent; levels and environments are created as its children.</summary>
    public SceneObject? contentParent;

    // set by the environment routine when it could not provide an environment
    private bool _environmentFailed;
    // failed loads since the last one that worked or the last move on to the next level
    private int _failuresInARow;

    /// <summary>Injection.</summary>
    public void Construct(LevelManager levelManager, TransitionScreen transitionScreen, GameSaveManager gameSaveManager)
    {
        _levelManager = levelManager;
        _transitionScreen = transitionScreen;
        _gameSaveManager = gameSaveManager;
    }

    protected override void OnCreate()
    {
        // a project-wide service: it and its routines outlive the start-up scene
        Engine.MarkSurvivesLoads(SceneObject);
    }

    /// <summary>Why the last level load failed (its error line), or null while loads go well; cleared when the next load starts.</summary>
    public string? LoadError { get; private set; }

    /// <summary>Starts the game-scene routine; the first level follows it.</summary>
    public void LoadGameScene() => StartRoutine(LoadGameSceneRoutine());

    /// <summary>Loads whatever level the progress counters now select (next, previous or the same one again).</summary>
    public void LoadNextLevel() => StartRoutine(LoadLevelRoutine(false));

    /// <summary>Closes the curtain, raises <see cref="EventName.Reset"/> and opens it again; the level stays.</summary>
    public void ResetLevel() => StartRoutine(ResetRoutine());

    /// <summary>The game-scene routine: loads the game scene as the only scene, finds the content parent, then starts the first level load.</summary>
    public IEnumerator LoadGameSceneRoutine()
    {
        var start = Engine.Time.Time;
        // the scene is built at a frame start, as an asynchronous load would report
        yield return null;
        var succeeded = false;
        if (gameScene == null)
        {
            Engine.Log.Error("ContentLoader has no game scene to load");
        }
        else
        {
            try
            {
                Engine.Scenes.LoadSingle(gameScene.Name, gameScene.Build);
                succeeded = true;
            }
            catch (Exception e)
            {
                Engine.Log.Error($"The game scene '{gameScene.Name}' could not be built", e);
            }
        }
        if (succeeded)
        {
            Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Game scene loaded in {0} sec.", Elapsed(start)));
        }
        contentParent = Engine.FindWithTag(_contentParentTag);
        StartRoutine(LoadLevelRoutine(true));
    }

    /// <summary>
    /// The level routine: curtain closed, old level destroyed, the current level and its
    /// environment loaded and created, <see cref="EventName.Reset"/> unless
    /// <paramref name="initialLoad"/>, curtain opened, then <see cref="EventName.LevelLoaded"/>.
    /// </summary>
    public IEnumerator LoadLevelRoutine(bool initialLoad)
    {
        LoadError = null;
        _transitionScreen?.Show();
        yield return Wait.Seconds(ShowSeconds);
        if (loadedLevel != null)
        {
            Engine.Destroy(loadedLevel);
            loadedLevel = null;
        }

        var start = Engine.Time.Time;
        var reference = _levelManager?.GetCurrentLevel() ?? default;
        if (!reference.IsValid)
        {
            Fail(LevelFailedText, "No level to load", initialLoad);
            yield break;
        }
        var handle = Engine.Assets.LoadTemplateAsync(reference);
        _transitionScreen?.SetAsyncOperationHandle(handle);
        yield return handle;
        if (!handle.Succeeded || handle.Result == null)
        {
            Fail(LevelFailedText, $"Level [{reference.Id}] could not be loaded", initialLoad);
            yield break;
        }
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Level [{0}] loaded in {1} sec.", handle.Result.Name, Elapsed(start)));
        loadedLevel = Engine.Instantiate(handle.Result, contentParent?.Transform);

        yield return LoadEnvironmentRoutine(loadedLevel.GetComponent<ILevelEnvironment>());
        if (_environmentFailed)
        {
            Fail(EnvironmentFailedText, "The level's environment could not be loaded", initialLoad);
            yield break;
        }

        _failuresInARow = 0;
        if (!initialLoad)
        {
            EventManager.Raise(EventName.Reset);
        }
        _transitionScreen?.AsyncOperationHandleFinish();
        _transitionScreen?.Hide();
        yield return Wait.Seconds(HideSeconds);
        // the old level was destroyed frames ago: let go of its listeners now
        EventManager.DropDestroyedListeners();
        EventManager.Raise(EventName.LevelLoaded);
    }

    /// <summary>
    /// The environment routine: the level's own environment or the rotation's; kept when the loaded
    /// environment has its name, otherwise replaced, with its sky made the scene's sky.
    /// </summary>
    public IEnumerator LoadEnvironmentRoutine(ILevelEnvironment? levelFacade)
    {
        _environmentFailed = false;
        var environment = levelFacade?.CustomEnvironment ?? _levelManager?.GetEnvironmentData();
        if (environment == null)
        {
            _environmentFailed = true;
            yield break;
        }
        if (loadedEnvironment is { IsDestroying: false, IsDestroyed: false } && loadedEnvironment.Name == environment.Name)
        {
            yield break;
        }
        if (loadedEnvironment != null)
        {
            Engine.Destroy(loadedEnvironment);
            loadedEnvironment = null;
        }
        if (!environment.environmentTemplate.IsValid)
        {
            _environmentFailed = true;
            yield break;
        }
        var start = Engine.Time.Time;
        var handle = Engine.Assets.LoadTemplateAsync(environment.environmentTemplate);
        yield return handle;
        if (!handle.Succeeded || handle.Result == null)
        {
            _environmentFailed = true;
            yield break;
        }
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Environment [{0}] loaded in {1} sec.", handle.Result.Name, Elapsed(start)));
        environment.SkyBox?.ApplyToScene(Engine);
        loadedEnvironment = Engine.Instantiate(handle.Result, contentParent?.Transform);
    }

    /// <summary>The reset routine: curtain closed, <see cref="EventName.Reset"/>, curtain opened; no level load.</summary>
    public IEnumerator ResetRoutine()
    {
        _transitionScreen?.Show();
        yield return Wait.Seconds(ShowSeconds);
        EventManager.Raise(EventName.Reset);
        _transitionScreen?.Hide();
        yield return Wait.Seconds(HideSeconds);
    }

    private float ShowSeconds => _transitionScreen?.showDuration ?? DefaultCurtainSeconds;

    private float HideSeconds => _transitionScreen?.hideDuration ?? DefaultCurtainSeconds;

    private float Elapsed(double start) => (float)(Engine.Time.Time - start);

    // The curtain stays closed with the message; its retry button runs the same level load again,
    // and once a retry has failed as well, a second button moves the progress on to the next level.
    private void Fail(string message, string logLine, bool initialLoad)
    {
        LoadError = logLine;
        _failuresInARow++;
        Engine.Log.Error(logLine + "; the loading screen offers a retry");
        if (_transitionScreen == null)
        {
            return;
        }
        Action? next = _failuresInARow >= 2 ? () => GoOnToNextLevel(initialLoad) : null;
        _transitionScreen.ShowError(message, () => StartRoutine(LoadLevelRoutine(initialLoad)), next);
    }

    private void GoOnToNextLevel(bool initialLoad)
    {
        _failuresInARow = 0;
        _gameSaveManager?.IncreaseLevel();
        StartRoutine(LoadLevelRoutine(initialLoad));
    }

    /// <inheritdoc />
    public void ReportState(IDictionary<string, object?> state) => state["levelName"] = loadedLevel?.Name;
}
